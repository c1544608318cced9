namespace Dashfire.Game;

/// <summary>The player's flight mode; the player's own take-off and landing effects come with the flight modules.</summary>
public sealed class PlayerFlightModule : FlightModule;
