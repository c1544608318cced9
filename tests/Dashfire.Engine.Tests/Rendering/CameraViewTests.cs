/*
 * Checks the camera's projection, its frustum culling and the bounding of rotated boxes against
 * positions worked out by hand. The views come from one helper that puts the camera at the origin
 * looking along +Z, turned only by yaw.
 */
using System.Numerics;
using Dashfire.Engine.Cameras;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.Rendering;

namespace Dashfire.Engine.Tests.Rendering;

public sealed class CameraViewTests
{
    private static CameraView LookingForwardFromOrigin(float yaw = 0f) =>
        CameraView.Create(CameraState.FromPose(Vector3.Zero, Angles.FromEuler(0f, yaw, 0f), 60f), 0.5f, 100f, 0.5625f);

    [Fact]
    public void The_world_right_lands_on_the_right_of_the_screen_and_up_at_the_top()
    {
        var view = LookingForwardFromOrigin();

        Assert.True(view.ToDeviceCoordinates(new Vector3(1f, 0f, 10f)).X > 0f);
        Assert.True(view.ToDeviceCoordinates(new Vector3(0f, 1f, 10f)).Y > 0f);
        // Near and far planes map to -1 and 1. A depth range of 0 to 1, as System.Numerics
        // projections give, would fail at the near plane.
        Assert.Equal(-1f, view.ToDeviceCoordinates(new Vector3(0f, 0f, 0.5f)).Z, 4);
        Assert.Equal(1f, view.ToDeviceCoordinates(new Vector3(0f, 0f, 100f)).Z, 4);

        // Turned right by 90°, the camera sees +X ahead and −Z on its right.
        var turned = LookingForwardFromOrigin(90f);
        Assert.Equal(Vector3.UnitX.X, turned.Forward.X, 4);
        Assert.True(turned.ToDeviceCoordinates(new Vector3(10f, 0f, -1f)).X > 0f);
    }

    [Theory]
    [InlineData(0f, 0f, 20f, true)] // ahead
    [InlineData(0f, 0f, -20f, false)] // behind
    [InlineData(0f, 0f, 150f, false)] // past the far plane
    [InlineData(60f, 0f, 20f, false)] // far off to the right
    [InlineData(6.5f, 0f, 20f, true)] // straddling the right edge
    public void Culling_keeps_boxes_in_the_view_and_drops_those_outside(float x, float y, float z, bool visible)
    {
        var box = new BoundingBox(new Vector3(x - 1f, y - 1f, z - 1f), new Vector3(x + 1f, y + 1f, z + 1f));

        // At z = 20 the half-width is 20 × tan 30° × 0.5625, about 6.5, so the box from 5.5 to 7.5
        // crosses the edge.
        Assert.Equal(visible, LookingForwardFromOrigin().Frustum.Intersects(box));
    }

    [Fact]
    public void A_rotated_box_is_bounded_by_its_turned_corners()
    {
        var box = new BoundingBox(new Vector3(-1f, -0.5f, -2f), new Vector3(1f, 0.5f, 2f));
        // Rotation comes first, swapping the half-extents 1 and 2, then the shift: 10 ± 2 gives 8
        // and 12.
        var turned = box.Transform(Matrix4x4.CreateFromQuaternion(Angles.FromEuler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(10f, 0f, 0f));

        Assert.Equal(8f, turned.Min.X, 4);
        Assert.Equal(12f, turned.Max.X, 4);
        Assert.Equal(-1f, turned.Min.Z, 4);
    }
}
