/*
 * Drives a TrailRenderer through real game steps and checks which points it keeps and how width
 * and colour fade along it. The constructor puts the trail on a lone object, and RunForward moves
 * that object along Z before each step, so points are recorded by the normal update. Expected
 * counts follow from the lifetime and the length of a step.
 */
using System.Numerics;
using Dashfire.Engine.Rendering;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Rendering;

public sealed class TrailRendererTests : IDisposable
{
    private readonly TestGame _game = new();
    private TrailRenderer _trail = null!;

    public TrailRendererTests()
    {
        _game.AddScene("Level", scene =>
        {
            _trail = scene.CreateObject("Runner").AddComponent<TrailRenderer>();
            _trail.Lifetime = 0.5f;
            _trail.MinVertexDistance = 0.1f;
        }).Boot();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The default move of 0.2 is above MinVertexDistance, so each frame leaves a point.
    /// </summary>
    private void RunForward(int frames, float step = 0.2f)
    {
        for (var i = 0; i < frames; i++)
        {
            _trail.Transform.Position += new Vector3(0f, 0f, step);
            _game.Step();
        }
    }

    [Fact]
    public void A_trail_records_the_path_oldest_first_and_forgets_points_older_than_its_lifetime()
    {
        RunForward(60);

        // About 30 points fit in 0.5 seconds at 60 steps a second; one either way allows for
        // rounding.
        Assert.InRange(_trail.PointCount, 29, 31);
        for (var i = 1; i < _trail.PointCount; i++)
        {
            Assert.True(_trail.GetPoint(i).Position.Z > _trail.GetPoint(i - 1).Position.Z);
        }

        Assert.True(_trail.GetPoint(0).Age <= 0.5f);
        Assert.Equal(_trail.Transform.Position, _trail.GetPoint(_trail.PointCount - 1).Position);
    }

    [Fact]
    public void Standing_still_or_not_emitting_adds_no_points_and_the_old_ones_fade_away()
    {
        RunForward(5);
        var recorded = _trail.PointCount;
        // Too short for the first points to reach the lifetime, so the count would change only if
        // standing still added some.
        _game.Step(3);
        Assert.Equal(recorded, _trail.PointCount);

        _trail.Emitting = false;
        RunForward(5);
        Assert.Equal(recorded, _trail.PointCount);
        _game.StepSeconds(0.6);
        Assert.Equal(0, _trail.PointCount);
    }

    [Fact]
    public void A_full_ring_keeps_the_newest_points()
    {
        _trail.MaxPoints = 4;
        _trail.Lifetime = 10f;
        _game.Step();
        RunForward(10, step: 1f);

        Assert.Equal(4, _trail.PointCount);
        // Four points 1 apart put the oldest 3 behind the object.
        Assert.Equal(_trail.Transform.Position.Z - 3f, _trail.GetPoint(0).Position.Z, 4);
    }

    [Fact]
    public void Width_and_colour_run_from_start_at_the_object_to_end_at_the_tail()
    {
        _trail.Width = 1f;
        _trail.EndWidth = 0f;
        _trail.StartColor = new(1f, 1f, 1f, 1f);
        _trail.EndColor = new(1f, 1f, 1f, 0f);

        Assert.Equal(1f, _trail.WidthAt(0f));
        // The argument is an age: 0.25 of a 0.5 lifetime is halfway from 1 to 0.
        Assert.Equal(0.5f, _trail.WidthAt(0.25f), 4);
        Assert.Equal(0f, _trail.ColorAt(0.5f).A, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => _trail.GetPoint(_trail.PointCount));
    }
}
