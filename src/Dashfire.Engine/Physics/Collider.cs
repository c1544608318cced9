using Dashfire.Engine.Core;

namespace Dashfire.Engine.Physics;

/// <summary>A physics shape on an object; a trigger only reports overlaps, it does not block.</summary>
public abstract class Collider : Component
{
    [DesignerField]
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }
}
