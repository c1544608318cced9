using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Rendering;
using Dashfire.Engine.Tweens;

namespace Dashfire.Game;

/// <summary>
/// Flight mode of a unit: on take-off the plane grows in, the trails switch on, the mover aims at
/// the flight speed and the unit rises to the flight lane; on landing all of it goes back, and the
/// unit comes down to the height it had when the module started. Neither direction checks the
/// current state, so a second take-off simply plays again.
/// </summary>
public abstract class FlightModule : Component
{
    private const float SwitchSeconds = 0.5f;

    [DesignerField]
    private float _flightSpeed = 20f;

    [DesignerField(NotEmpty = true)]
    private UnitMoverBase _unitMover = null!;

    [DesignerField]
    private UnitAnimatorBase? _unitAnimator = null;

    [DesignerField(NotEmpty = true)]
    private Transform _planeParentTransform = null!;

    [DesignerField(NotEmpty = true)]
    private TrailRenderer[] _flightLines = [];

    private Vector3 _planeMeshRendererInitialScale;
    private Vector3 _defaultPosition;

    // Made once and replayed on every take-off and landing, so a flight makes nothing.
    private Tween _planeGrows = null!;
    private Tween _rises = null!;
    private Tween _planeShrinks = null!;
    private Tween _descends = null!;

    /// <summary>The unit was last sent into flight rather than landed.</summary>
    public bool IsInFlightMode { get; private set; }

    /// <summary>The unit's animator holder; kept for designers, no flight step drives it.</summary>
    public UnitAnimatorBase? UnitAnimator => _unitAnimator;

    /// <summary>Target forward speed while flying.</summary>
    private float FlightSpeed => _flightSpeed;

    protected override void Start()
    {
        _planeMeshRendererInitialScale = _planeParentTransform.LocalScale;
        _defaultPosition = Transform.Position;
        _planeGrows = Kept(_planeParentTransform.ScaleFromTo(Vector3.Zero, _planeMeshRendererInitialScale, SwitchSeconds));
        // Making the grow sets the plane's start scale at once; until the first take-off it keeps its own.
        _planeParentTransform.LocalScale = _planeMeshRendererInitialScale;
        _rises = Kept(_unitMover.Transform.MoveYTo(GlobalVariables.FlightHeight, SwitchSeconds));
        _planeShrinks = Kept(_planeParentTransform.ScaleTo(Vector3.Zero, SwitchSeconds).OnComplete(HidePlane));
        _descends = Kept(_unitMover.Transform.MoveYTo(_defaultPosition.Y, SwitchSeconds).OnComplete(OnLanded));
    }

    /// <summary>True takes off into the flight lane at once; false lands, with the landing effects when the unit is down.</summary>
    public void SwitchToFlightMode(bool state)
    {
        if (state)
        {
            TakeOff();
        }
        else
        {
            Land();
        }
    }

    /// <summary>Take-off has begun; the rise to the lane is still under way.</summary>
    protected abstract void OnFlightStarted();

    /// <summary>The landing descent has ended.</summary>
    protected abstract void OnLanded();

    private void TakeOff()
    {
        _planeParentTransform.GameObject.SetActive(true);
        _planeGrows.Restart();
        SetTrails(true);
        _unitMover.SwitchToFlightMode(FlightSpeed, true);
        _rises.Restart();
        IsInFlightMode = true;
        OnFlightStarted();
    }

    private void Land()
    {
        _planeShrinks.Restart();
        SetTrails(false);
        _unitMover.SwitchToFlightMode(FlightSpeed, false);
        _descends.Restart();
        IsInFlightMode = false;
    }

    private void SetTrails(bool enabled)
    {
        foreach (var trail in _flightLines)
        {
            trail.Enabled = enabled;
        }
    }

    private void HidePlane() => _planeParentTransform.GameObject.SetActive(false);

    // A tween made at the start waits, dead, for its first replay.
    private static Tween Kept(Tween tween)
    {
        tween.Kill();
        return tween;
    }
}
