using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Tweens;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Tweens;

/// <summary>
/// A loaded scene for tween tests, at 60 frames a second: a root "Box", a root "Ball", and a
/// "Child" under a "Parent" that is moved, turned and scaled so local and world values differ.
/// </summary>
public sealed class TweenStage : IDisposable
{
    public TweenStage()
    {
        Transform? box = null, ball = null, child = null;
        Game = new TestGame();
        Game.AddScene("Level", scene =>
        {
            box = scene.CreateObject("Box").Transform;
            ball = scene.CreateObject("Ball").Transform;
            var parent = scene.CreateObject("Parent").Transform;
            parent.LocalPosition = new Vector3(3f, 10f, -2f);
            parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            parent.LocalScale = new Vector3(2f);
            child = scene.CreateObject("Child", parent).Transform;
        }).Boot();
        Box = box!;
        Ball = ball!;
        Child = child!;
    }

    public TestGame Game { get; }

    public World World => Game.World;

    public TweenRunner Runner => Game.World.Tweens;

    public Transform Box { get; }

    public Transform Ball { get; }

    public Transform Child { get; }

    /// <summary>Runs frames of 1/60 s; a second of game time passes in 60 of them.</summary>
    public void Step(int frames = 1) => Game.Step(frames);

    public void Dispose() => Game.Dispose();

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>The same orientation (q and −q turn alike).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - 1e-5f, $"Expected {expected}, got {actual}.");
}
