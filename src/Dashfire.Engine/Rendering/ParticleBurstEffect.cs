using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;

namespace Dashfire.Engine.Rendering;

/// <summary>A feedback effect that plays a particle effect: the one it names, or the one on its own object.</summary>
public sealed class ParticleBurstEffect : FeedbackEffect
{
    [DesignerField]
    private ParticleEffect? _particles;

    public ParticleEffect? Particles
    {
        get => _particles;
        set => _particles = value;
    }

    public override float Duration => Target?.Lifetime ?? 0f;

    private ParticleEffect? Target => _particles ?? GetComponent<ParticleEffect>();

    public override void PlayEffect()
    {
        if (Target is { } target)
        {
            target.Play();
        }
        else
        {
            Log.Warning($"{nameof(ParticleBurstEffect)} on '{Transform.PathFromRoot}' has no particle effect to play: set one or add one to its object.");
        }
    }

    public override void StopEffect() => Target?.Stop();
}
