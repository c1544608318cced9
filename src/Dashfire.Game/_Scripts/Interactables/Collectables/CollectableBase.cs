using System.Numerics;
using Dashfire.Engine.Audio;
using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Rendering;
using Dashfire.Engine.Tweens;

namespace Dashfire.Game;

/// <summary>
/// A pick-up on the track. When the character touches it, it shrinks away and is destroyed, plays
/// its particles and its sound, and grants what it carries at that moment. It stays collectable
/// while it shrinks: every further touch grants again.
/// </summary>
public abstract class CollectableBase : Component, ITriggerListener
{
    private const float ShrinkSeconds = 0.5f;
    private const string PlayerTag = "Player";

    [DesignerField]
    private ParticleEffect[] _onCollectParticles = [];

    private Tween _shrink = null!;
    private Tween _shrinkAgain = null!;

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.GameObject.CompareTag(PlayerTag))
        {
            OnTriggerHandler();
        }
    }

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>What the pick-up grants, at the moment of contact.</summary>
    protected abstract void OnCollectedAction();

    // Made with the chunk, so a pick-up makes no tween. The first touch's shrink ends the pick-up;
    // a further touch shrinks on from where it is (the later shrink drives the scale), as before.
    protected override void Awake()
    {
        Action destroySelf = DestroySelf;
        _shrink = Transform.ScaleTo(Vector3.Zero, ShrinkSeconds).OnComplete(destroySelf);
        _shrink.Pause();
        _shrinkAgain = Transform.ScaleTo(Vector3.Zero, ShrinkSeconds).OnComplete(destroySelf);
        _shrinkAgain.Pause();
    }

    private void OnTriggerHandler()
    {
        if (!_shrink.IsActive || _shrink.IsPaused)
        {
            _shrink.Restart();
        }
        else
        {
            _shrinkAgain.Restart();
        }

        PlayParticles();
        OnCollectedAction();
        GetComponent<AudioSource>()?.Play();
    }

    private void PlayParticles()
    {
        foreach (var particles in _onCollectParticles)
        {
            particles.Play();
        }
    }

    private void DestroySelf() => World.Destroy(GameObject);
}
