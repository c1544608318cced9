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
/// <remarks>
/// The legs are eased here rather than by tweens: coins bob all along the track, and a tween made
/// for every leg of every coin would leave garbage behind on frames of steady play.
/// </remarks>
public sealed class MovingUpAndDown : Component, IUpdatable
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
    private Vector3 _legFrom;
    private Vector3 _legTo;
    private float _legElapsed;
    private bool _legRunning;
    private Routine? _legs;

    // The routine is made with the chunk, so the many coins starting on the frame after it make nothing.
    protected override void Awake()
    {
        if (_isMovingUpAndDown)
        {
            _legs = CreateRoutine(new Legs(this));
        }
    }

    protected override void Start()
    {
        _defaultPosition = Transform.LocalPosition;
        if (_legs is not null)
        {
            RestartRoutine(_legs);
        }
    }

    public void Update()
    {
        if (!_legRunning)
        {
            return;
        }

        _legElapsed += Time.DeltaTime;
        var t = _durationOfMoveUpAndDown > 0f ? _legElapsed / _durationOfMoveUpAndDown : 1f;
        Transform.LocalPosition = t >= 1f ? _legTo : Vector3.Lerp(_legFrom, _legTo, Easing.Evaluate(_easeOfMoveUpAndDown, t));
        _legRunning = t < 1f;
    }

    private void NextLeg(bool goingUp)
    {
        Transform.KillTweens();
        StartLeg(_defaultPosition + (Vector3.UnitY * (goingUp ? _moveUpAndDownAmplitude : -_moveUpAndDownAmplitude)));
    }

    private void StartLeg(Vector3 target)
    {
        _legFrom = Transform.LocalPosition;
        _legTo = target;
        _legElapsed = 0f;
        _legRunning = true;
    }

    /// <summary>Up, then down and up again, a leg a duration, for as long as the object lives.</summary>
    private sealed class Legs(MovingUpAndDown mover) : IEnumerator<Wait>
    {
        private bool _goingUp = true;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            mover.NextLeg(_goingUp);
            _goingUp = !_goingUp;
            Current = Wait.Seconds(mover._durationOfMoveUpAndDown);
            return true;
        }

        public void Reset() => _goingUp = true;

        public void Dispose()
        {
        }
    }
}
