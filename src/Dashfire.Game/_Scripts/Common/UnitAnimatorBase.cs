using Dashfire.Engine.Animation;
using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>Holds a unit's animator for the modules that refer to it.</summary>
public class UnitAnimatorBase : Component
{
    [DesignerField]
    private Animator _animator = null!;

    public Animator Animator => _animator;
}
