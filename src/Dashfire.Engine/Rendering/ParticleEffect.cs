using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Mathematics;
using Color = Dashfire.Engine.Mathematics.Color;

namespace Dashfire.Engine.Rendering;

/// <summary>Where particles live once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>Particles move with the emitter, like sparks stuck to a spinning coin.</summary>
    Local,

    /// <summary>Particles stay where they were emitted, like dust left behind a runner.</summary>
    World,
}

/// <summary>One live particle; its position is in the effect's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>How far through its life the particle is, 0 to 1.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A particle emitter: a burst of <see cref="BurstCount"/> when played, then
/// <see cref="EmissionRate"/> a second while playing. Particles leave in a cone of
/// <see cref="Spread"/> degrees round the object's up axis, fall with <see cref="Gravity"/>, and
/// blend size and colour from start to end over their life. The simulation runs each frame after
/// the cameras in an array sized on enable to what one play keeps alive (the burst and a lifetime of
/// emission), grown towards <see cref="MaxParticles"/> only when more are in flight at once, so an
/// effect that waits for its one burst (a coin's sparkles) holds a few hundred bytes, not the cap.
/// </summary>
public sealed class ParticleEffect : Component
{
    [DesignerField(Min = 1)]
    private int _maxParticles = 128;

    [DesignerField(Min = 0)]
    private int _burstCount = 16;

    [DesignerField(Min = 0)]
    private float _emissionRate;

    [DesignerField(Min = 0.01)]
    private float _lifetime = 0.8f;

    [DesignerField]
    private float _startSpeed = 4f;

    [DesignerField(Min = 0, Max = 360)]
    private float _spread = 35f;

    [DesignerField(Min = 0)]
    private float _startSize = 0.3f;

    [DesignerField(Min = 0)]
    private float _endSize = 0.05f;

    [DesignerField]
    private Color _startColor = Color.White;

    [DesignerField]
    private Color _endColor = new(1f, 1f, 1f, 0f);

    [DesignerField]
    private float _gravity = 9.81f;

    [DesignerField]
    private SimulationSpace _simulationSpace = SimulationSpace.World;

    [DesignerField]
    private bool _playOnEnable;

    private Particle[] _particles = [];
    private int _count;
    private bool _emitting;
    private float _emissionDebt;

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(1, value);
            if (_particles.Length > _maxParticles)
            {
                _particles = new Particle[_maxParticles];
                _count = 0;
            }
        }
    }

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount
    {
        get => _burstCount;
        set => _burstCount = Math.Max(0, value);
    }

    /// <summary>Particles a second emitted while playing; 0 for bursts only.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = Math.Max(0f, value);
    }

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime
    {
        get => _lifetime;
        set => _lifetime = Math.Max(0.01f, value);
    }

    public float StartSpeed
    {
        get => _startSpeed;
        set => _startSpeed = value;
    }

    /// <summary>Full angle of the emission cone in degrees: 0 straight up, 360 every way.</summary>
    public float Spread
    {
        get => _spread;
        set => _spread = Math.Clamp(value, 0f, 360f);
    }

    public float StartSize
    {
        get => _startSize;
        set => _startSize = Math.Max(0f, value);
    }

    public float EndSize
    {
        get => _endSize;
        set => _endSize = Math.Max(0f, value);
    }

    public Color StartColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    public Color EndColor
    {
        get => _endColor;
        set => _endColor = value;
    }

    /// <summary>Downward acceleration in metres per second squared.</summary>
    public float Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    public SimulationSpace SimulationSpace
    {
        get => _simulationSpace;
        set
        {
            if (_simulationSpace != value)
            {
                _simulationSpace = value;
                Clear();
            }
        }
    }

    public bool PlayOnEnable
    {
        get => _playOnEnable;
        set => _playOnEnable = value;
    }

    /// <summary>Whether it is emitting or still has particles in flight.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>The live particles, positions in <see cref="SimulationSpace"/>.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Emits the burst and starts the continuous emission, if any.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        Emit(_burstCount);
        _emitting = _emissionRate > 0f;
        _emissionDebt = 0f;
    }

    /// <summary>Stops emitting; particles in flight live out their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops emitting and removes every particle.</summary>
    public void Clear()
    {
        _emitting = false;
        _count = 0;
    }

    /// <summary>Emits particles now; those past <see cref="MaxParticles"/> are dropped.</summary>
    public void Emit(int count)
    {
        if (count > _particles.Length - _count)
        {
            Reserve(_count + count);
        }

        var free = _particles.Length - _count;
        count = Math.Min(count, free);
        if (count <= 0)
        {
            return;
        }

        var origin = _simulationSpace == SimulationSpace.World ? Transform.Position : Vector3.Zero;
        var up = _simulationSpace == SimulationSpace.World ? Transform.Up : Vector3.UnitY;
        for (var i = 0; i < count; i++)
        {
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = RandomDirection(up) * _startSpeed,
                Age = 0f,
                Lifetime = _lifetime,
            };
        }
    }

    /// <summary>The size of a particle now.</summary>
    public float SizeOf(in Particle particle) => _startSize + ((_endSize - _startSize) * particle.Progress);

    public Color ColorOf(in Particle particle) => Color.Lerp(_startColor, _endColor, particle.Progress);

    /// <summary>A particle's world position, whatever the simulation space.</summary>
    public Vector3 WorldPositionOf(in Particle particle) =>
        _simulationSpace == SimulationSpace.World ? particle.Position : Transform.TransformPoint(particle.Position);

    /// <summary>Advances every particle and the emission by <paramref name="deltaTime"/> seconds of game time.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        if (_emitting)
        {
            _emissionDebt += _emissionRate * deltaTime;
            var due = (int)_emissionDebt;
            if (due > 0)
            {
                _emissionDebt -= due;
                Emit(due);
            }
        }

        var gravity = _simulationSpace == SimulationSpace.World
            ? new Vector3(0f, -_gravity, 0f)
            : Transform.InverseTransformDirection(new Vector3(0f, -_gravity, 0f));
        var i = 0;
        while (i < _count)
        {
            ref var particle = ref _particles[i];
            particle.Age += deltaTime;
            if (particle.Age >= particle.Lifetime)
            {
                // Order does not matter; fill the hole with the last particle.
                _particles[i] = _particles[--_count];
                continue;
            }

            particle.Velocity += gravity * deltaTime;
            particle.Position += particle.Velocity * deltaTime;
            i++;
        }
    }

    protected override void OnEnable()
    {
        Reserve(OnePlay());
        World.Rendering.AddParticleEffect(this);
        if (_playOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Clear();
        World.Rendering.RemoveParticleEffect(this);
    }

    // The most one play has alive at once: its burst, then a lifetime of emission.
    private int OnePlay() => _burstCount + (int)MathF.Ceiling(_emissionRate * _lifetime) + 1;

    // Room for at least `wanted` particles (never past the cap), keeping those in flight; grown by
    // doubling so repeated overlapping plays settle after a step or two.
    private void Reserve(int wanted)
    {
        var size = Math.Clamp(Math.Max(wanted, _particles.Length * 2), 1, _maxParticles);
        if (wanted <= _particles.Length || size <= _particles.Length)
        {
            return;
        }

        var grown = new Particle[size];
        _particles.AsSpan(0, _count).CopyTo(grown);
        _particles = grown;
    }

    private Vector3 RandomDirection(Vector3 axis)
    {
        // Uniform over the spherical cap: cos(theta) uniform between cos(half angle) and 1.
        var halfAngle = _spread * 0.5f * Angles.Deg2Rad;
        var random = World.Rendering.EffectsRandom;
        var cosTheta = 1f - (random.Value * (1f - MathF.Cos(halfAngle)));
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
        var phi = random.Value * MathF.Tau;
        var tangent = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var bitangent = Vector3.Cross(axis, tangent);
        return (axis * cosTheta) + (((tangent * MathF.Cos(phi)) + (bitangent * MathF.Sin(phi))) * sinTheta);
    }
}
