using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>Which components make a thing look like one of the kinds the bot knows.</summary>
public static class ThingLooks
{
    /// <summary>The kind a track component shows, or null when it is nothing the bot cares about.</summary>
    public static ThingKind? KindOf(Component component) => component switch
    {
        JumpTrampoline => ThingKind.JumpTrampoline,
        FlightTrampoline => ThingKind.FlightTrampoline,
        FlightEndTrigger => ThingKind.FlightEnd,
        SpeedBoosterZone => ThingKind.SpeedZone,
        StoneObstacle => ThingKind.Stone,
        CollectableBase => ThingKind.Coin,
        FightTrigger => ThingKind.FightTrigger,
        ChunkEndPortal => ThingKind.Portal,
        _ => null,
    };

    /// <summary>The volume a runner touches: the thing's own collider, else the first one below it (a coin's pick-up).</summary>
    public static Collider? ShapeOf(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.GetComponent<Collider>() ?? component.GameObject.GetComponentInChildren<Collider>();
    }
}
