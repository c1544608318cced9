namespace Dashfire.Game;

/// <summary>Constants more than one part of the game agrees on.</summary>
public static class GlobalVariables
{
    /// <summary>The world height of the flight lane.</summary>
    public const float FlightHeight = 10f;
}
