using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>
/// Developer helper, not a level piece: a bare trampoline that throws anything that runs into a
/// jump as it enters the pad's trigger, so jumps and somersaults can be tried on any track.
/// </summary>
public sealed class TestJumpPad : Component, ITriggerListener
{
    [DesignerField]
    private float _jumpHeight = 3f;

    [DesignerField]
    private float _jumpRange = 20f;

    [DesignerField]
    private float _jumpTime = 2f;

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other.GameObject.GetComponent<IMovable>()?.MakeJump(_jumpHeight, _jumpRange, _jumpTime);
    }

    public void OnTriggerExit(Collider other)
    {
    }
}
