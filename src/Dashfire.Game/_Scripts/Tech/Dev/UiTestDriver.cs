/*
 * Drives a test screen in two ways: public methods handle clicks, sound, vibration and closing the
 * panel, while the frame update loops a loading bar and follows the volume slider. The two share
 * the sound switch, which decides whether slider moves reach the listener. Any scene reference may
 * be missing, and the work that needs it is then skipped or uses a default.
 */
using Dashfire.Engine.Animation;
using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Routines;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>The behaviour of the "ui-test" scene: counts clicks, runs the bar, follows the slider, toggles the icons.</summary>
public sealed class UiTestDriver : Component, IUpdatable
{
    private const float BarSeconds = 3f;

    private int _clicks;
    /// <summary>
    /// Starts at -1, which progress from 0 to 100 can't produce, so the first update writes the
    /// caption.
    /// </summary>
    private int _shownPercent = -1;
    private int _shownVolume = -1;
    private float _barTime;
    private bool _soundOn = true;

    [DesignerField]
    private Label? _clickCount = null;

    [DesignerField]
    private Label? _loadingCaption = null;

    [DesignerField]
    private Image? _loadingFill = null;

    [DesignerField]
    private Label? _volumeCaption = null;

    [DesignerField]
    private Slider? _volume = null;

    [DesignerField]
    private Image? _soundIcon = null;

    [DesignerField]
    private Image? _vibrationIcon = null;

    [DesignerField]
    private FeedbackPlayer? _tapFeedback = null;

    [DesignerField]
    private FeedbackPlayer? _fadeIn = null;

    [DesignerField]
    private GameObject? _panel = null;

    [DesignerField]
    private WorldBar? _worldBar = null;

    public void CountClick()
    {
        _clicks++;
        if (_clickCount is not null)
        {
            _clickCount.Text = _clicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        _tapFeedback?.Play();
    }

    public void ToggleSound()
    {
        _soundOn = !_soundOn;
        // Reads the slider afresh, since moves made while muted were not applied. Without a
        // slider, sound comes back at 1.
        World.Audio.ListenerVolume = _soundOn ? _volume?.Value ?? 1f : 0f;
        if (_soundIcon is not null)
        {
            _soundIcon.Sprite = _soundOn ? Sprites.SoundOn : Sprites.SoundOff;
        }
    }

    public void ToggleVibration()
    {
        World.Haptics.Enabled = !World.Haptics.Enabled;
        World.Haptics.Play(HapticKind.Success);
        if (_vibrationIcon is not null)
        {
            _vibrationIcon.Sprite = World.Haptics.Enabled ? Sprites.VibrationOn : Sprites.VibrationOff;
        }
    }

    public void ClosePanel()
    {
        if (_panel?.GetComponent<Animator>() is not { } animator)
        {
            return;
        }

        animator.Play("Close");
        StartRoutine(ReopenLater());
    }

    void IUpdatable.Update()
    {
        // One cycle lasts 3.6 seconds: the bar fills for 3, then stays full for 0.6. The remainder
        // keeps any overshoot for the next cycle.
        _barTime = (_barTime + Time.DeltaTime) % (BarSeconds + 0.6f);
        var progress = Math.Min(1f, _barTime / BarSeconds);
        if (_loadingFill is not null)
        {
            _loadingFill.FillAmount = progress;
        }

        if (_worldBar is not null)
        {
            // Drains as the loading bar fills, from 1 down to 0.3; half progress gives 0.65.
            _worldBar.FillAmount = 1f - (progress * 0.7f);
        }

        var percent = (int)MathF.Round(progress * 100f);
        // Compares whole percentages so that the caption string is built only when the shown
        // number changes, not every frame.
        if (percent != _shownPercent && _loadingCaption is not null)
        {
            _shownPercent = percent;
            _loadingCaption.Text = $"LOADING {percent}%";
        }

        var volume = (int)MathF.Round((_volume?.NormalizedValue ?? 0f) * 100f);
        if (volume != _shownVolume && _volumeCaption is not null)
        {
            _shownVolume = volume;
            _volumeCaption.Text = $"VOLUME {volume}%";
            // While muted, a new slider position is still recorded and shown, but the listener
            // stays at 0 until ToggleSound turns sound on.
            if (_soundOn)
            {
                World.Audio.ListenerVolume = volume / 100f;
            }
        }
    }

    protected override void Start() => _fadeIn?.Play();

    private IEnumerator<Wait> ReopenLater()
    {
        yield return Wait.Seconds(1.2f);
        _panel?.SetActive(true);
    }
}
