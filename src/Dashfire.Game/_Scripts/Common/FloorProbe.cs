using System.Numerics;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>Answers whether walkable ground lies under a point, for the end of a jump.</summary>
internal static class FloorProbe
{
    /// <summary>The physics layer of every walkable ground collider.</summary>
    public const string FloorLayerName = "Floor";

    /// <summary>
    /// Whether a ray straight down from <paramref name="origin"/>, at most <paramref name="maxDistance"/>
    /// long, meets a collider on the floor layer. Until the physics world joins the engine there is
    /// nothing to cast against, so every point counts as over floor and a jump never ends in a fall.
    /// </summary>
    public static bool HasFloorBelow(World world, Vector3 origin, float maxDistance)
    {
        ArgumentNullException.ThrowIfNull(world);
        _ = origin;
        _ = maxDistance;
        return true;
    }
}
