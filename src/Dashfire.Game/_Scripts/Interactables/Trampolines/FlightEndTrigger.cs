namespace Dashfire.Game;

/// <summary>The end of a flight lane: lands anything that can fly, once per flyer.</summary>
public sealed class FlightEndTrigger : OncePerObjectTrigger<IFlightable>
{
    protected override void Act(IFlightable target) => target.SwitchFlightMode(false);
}
