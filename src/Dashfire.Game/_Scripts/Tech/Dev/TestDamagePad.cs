using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>
/// Developer helper, not a level piece: a pad that hurts anything that can be hurt as it enters the
/// pad's trigger, so health bars and a lost level can be tried on any track.
/// </summary>
public sealed class TestDamagePad : Component, ITriggerListener
{
    [DesignerField]
    private float _damage = 30f;

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other.GameObject.GetComponent<IDamagable>()?.TakeDamage(_damage);
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
