namespace Dashfire.Game;

/// <summary>Sends anything that can fly up into the flight lane, once per flyer.</summary>
public sealed class FlightTrampoline : OncePerObjectTrigger<IFlightable>
{
    protected override void Act(IFlightable target) => target.SwitchFlightMode(true);
}
