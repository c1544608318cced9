using Dashfire.Engine.Core;
using Dashfire.Engine.Services;

namespace Dashfire.Engine.Rendering;

/// <summary>
/// What there is to draw: the enabled mesh renderers (the static ones merged into
/// <see cref="StaticBatches"/>), the key light, the scene's render settings, particle effects and
/// trails. Each frame, after the cameras, it steps the particles and records the trails, so they
/// follow where tweens and cameras left things. It draws nothing; the desktop renderer reads it.
/// </summary>
public sealed class RenderRegistry : ILateFrameSystem
{
    // Renderers come and go in play (the plane at a take-off, a health bar over a hit); room for a level's worth.
    private readonly List<MeshRenderer> _dynamicRenderers = new(512);
    private readonly List<DirectionalLight> _lights = [];
    private readonly List<RenderSettings> _settings = [];
    // Trails and effects come and go in play (a take-off's wing-tip streaks); room for them up front.
    private readonly List<ParticleEffect> _particleEffects = new(64);
    private readonly List<TrailRenderer> _trails = new(32);

    public RenderRegistry() => StaticBatches = new StaticBatches(Primitives);

    /// <summary>The shared meshes of the built-in shapes.</summary>
    public PrimitiveMeshes Primitives { get; } = new();

    public StaticBatches StaticBatches { get; }

    /// <summary>Randomness for looks only, kept apart so particles never shift the game's own random sequence.</summary>
    public RandomGenerator EffectsRandom { get; } = new(0x5EED);

    /// <summary>Enabled renderers that may move, drawn one by one.</summary>
    public IReadOnlyList<MeshRenderer> DynamicRenderers => _dynamicRenderers;

    /// <summary>The light enabled last, or null for none (the scene is then lit by ambient light only).</summary>
    public DirectionalLight? KeyLight => _lights.Count > 0 ? _lights[^1] : null;

    /// <summary>The render settings enabled last, or null when the scene has none.</summary>
    public RenderSettings? Settings => _settings.Count > 0 ? _settings[^1] : null;

    public IReadOnlyList<ParticleEffect> ParticleEffects => _particleEffects;

    public IReadOnlyList<TrailRenderer> Trails => _trails;

    public void LateFrame(float deltaTime)
    {
        for (var i = 0; i < _particleEffects.Count; i++)
        {
            _particleEffects[i].Simulate(deltaTime);
        }

        for (var i = 0; i < _trails.Count; i++)
        {
            _trails[i].Record(deltaTime);
        }
    }

    internal void AddRenderer(MeshRenderer renderer, bool isStatic)
    {
        if (isStatic)
        {
            StaticBatches.Add(renderer);
        }
        else
        {
            _dynamicRenderers.Add(renderer);
        }
    }

    internal void RemoveRenderer(MeshRenderer renderer, bool isStatic)
    {
        if (isStatic)
        {
            StaticBatches.Remove(renderer);
        }
        else
        {
            _dynamicRenderers.Remove(renderer);
        }
    }

    internal void AddLight(DirectionalLight light) => _lights.Add(light);

    internal void RemoveLight(DirectionalLight light) => _lights.Remove(light);

    internal void AddSettings(RenderSettings settings) => _settings.Add(settings);

    internal void RemoveSettings(RenderSettings settings) => _settings.Remove(settings);

    internal void AddParticleEffect(ParticleEffect effect) => _particleEffects.Add(effect);

    internal void RemoveParticleEffect(ParticleEffect effect) => _particleEffects.Remove(effect);

    internal void AddTrail(TrailRenderer trail) => _trails.Add(trail);

    internal void RemoveTrail(TrailRenderer trail) => _trails.Remove(trail);
}
