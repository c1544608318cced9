using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Rendering;
using Dashfire.Engine.Time;

namespace Dashfire.Game;

/// <summary>
/// Scrolls a renderer's texture (water, conveyors): each physics step the offset is set afresh to
/// direction × (game time × speed) × the physics step length, so it never drifts by accumulation.
/// </summary>
public sealed class UVOffsetMover : Component, IFixedUpdatable
{
    [DesignerField]
    private float _scrollSpeed = 0.5f;

    [DesignerField(NotEmpty = true)]
    private MeshRenderer _meshRenderer = null!;

    [DesignerField]
    private Vector2 _offsetMoveDirection = new(1f, 0f);

    public void FixedUpdate()
    {
        if (_meshRenderer is null)
        {
            return;
        }

        var factor = (float)(Time.TimeSinceStart * _scrollSpeed) * GameTime.FixedDeltaTime;
        _meshRenderer.Material.TextureOffset = _offsetMoveDirection * factor;
    }
}
