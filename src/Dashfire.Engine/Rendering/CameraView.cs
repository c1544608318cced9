using System.Numerics;
using Dashfire.Engine.Cameras;
using Dashfire.Engine.Mathematics;

namespace Dashfire.Engine.Rendering;

/// <summary>
/// The matrices a frame is drawn with, in the engine's left-handed frame (+X right, +Y up, +Z forward).
/// Row-vector convention; the projection maps view depth to a clip depth from -w (near) to w (far),
/// as OpenGL expects, without mirroring: +X in view space lands on the right of the screen.
/// </summary>
public readonly struct CameraView
{
    private CameraView(Vector3 position, Quaternion orientation, Matrix4x4 view, Matrix4x4 projection, float near, float far)
    {
        Position = position;
        Forward = Vector3.Transform(Vector3.UnitZ, orientation);
        View = view;
        Projection = projection;
        ViewProjection = view * projection;
        NearClip = near;
        FarClip = far;
        Frustum = Frustum.FromViewProjection(ViewProjection);
    }

    public Vector3 Position { get; }

    public Vector3 Forward { get; }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    public Matrix4x4 ViewProjection { get; }

    public float NearClip { get; }

    public float FarClip { get; }

    public Frustum Frustum { get; }

    /// <summary>The view of a camera pose; <paramref name="aspect"/> is width over height.</summary>
    public static CameraView Create(in CameraState state, float nearClip, float farClip, float aspect)
    {
        var near = MathF.Max(1e-4f, nearClip);
        var far = MathF.Max(near * 1.001f, farClip);
        var orientation = state.FinalOrientation;
        var position = state.FinalPosition;
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(orientation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var view);
        return new CameraView(position, orientation, view, Perspective(state.FieldOfView, aspect, near, far), near, far);
    }

    /// <summary>A left-handed perspective with a vertical field of view in degrees and OpenGL clip depth.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * Angles.Deg2Rad * 0.5f);
        var safeAspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        return new Matrix4x4(
            f / safeAspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    /// <summary>Normalised device coordinates of a world point (x right, y up, z from -1 near to 1 far).</summary>
    public Vector3 ToDeviceCoordinates(Vector3 worldPoint)
    {
        var clip = Vector4.Transform(new Vector4(worldPoint, 1f), ViewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
