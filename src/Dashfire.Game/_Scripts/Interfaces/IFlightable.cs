namespace Dashfire.Game;

/// <summary>Anything that can fly: flight trampolines take it off, flight end triggers land it.</summary>
public interface IFlightable
{
    /// <summary>True takes off into the flight lane; false lands.</summary>
    void SwitchFlightMode(bool state);
}
