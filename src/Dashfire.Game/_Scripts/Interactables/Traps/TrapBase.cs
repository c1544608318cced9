using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>A trap the player sets off each time the character's own object enters its trigger.</summary>
public abstract class TrapBase : Component, ITriggerListener
{
    [DesignerField]
    private Rigidbody? _rigidbody = null;

    [DesignerField]
    private Collider? _triggerCollider = null;

    /// <summary>The trap's own body; kept for designers, no trap step reads it.</summary>
    public Rigidbody? Rigidbody => _rigidbody;

    /// <summary>The trap's trigger volume; kept for designers, entries come from the engine.</summary>
    public Collider? TriggerCollider => _triggerCollider;

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.GameObject.GetComponent<Player>() is { } player)
        {
            OnTriggerHandler(player);
        }
    }

    public void OnTriggerExit(Collider other)
    {
    }

    /// <summary>The player's character ran into the trap.</summary>
    protected abstract void OnTriggerHandler(Player player);
}
