/*
 * Moves its object along Z every frame and loops it from the end of the track back to the start.
 * Update sets the order: it advances the position, restarts past the end, works out the hop from a
 * clock, then passes the final height and Z on to pose the feet and collect coins. A restart
 * rewinds the hop clock and switches the coins on again, while the stride phase runs on.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Rendering;

namespace Dashfire.Game;

/// <summary>
/// Runs the showcase character down the track with a hop every so often, swinging its feet,
/// collecting the coins it passes (their feedback plays) and starting over at the end.
/// </summary>
public sealed class ShowcaseRunner : Component, IUpdatable
{
    private const float HopHeight = 1.6f;
    private const float HopDuration = 0.7f;

    [DesignerField]
    private float _speed = 9f;

    [DesignerField]
    private float _startZ = 4f;

    [DesignerField]
    private float _endZ = 120f;

    [DesignerField]
    private float _hopEvery = 2.2f;

    [DesignerField]
    private Transform? _leftFoot = null;

    [DesignerField]
    private Transform? _rightFoot = null;

    [DesignerField]
    private TrailRenderer? _trail = null;

    [DesignerField]
    private ParticleEffect? _landingDust = null;

    [DesignerField]
    private List<GameObject> _coins = [];

    private float _hopClock;
    private float _stride;

    public void Update()
    {
        var dt = Time.DeltaTime;
        var position = Transform.Position;
        position.Z += _speed * dt;
        if (position.Z > _endZ)
        {
            Restart(ref position);
        }

        _hopClock += dt;
        // Negative while running, positive during a hop: with 2.2 and 0.7 the hop starts 1.5
        // seconds into the cycle and ends at 2.2. An interval shorter than HopDuration would start
        // the arc part-way up.
        var hop = _hopClock - (_hopEvery - HopDuration);
        // Taken before the height is rewritten, so it tells whether the previous frame left the
        // character in the air; landing dust depends on it.
        var wasAirborne = position.Y > 0.001f;
        if (hop > 0f)
        {
            var t = hop / HopDuration;
            // The parabola 4t(1 - t) is 0 at both ends and 1 at t = 0.5, giving a peak of 1.6; t =
            // 0.25 gives 1.2.
            position.Y = HopHeight * 4f * t * (1f - t);
            if (t >= 1f)
            {
                position.Y = 0f;
                _hopClock = 0f;
                if (wasAirborne)
                {
                    _landingDust?.Play();
                }
            }
        }

        position.X = 0.9f * MathF.Sin(position.Z * 0.08f);
        Transform.Position = position;
        Stride(dt, position.Y > 0.001f);
        Collect(position.Z);
    }

    private void Restart(ref Vector3 position)
    {
        position = new Vector3(0f, 0f, _startZ);
        _hopClock = 0f;
        _trail?.Clear();
        foreach (var coin in _coins)
        {
            coin.SetActive(true);
        }
    }

    private void Stride(float dt, bool airborne)
    {
        _stride += dt * _speed * 1.4f;
        var swing = airborne ? 0.3f : MathF.Sin(_stride) * 0.35f;
        if (_leftFoot is not null)
        {
            _leftFoot.LocalPosition = new Vector3(-0.2f, 0.12f + (MathF.Max(0f, swing) * 0.3f), swing);
        }

        if (_rightFoot is not null)
        {
            _rightFoot.LocalPosition = new Vector3(0.2f, 0.12f + (MathF.Max(0f, -swing) * 0.3f), airborne ? -0.3f : -swing);
        }
    }

    private void Collect(float z)
    {
        foreach (var coin in _coins)
        {
            // Only Z is compared, from 1 behind to 0.5 ahead, so a coin is collected even in
            // mid-hop.
            if (!coin.ActiveSelf || coin.Transform.Position.Z > z + 0.5f || coin.Transform.Position.Z < z - 1f)
            {
                continue;
            }

            var burst = coin.Transform.Parent?.GameObject.GetComponent<FeedbackPlayer>();
            coin.SetActive(false);
            burst?.Play();
        }
    }
}
