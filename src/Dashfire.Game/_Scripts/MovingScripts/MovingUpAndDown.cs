using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Routines;
using Dashfire.Engine.Tweens;

namespace Dashfire.Game;

/// <summary>
/// Bobs an object around its rest position: first up to the amplitude above it, then back and
/// forth between the amplitude below and above, one leg per duration. Each leg kills every tween
/// of the object's transform first, so nothing else may tween the same object.
/// </summary>
public sealed class MovingUpAndDown : Component
{
    [DesignerField]
    private bool _isMovingUpAndDown = true;

    [DesignerField]
    private Ease _easeOfMoveUpAndDown = Ease.Linear;

    [DesignerField]
    private float _durationOfMoveUpAndDown = 2f;

    [DesignerField]
    private float _moveUpAndDownAmplitude = 0.4f;

    private Vector3 _defaultPosition;

    protected override void Start()
    {
        _defaultPosition = Transform.LocalPosition;
        if (_isMovingUpAndDown)
        {
            StartRoutine(MoveUpAndDown());
        }
    }

    protected override void OnDestroy() => Transform.KillTweens();

    private IEnumerator<Wait> MoveUpAndDown()
    {
        var goingUp = true;
        var wait = Wait.Seconds(_durationOfMoveUpAndDown);
        while (true)
        {
            Transform.KillTweens();
            var offset = Vector3.UnitY * (goingUp ? _moveUpAndDownAmplitude : -_moveUpAndDownAmplitude);
            Transform.LocalMoveTo(_defaultPosition + offset, _durationOfMoveUpAndDown).SetEase(_easeOfMoveUpAndDown);
            goingUp = !goingUp;
            yield return wait;
        }
    }
}
