/*
 * Runs a character at 10 units a second over two trigger boxes, at Z 15 and 30, that deal 60
 * damage each. The pads are added in the decorate callback, which needs the "Player" root to exist
 * already, since Single throws without it.
 */
using System.Numerics;
using Dashfire.Engine.Physics;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Tech;

public sealed class TestDamagePadTests : IDisposable
{
    private readonly RunnerGame _run = new(new MoverSettings { Speed = 10f, InitialSpeed = 10f }, decorate: scene =>
    {
        var body = scene.Roots.Single(root => root.Name == "Player").AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0f, 0.9f, 0f);
        foreach (var z in new[] { 15f, 30f })
        {
            var pad = scene.CreateObject($"Pad {z}");
            pad.Transform.Position = new Vector3(0f, 0f, z);
            var trigger = pad.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(3f, 1.5f, 1.5f);
            trigger.Center = new Vector3(0f, 0.75f, 0f);
            Designer.Set(pad.AddComponent<TestDamagePad>(), "_damage", 60f);
        }
    });

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Each_pad_run_over_hurts_the_character_once_and_the_second_loses_the_level()
    {
        // At 60 frames a second, 120 frames cover about 20 units: past the first pad, short of the
        // second. Health goes from 100 to 40, and the second 60 takes it to 0, not -20.
        _run.Step(120);
        var afterFirst = _run.Player.PlayerStatsModule.CurrentHealth;
        var runningAfterFirst = _run.Mover.CanMoveZAxis;
        _run.Step(120);

        Assert.Equal(40f, afterFirst);
        Assert.True(runningAfterFirst);
        Assert.Equal(0f, _run.Player.PlayerStatsModule.CurrentHealth);
        Assert.False(_run.Mover.CanMoveZAxis);
    }
}
