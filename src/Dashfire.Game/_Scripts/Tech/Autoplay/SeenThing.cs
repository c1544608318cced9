namespace Dashfire.Game;

/// <summary>The kinds of things on the track the autoplay bot tells apart by their look.</summary>
public enum ThingKind
{
    JumpTrampoline,
    FlightTrampoline,
    FlightEnd,
    SpeedZone,
    Stone,
    Coin,
    FightTrigger,
    Portal,
    Enemy,
    EnemyMissile,
}

/// <summary>
/// One thing the bot sees ahead, as its footprint on the track: the X and Z it covers, in world
/// units, and the height of its middle.
/// </summary>
public readonly record struct SeenThing(ThingKind Kind, float MinX, float MaxX, float MinZ, float MaxZ, float Y)
{
    public float CenterX => (MinX + MaxX) * 0.5f;

    public float CenterZ => (MinZ + MaxZ) * 0.5f;

    /// <summary>Whether a runner of this half width at <paramref name="x"/> touches the footprint sideways.</summary>
    public bool Overlaps(float x, float halfWidth) => x + halfWidth > MinX && x - halfWidth < MaxX;

    /// <summary>How far <paramref name="x"/> lies outside the X range narrowed by <paramref name="inset"/> each side (0 inside).</summary>
    public float DistanceOutside(float x, float inset)
    {
        var low = MinX + inset;
        var high = MaxX - inset;
        if (low > high)
        {
            low = high = CenterX;
        }

        return x < low ? low - x : x > high ? x - high : 0f;
    }
}
