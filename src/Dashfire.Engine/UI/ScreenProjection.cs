using System.Numerics;
using Dashfire.Engine.Cameras;

namespace Dashfire.Engine.UI;

/// <summary>
/// Projects world points through a camera pose onto the window. The camera looks along its +Z
/// with +Y up and +X to the right of the picture, the game's own axes; the field of view is vertical.
/// </summary>
public static class ScreenProjection
{
    /// <summary>Points nearer than this in front of the camera are not projected.</summary>
    public const float NearDistance = 0.05f;

    /// <summary>Where a world point appears in window pixels; false when it is behind (or at) the camera.</summary>
    public static bool TryWorldToScreen(in CameraState camera, Vector3 worldPoint, Vector2 screenSize, out Vector2 screenPoint)
    {
        var local = Vector3.Transform(worldPoint - camera.FinalPosition, Quaternion.Inverse(camera.FinalOrientation));
        if (local.Z < NearDistance || screenSize.X <= 0f || screenSize.Y <= 0f)
        {
            screenPoint = default;
            return false;
        }

        var focal = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var aspect = screenSize.X / screenSize.Y;
        var ndcX = local.X * focal / (aspect * local.Z);
        var ndcY = local.Y * focal / local.Z;
        screenPoint = new Vector2((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y);
        return true;
    }
}
