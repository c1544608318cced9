using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>A stand-alone pick-up: the character touching it leaves a copy of the effect where it was, and it is gone.</summary>
public sealed class PowerUp : Component, ITriggerListener
{
    private const string PlayerTag = "Player";

    [DesignerField]
    public GameObject pickupEffect = null!;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(PlayerTag))
        {
            Pickup();
        }
    }

    public void OnTriggerExit(Collider other)
    {
    }

    public void Pickup()
    {
        if (IsDestroyed || GameObject.IsDestroyed)
        {
            return;
        }

        if (pickupEffect is not null)
        {
            World.Instantiate(pickupEffect, Transform.Position, Transform.Rotation);
        }

        World.Destroy(GameObject);
    }
}
