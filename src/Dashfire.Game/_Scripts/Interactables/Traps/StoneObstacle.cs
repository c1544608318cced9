using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Rendering;

namespace Dashfire.Game;

/// <summary>
/// A stone block across the track: the player's character bursts it apart, taking damage and
/// losing speed. The pieces become free physics bodies thrown out from the middle; the block's own
/// object stays where it is.
/// </summary>
public sealed class StoneObstacle : TrapBase
{
    private const float ExplosionForce = 1000f;
    private const float ExplosionRadius = 100f;

    [DesignerField]
    private Rigidbody[] _rigidbodies = [];

    [DesignerField]
    private ParticleEffect[] _particleSystems = [];

    [DesignerField]
    private float _damage = 0f;

    [DesignerField]
    private float _speedPercentDecrease = 0f;

    // The pieces burst before the hit lands, so even a fatal hit shows the stone breaking.
    protected override void OnTriggerHandler(Player player)
    {
        DestroyOnContact();
        player.OnObstacleCollisionHandler(_damage, _speedPercentDecrease);
    }

    private void DestroyOnContact()
    {
        foreach (var particles in _particleSystems)
        {
            particles.Play();
        }

        var center = Transform.Position;
        foreach (var piece in _rigidbodies)
        {
            piece.IsKinematic = false;
            piece.UseGravity = true;
            piece.AddExplosionForce(ExplosionForce, center, ExplosionRadius);
        }
    }
}
