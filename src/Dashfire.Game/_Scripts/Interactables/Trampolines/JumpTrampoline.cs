using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>Throws anything that runs into a jump, once per runner.</summary>
public sealed class JumpTrampoline : OncePerObjectTrigger<IMovable>
{
    [DesignerField]
    private float _jumpHeight = 10f;

    [DesignerField]
    private float _jumpRange = 10f;

    [DesignerField]
    private float _jumpTime = 2f;

    protected override void Act(IMovable target) => target.MakeJump(_jumpHeight, _jumpRange, _jumpTime);
}
