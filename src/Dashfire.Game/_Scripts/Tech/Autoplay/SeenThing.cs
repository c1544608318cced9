using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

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
    // A thing with no collider is taken as a small square around its position.
    private const float UnsizedHalfWidth = 0.5f;

    public float CenterX => (MinX + MaxX) * 0.5f;

    public float CenterZ => (MinZ + MaxZ) * 0.5f;

    /// <summary>The footprint of <paramref name="source"/> as it stands now: its collider's box, else a small square.</summary>
    public static SeenThing Of(ThingKind kind, Component source, Collider? shape)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (shape is not null && !shape.IsDestroyed)
        {
            var bounds = shape.Bounds;
            return new SeenThing(kind, bounds.Min.X, bounds.Max.X, bounds.Min.Z, bounds.Max.Z, bounds.Center.Y);
        }

        var position = source.Transform.Position;
        return new SeenThing(kind, position.X - UnsizedHalfWidth, position.X + UnsizedHalfWidth, position.Z - UnsizedHalfWidth, position.Z + UnsizedHalfWidth, position.Y);
    }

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
