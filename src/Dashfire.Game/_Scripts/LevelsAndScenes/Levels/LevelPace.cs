using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// The level's cruising speed: set on the character's mover in the creation step, before the mover
/// starts, so one character template serves slow early levels and fast late ones.
/// </summary>
public sealed class LevelPace : Component
{
    [DesignerField(NotEmpty = true)]
    private UnitMoverBase _mover = null!;

    /// <summary>Units per second; 0 keeps the speed the character was made with.</summary>
    [DesignerField(Min = 0, Max = 60)]
    private float _runSpeed = 0f;

    public float RunSpeed => _runSpeed;

    protected override void Awake()
    {
        if (_runSpeed > 0f)
        {
            _mover.Speed = _runSpeed;
        }
    }
}
