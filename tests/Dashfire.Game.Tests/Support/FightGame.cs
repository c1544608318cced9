using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Scenes;

namespace Dashfire.Game.Tests.Support;

/// <summary>
/// A fight arena: the character standing still (so missiles fly at their own speed), its gun's
/// range reaching 30 ahead, the missile container, a chunk generator for the stage switch, and the
/// enemy manager with its anchor 20 ahead of the character.
/// </summary>
internal sealed class FightGame : IDisposable
{
    public FightGame(Action<SceneBuilder>? decorate = null, float spawnDelay = 2f)
    {
        Run = new RunnerGame(new MoverSettings { Speed = 0f }, decorate: scene =>
        {
            var enemies = scene.CreateObject("Enemies");
            var anchor = scene.CreateObject("Anchor", enemies.Transform);
            anchor.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
            var manager = enemies.AddComponent<EnemiesManager>();
            Designer.Set(manager, "_staticEnemiesParent", anchor.Transform);
            Designer.Set(manager, "_spawnDelay", spawnDelay);
            scene.CreateObject("Track").AddComponent<ChunksGenerator>();

            // The character's body, as the player template gives it, for missiles and contacts to touch.
            var body = scene.Roots.First(root => root.Name == "Player").AddComponent<CapsuleCollider>();
            body.Center = new Vector3(0f, 0.9f, 0f);
            body.Radius = 0.4f;
            body.Height = 1.8f;
            decorate?.Invoke(scene);
        });
    }

    public RunnerGame Run { get; }

    public EnemiesManager Manager => EnemiesManager.Instance!;

    public Transform Missiles => BulletContainer.Instance!.Container;

    public PlayerShootingModule Gun => Run.Player.PlayerShootingModule;

    public void Step(int frames = 1) => Run.Step(frames);

    public void StepSeconds(float seconds) => Run.Game.StepSeconds(seconds);

    /// <summary>Every missile now in flight.</summary>
    public List<MissileBase> MissilesInFlight()
    {
        var result = new List<MissileBase>();
        foreach (var child in Missiles.Children)
        {
            result.Add(child.GameObject.GetComponent<MissileBase>()!);
        }

        return result;
    }

    public void Dispose() => Run.Dispose();
}
