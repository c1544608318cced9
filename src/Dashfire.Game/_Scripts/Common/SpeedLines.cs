using Dashfire.Engine.Core;
using Dashfire.Engine.Rendering;

namespace Dashfire.Game;

/// <summary>
/// Streaks of wind round a unit while it goes clearly faster than its cruising speed (a boost, a
/// flight): the trails draw the lines, this only switches their emitting on and off.
/// </summary>
public sealed class SpeedLines : Component, IUpdatable
{
    [DesignerField(NotEmpty = true)]
    private UnitMoverBase _mover = null!;

    [DesignerField]
    private List<TrailRenderer> _lines = [];

    /// <summary>The lines show while the forward speed is above this multiple of the cruising speed.</summary>
    [DesignerField(Min = 0)]
    private float _showAbove = 1.15f;

    private bool _showing;

    /// <summary>Whether the lines are being drawn now.</summary>
    public bool IsShowing => _showing;

    void IUpdatable.Update()
    {
        var fast = _mover.CanMoveZAxis && _mover.CurrentSpeed > _mover.Speed * _showAbove;
        if (fast != _showing)
        {
            _showing = fast;
            SetEmitting(fast);
        }
    }

    protected override void OnEnable()
    {
        _showing = false;
        SetEmitting(false);
    }

    private void SetEmitting(bool on)
    {
        foreach (var line in _lines)
        {
            line.Emitting = on;
        }
    }
}
