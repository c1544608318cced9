/*
 * Checks how a ParticleEffect emits, moves, ages and removes its particles, and how the feedback
 * system starts it. The constructor boots a level with one emitter at (2, 1, 5) and steps it once,
 * so each test begins with a running world and no particles. Tests then set properties, call Play,
 * advance time and read Particles or ParticleCount. Gravity is off and the lifetime is 0.5 s
 * unless a test changes them, which keeps the expected numbers simple.
 */
using System.Numerics;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Rendering;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Rendering;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly TestGame _game = new();
    private ParticleEffect _effect = null!;

    public ParticleEffectTests()
    {
        _game.AddScene("Level", scene =>
        {
            var emitter = scene.CreateObject("Sparks");
            emitter.Transform.Position = new Vector3(2f, 1f, 5f);
            _effect = emitter.AddComponent<ParticleEffect>();
            _effect.BurstCount = 12;
            _effect.Lifetime = 0.5f;
            _effect.Gravity = 0f;
        }).Boot();
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_burst_emits_its_count_at_the_emitter_and_every_particle_dies_after_its_lifetime()
    {
        _effect.Play();

        // Counted before any step: Play itself emits the burst, so the particles are still exactly
        // at the emitter.
        Assert.Equal(12, _effect.ParticleCount);
        Assert.All(_effect.Particles.ToArray(), p => Assert.Equal(new Vector3(2f, 1f, 5f), p.Position));
        Assert.True(_effect.IsPlaying);

        // The two checks lie on either side of the lifetime, at 0.45 s and 0.55 s.
        _game.StepSeconds(0.45);
        Assert.Equal(12, _effect.ParticleCount);
        _game.StepSeconds(0.1);
        Assert.Equal(0, _effect.ParticleCount);
        Assert.False(_effect.IsPlaying);
    }

    [Fact]
    public void A_burst_larger_than_the_capacity_fills_it_and_drops_the_rest()
    {
        _effect.MaxParticles = 8;
        _effect.Play();
        _effect.Emit(5);

        // The burst of 12 stops at 8, and the later Emit(5) finds no room; existing particles are
        // not replaced.
        Assert.Equal(8, _effect.ParticleCount);
    }

    [Fact]
    public void Overlapping_plays_keep_the_particles_in_flight_up_to_the_capacity()
    {
        _effect.StartSpeed = 3f;
        _effect.Play();
        _game.StepSeconds(0.2);
        // A copy of the first burst in flight, to be compared after later plays have added to the
        // live particles.
        var first = _effect.Particles.ToArray();

        _effect.Play();
        _effect.Play();

        Assert.Equal(36, _effect.ParticleCount);
        // New particles go behind the older ones, and playing again alters neither the order nor
        // the state of the first 12.
        Assert.Equal(first, _effect.Particles[..12].ToArray());
    }

    [Fact]
    public void Gravity_bends_particles_down_and_speed_carries_them_within_the_spread()
    {
        _effect.StartSpeed = 5f;
        _effect.Spread = 20f;
        _effect.Play();
        _game.StepSeconds(0.2);
        var levelFlight = _effect.Particles.ToArray();
        // Without clearing, the first burst, still within its lifetime, would be mixed into the
        // falling sample.
        _effect.Clear();

        _effect.Gravity = 20f;
        _effect.Play();
        _game.StepSeconds(0.2);
        var falling = _effect.Particles.ToArray();

        foreach (var particle in levelFlight)
        {
            var travel = particle.Position - new Vector3(2f, 1f, 5f);
            // 5 units per second for 0.2 s gives a path of 1.
            Assert.Equal(1f, travel.Length(), 1);
            // Within the 10° half-angle of the cone round +Y.
            Assert.True(Vector3.Normalize(travel).Y >= MathF.Cos(10.01f * MathF.PI / 180f));
        }

        // After 0.2 s gravity has taken 20 × 0.2 = 4 from an upward speed of at most 5. Using 0.19
        // s leaves a little slack.
        Assert.All(falling, p => Assert.True(p.Velocity.Y < 5f - (20f * 0.19f)));
        // The expected drop is about ½ × 20 × 0.2² = 0.4. Random directions within 10° change the
        // height by less than 0.02, so 0.3 is a margin both bursts clear.
        Assert.True(falling.Average(p => p.Position.Y) < levelFlight.Average(p => p.Position.Y) - 0.3f);
    }

    [Fact]
    public void Continuous_emission_runs_at_its_rate_until_stopped_and_then_the_particles_live_out()
    {
        _effect.BurstCount = 0;
        _effect.EmissionRate = 20f;
        // With 5 s to live nothing dies during the test, so the count equals what was emitted: 20
        // in one second, give or take one for step rounding.
        _effect.Lifetime = 5f;
        _effect.Play();
        _game.StepSeconds(1.0);
        Assert.InRange(_effect.ParticleCount, 19, 21);

        _effect.Stop();
        _game.StepSeconds(0.5);
        Assert.InRange(_effect.ParticleCount, 19, 21);
        // IsPlaying stays true while particles are alive, even though emission has ended.
        Assert.True(_effect.IsPlaying);
        Assert.False(_effect.IsEmitting);
    }

    [Fact]
    public void Local_particles_ride_along_with_the_emitter_while_world_particles_stay_behind()
    {
        _effect.StartSpeed = 0f;
        _effect.Play();
        var worldParticle = _effect.Particles[0];

        _effect.Transform.Position += new Vector3(0f, 0f, 10f);
        _game.Step();
        Assert.Equal(new Vector3(2f, 1f, 5f), _effect.WorldPositionOf(worldParticle));

        _effect.SimulationSpace = SimulationSpace.Local;
        _effect.Play();
        _effect.Transform.Position += new Vector3(0f, 0f, 10f);
        _game.Step();
        // The emitter has moved twice, 5 + 10 + 10 = 25. A leftover world position (2, 1, 5) read
        // as a local offset would give (4, 2, 30), so index 0 has to hold a particle of the local
        // burst.
        Assert.Equal(new Vector3(2f, 1f, 25f), _effect.WorldPositionOf(_effect.Particles[0]));
    }

    [Fact]
    public void Size_and_colour_blend_from_start_to_end_over_a_particles_life()
    {
        _effect.StartSize = 1f;
        _effect.EndSize = 0f;
        _effect.StartColor = new(1f, 0f, 0f);
        _effect.EndColor = new(0f, 0f, 1f, 0f);
        _effect.Play();
        _game.StepSeconds(0.25);

        var particle = _effect.Particles[0];
        // 0.25 s is not a whole number of 0.02 s steps, so progress is only near one half. The
        // checks below therefore use the particle's actual progress.
        Assert.Equal(0.5f, particle.Progress, 1);
        Assert.Equal(1f - particle.Progress, _effect.SizeOf(particle), 4);
        Assert.Equal(particle.Progress, _effect.ColorOf(particle).B, 4);
    }

    [Fact]
    public void Disabling_an_effect_removes_its_particles_and_frozen_time_holds_them()
    {
        _effect.Play();
        _game.World.Time.TimeScale = 0f;
        // Two seconds are four lifetimes, so the particles survive only because scaled time stands
        // still.
        _game.StepSeconds(2.0);
        Assert.Equal(12, _effect.ParticleCount);

        _effect.Enabled = false;
        // Read without another step: disabling clears the particles and unregisters the effect
        // from rendering at once.
        Assert.Equal(0, _effect.ParticleCount);
        Assert.DoesNotContain(_effect, _game.World.Rendering.ParticleEffects);
    }

    [Fact]
    public void A_particle_burst_feedback_plays_the_effect_on_its_object_or_warns_when_there_is_none()
    {
        var player = _effect.GameObject.AddComponent<FeedbackPlayer>();
        var burst = _effect.GameObject.AddComponent<ParticleBurstEffect>();
        player.Play();
        Assert.Equal(12, _effect.ParticleCount);
        // The feedback takes as long as the effect's particles live, the 0.5 s set in the
        // constructor.
        Assert.Equal(0.5f, burst.Duration);

        var lonely = new Dashfire.Engine.Core.GameObject("Lonely");
        lonely.AddComponent<FeedbackPlayer>();
        lonely.AddComponent<ParticleBurstEffect>();
        // This object has a player and a burst feedback but no ParticleEffect, so playing must end
        // in a log entry and not in an exception.
        _game.World.Add(lonely).GetComponent<FeedbackPlayer>()!.Play();
        Assert.Contains(_game.LogSink.Entries, e => e.Message.Contains("no particle effect to play"));
    }
}
