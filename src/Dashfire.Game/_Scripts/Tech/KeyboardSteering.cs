using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Input;

namespace Dashfire.Game;

/// <summary>
/// Steering from the keyboard (the arrow keys and A/D) and a gamepad stick: it slides the same
/// steering target the touch pad sets, within the same field, at the pace of a quick drag. While
/// a finger is on the pad the finger steers.
/// </summary>
public sealed class KeyboardSteering : Component, IUpdatable
{
    // About a quick drag: a thumb sweeps the field in a little over half a second.
    private const float DefaultSecondsAcrossField = 0.6f;

    [DesignerField(Min = 0.01)]
    private float _secondsAcrossField = DefaultSecondsAcrossField;

    /// <summary>Seconds a held key takes to slide the target across the whole steering field.</summary>
    public float SecondsAcrossField => _secondsAcrossField;

    public void Update()
    {
        var direction = Input.GetAxisRaw(InputAxes.Horizontal);
        if (direction == 0f || TouchPad.Instance is not { IsFingerDowned: false } pad || Player.Instance is not { } player)
        {
            return;
        }

        var mover = player.PlayerUnitMover;
        var step = direction * pad.FieldWidth / _secondsAcrossField * Time.DeltaTime;
        mover.SetNewTargetXPosition(new Vector3(pad.ClampToField(mover.TargetXPosition.X + step), 0f, 0f));
    }
}
