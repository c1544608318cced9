/*
 * Click handlers change state at once, while a per-update poll refreshes the bars, captions and
 * volume. The scene builder assigns the component references, and each is checked for null, so a
 * missing one skips only what depends on it. The mute flag joins the two paths, because both the
 * sound toggle and the slider poll write the listener volume.
 */
using Dashfire.Engine.Animation;
using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Routines;
using Dashfire.Engine.UI;

namespace Dashfire.Desktop.Ui;

/// <summary>The behaviour of the "ui-test" scene: counts clicks, runs the bar, follows the slider, toggles the icons.</summary>
internal sealed class UiTestDriver : Component, IUpdatable
{
    private const float BarSeconds = 3f;

    private int _clicks;
    /// <summary>
    /// Minus one matches no real percentage, so the first update writes the caption even at 0%.
    /// </summary>
    private int _shownPercent = -1;
    private int _shownVolume = -1;
    private float _barTime;
    private bool _soundOn = true;

    public Label? ClickCount { get; set; }

    public Label? LoadingCaption { get; set; }

    public Image? LoadingFill { get; set; }

    public Label? VolumeCaption { get; set; }

    public Slider? Volume { get; set; }

    public Image? SoundIcon { get; set; }

    public Image? VibrationIcon { get; set; }

    public FeedbackPlayer? TapFeedback { get; set; }

    public FeedbackPlayer? FadeIn { get; set; }

    public GameObject? Panel { get; set; }

    public WorldBar? WorldBar { get; set; }

    public void CountClick()
    {
        _clicks++;
        if (ClickCount is not null)
        {
            ClickCount.Text = _clicks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        TapFeedback?.Play();
    }

    public void ToggleSound()
    {
        _soundOn = !_soundOn;
        // Unmuting reads the slider afresh, so a move made while muted takes effect now.
        World.Audio.ListenerVolume = _soundOn ? Volume?.Value ?? 1f : 0f;
        if (SoundIcon is not null)
        {
            SoundIcon.Sprite = _soundOn ? Sprites.SoundOn : Sprites.SoundOff;
        }
    }

    public void ToggleVibration()
    {
        World.Haptics.Enabled = !World.Haptics.Enabled;
        World.Haptics.Play(HapticKind.Success);
        if (VibrationIcon is not null)
        {
            VibrationIcon.Sprite = World.Haptics.Enabled ? Sprites.VibrationOn : Sprites.VibrationOff;
        }
    }

    public void ClosePanel()
    {
        if (Panel?.GetComponent<Animator>() is not { } animator)
        {
            return;
        }

        animator.Play("Close");
        // The routine is started on this component rather than on the panel, which the scene's
        // "Close" animation deactivates after 0.3 s. The panel is switched back on 1.2 s after the
        // click.
        StartRoutine(ReopenLater());
    }

    void IUpdatable.Update()
    {
        // One cycle lasts 3.6 s: 3 s of filling, then 0.6 s held full by the clamp below. At 1.5 s
        // progress is 0.5, which shows 50% and sets the world bar to 0.65.
        _barTime = (_barTime + Time.DeltaTime) % (BarSeconds + 0.6f);
        var progress = Math.Min(1f, _barTime / BarSeconds);
        if (LoadingFill is not null)
        {
            LoadingFill.FillAmount = progress;
        }

        if (WorldBar is not null)
        {
            WorldBar.FillAmount = 1f - (progress * 0.7f);
        }

        var percent = (int)MathF.Round(progress * 100f);
        if (percent != _shownPercent && LoadingCaption is not null)
        {
            _shownPercent = percent;
            LoadingCaption.Text = $"LOADING {percent}%";
        }

        var volume = (int)MathF.Round((Volume?.NormalizedValue ?? 0f) * 100f);
        if (volume != _shownVolume && VolumeCaption is not null)
        {
            _shownVolume = volume;
            VolumeCaption.Text = $"VOLUME {volume}%";
            // While muted, the caption still follows the slider but the listener volume stays at
            // 0.
            if (_soundOn)
            {
                World.Audio.ListenerVolume = volume / 100f;
            }
        }
    }

    protected override void Start() => FadeIn?.Play();

    private IEnumerator<Wait> ReopenLater()
    {
        yield return Wait.Seconds(1.2f);
        Panel?.SetActive(true);
    }
}
