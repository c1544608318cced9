using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Tweens;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// The small bar over a unit. Hidden at first, it grows in over 0.5 s when health changes, stays up
/// for <c>_hideDelay</c> seconds after the last change and shrinks away over 0.5 s. A change during
/// the shrink updates the value but does not bring the bar back.
/// </summary>
public sealed class HealthBarBase : Component, IUpdatable
{
    private const float TweenSeconds = 0.5f;

    [DesignerField(NotEmpty = true)]
    private Slider _slider = null!;

    [DesignerField]
    private float _hideDelay = 1f;

    private Vector3 _startScale;
    private float _timerToHide;
    private Tween? _grow;
    private Tween _shrink = null!;

    public Slider Slider => _slider;

    public float HideDelay => _hideDelay;

    /// <summary>Seconds left before the bar starts hiding; 0 or less when no hide is due.</summary>
    public float TimerToHide => _timerToHide;

    /// <summary>The slider's maximum becomes <paramref name="maxHealth"/> and its value <paramref name="currentHealth"/>.</summary>
    public void Initialize(float currentHealth, float maxHealth)
    {
        if (_slider is not null)
        {
            _slider.MaxValue = maxHealth;
            _slider.Value = currentHealth;
        }

        SetStartScale(Transform.LocalScale);
    }

    /// <summary>A health change: the new value shows and the bar stays up for the hide delay from now.</summary>
    public void OnHPChanged(float currentHealth)
    {
        if (_slider is not null)
        {
            _slider.Value = currentHealth;
        }

        SetVisibility(true, false);
        _timerToHide = _hideDelay;
    }

    /// <summary>Shows or hides the bar, at once or with a 0.5 s grow or shrink; nothing happens if it already is as asked.</summary>
    public void SetVisibility(bool state, bool immediate)
    {
        if (state == GameObject.ActiveSelf)
        {
            return;
        }

        if (immediate)
        {
            GameObject.SetActive(state);
            return;
        }

        if (state)
        {
            GameObject.SetActive(true);
            Transform.KillTweens();
            _grow!.Restart();
        }
        else
        {
            Transform.KillTweens();
            _shrink.Restart();
        }
    }

    public void Update()
    {
        if (_timerToHide <= 0f)
        {
            return;
        }

        _timerToHide -= Time.DeltaTime;
        if (_timerToHide <= 0f)
        {
            SetVisibility(false, false);
        }
    }

    // The grow and the shrink are made here and replayed, so a hit makes no tween.
    protected override void Awake()
    {
        _shrink = Transform.ScaleTo(Vector3.Zero, TweenSeconds).OnComplete(() => GameObject.SetActive(false));
        _shrink.Pause();
        SetStartScale(Transform.LocalScale);
        SetVisibility(false, true);
    }

    private void SetStartScale(Vector3 scale)
    {
        if (_grow is not null && scale == _startScale)
        {
            return;
        }

        _startScale = scale;
        _grow?.Kill();
        _grow = Transform.ScaleFromTo(Vector3.Zero, scale, TweenSeconds);
        _grow.Pause();
        // Made paused, it must not leave the bar at its start.
        Transform.LocalScale = scale;
    }

    protected override void OnDestroy() => Transform.KillTweens();
}
