using System.Numerics;

namespace Dashfire.Engine.Cameras;

/// <summary>The stages of a virtual camera's computation, in the order they run.</summary>
public enum CameraStage
{
    /// <summary>Places the camera (the follow body).</summary>
    Body = 0,

    /// <summary>Turns it (the look-at aim).</summary>
    Aim = 1,

    /// <summary>Adds shake on top (the noise).</summary>
    Noise = 2,

    /// <summary>After everything else.</summary>
    Finalize = 3,
}

/// <summary>What a virtual camera computes each frame: a raw pose, corrections on top, and the lens.</summary>
public struct CameraState
{
    public Vector3 RawPosition;
    public Quaternion RawOrientation;
    public Vector3 PositionCorrection;
    public Quaternion OrientationCorrection;
    public float FieldOfView;

    public readonly Vector3 FinalPosition => RawPosition + PositionCorrection;

    public readonly Quaternion FinalOrientation => Quaternion.Normalize(RawOrientation * OrientationCorrection);

    public static CameraState FromPose(Vector3 position, Quaternion orientation, float fieldOfView) => new()
    {
        RawPosition = position,
        RawOrientation = orientation,
        PositionCorrection = Vector3.Zero,
        OrientationCorrection = Quaternion.Identity,
        FieldOfView = fieldOfView,
    };

    /// <summary>A blend of two final poses; <paramref name="t"/> 0 is <paramref name="from"/>.</summary>
    public static CameraState Lerp(in CameraState from, in CameraState to, float t) => FromPose(
        Vector3.Lerp(from.FinalPosition, to.FinalPosition, t),
        Quaternion.Slerp(from.FinalOrientation, to.FinalOrientation, t),
        from.FieldOfView + ((to.FieldOfView - from.FieldOfView) * t));
}
