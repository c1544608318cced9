using System.Numerics;

namespace Dashfire.Game;

/// <summary>The track ahead as the autoplay bot sees it; <see cref="TrackSight"/> fills it from the live level.</summary>
public interface ITrackView
{
    IReadOnlyList<SeenThing> Things { get; }

    Vector3 PlayerPosition { get; }

    float GroundY { get; }

    /// <summary>The character is off the deck: jumping or flying.</summary>
    bool IsAirborne { get; }

    /// <summary>Whether there is deck under the point (<paramref name="x"/>, <paramref name="z"/>).</summary>
    bool HasFloor(float x, float z);
}
