using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Flight mode of a unit. So far it only keeps whether the unit was sent into flight: the plane,
/// the climb to the flight lane and the landing come with the flight modules.
/// </summary>
public abstract class FlightModule : Component
{
    /// <summary>The unit was last sent into flight rather than landed.</summary>
    public bool IsInFlightMode { get; private set; }

    /// <summary>True takes off, false lands.</summary>
    public virtual void SwitchToFlightMode(bool state) => IsInFlightMode = state;
}
