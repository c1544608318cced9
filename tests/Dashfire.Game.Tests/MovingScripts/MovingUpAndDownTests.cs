/*
 * Checks the bobbing motion of an object by its local height over time, and its effect on other
 * tweens of the same object. Build places the object under a parent that is itself off the origin,
 * so a motion in world space would be noticed.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Tweens;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.MovingScripts;

public sealed class MovingUpAndDownTests : IDisposable
{
    private static readonly Vector3 Rest = new(2f, 1f, 5f);

    private readonly TestGame _game = new();
    private Transform _bob = null!;

    public void Dispose() => _game.Dispose();

    private void Build(bool moving = true)
    {
        _game.AddScene("Bobbing", scene =>
        {
            var parent = scene.CreateObject("Chunk");
            parent.Transform.Position = new Vector3(0f, 3f, 100f);
            var bob = scene.CreateObject("Coin", parent.Transform);
            bob.Transform.LocalPosition = Rest;
            Designer.Set(bob.AddComponent<MovingUpAndDown>(), "_isMovingUpAndDown", moving);
            _bob = bob.Transform;
        }).Boot();
    }

    /// <summary>
    /// The first leg goes from 0 to 0.4 in two seconds; the later ones swing between 0.4 and -0.4,
    /// passing 0 midway. So 3 seconds gives 0, 4 gives -0.4 and 6 is back at 0.4.
    /// </summary>
    public static TheoryData<double, float> Heights => new()
    {
        // seconds after the start step, local height above the rest position with the defaults
        { 1, 0.2f },
        { 2, 0.4f },
        { 3, 0f },
        { 4, -0.4f },
        { 5, 0f },
        { 6, 0.4f },
        { 8, -0.4f },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void With_the_defaults_it_rises_four_tenths_in_two_seconds_then_swings_eight_tenths_every_two_seconds(double seconds, float height)
    {
        Build();
        // Runs the start step first, so that the seconds are counted from there.
        _game.Step();

        _game.StepSeconds(seconds);

        Assert.Equal(Rest.Y + height, _bob.LocalPosition.Y, 0.02f);
        Assert.Equal(Rest.X, _bob.LocalPosition.X, 1e-5f);
        Assert.Equal(Rest.Z, _bob.LocalPosition.Z, 1e-5f);
    }

    [Fact]
    public void Switched_off_it_never_moves()
    {
        Build(moving: false);

        _game.StepSeconds(7);

        Assert.Equal(Rest, _bob.LocalPosition);
    }

    [Fact]
    public void Each_new_leg_kills_every_tween_on_the_object_also_those_of_others()
    {
        Build();
        _game.Step();
        // Lasts 10 seconds, so it cannot end by itself during the test.
        var grow = _bob.ScaleTo(3f, 10f);

        _game.StepSeconds(1.9);
        Assert.True(grow.IsActive);
        // Crosses the two-second mark where the second leg begins. The scale read next must then
        // stay as it is, and the tween ends inactive but not complete.
        _game.StepSeconds(0.2);
        var scaleAfterTheLeg = _bob.LocalScale;
        _game.StepSeconds(1);

        Assert.False(grow.IsActive);
        Assert.False(grow.IsComplete);
        Assert.Equal(scaleAfterTheLeg, _bob.LocalScale);
    }
}
