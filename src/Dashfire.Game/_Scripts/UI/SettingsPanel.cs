using Dashfire.Engine.Core;
using Dashfire.Engine.Services;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// The player's settings on screen: music and effects sliders, the display mode, vsync, smooth
/// edges (multisampling, from the next start) and the "reduce camera shake" switch. It edits the world's <see cref="PlayerSettings"/>; the host keeps
/// them in the settings file and applies the window ones. Shown by activating its own object.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>How far the minus and plus buttons move a volume (they serve keyboard and pad players).</summary>
    public const float VolumeStep = 0.1f;

    [DesignerField(NotEmpty = true)]
    private Slider _musicSlider = null!;

    [DesignerField(NotEmpty = true)]
    private Slider _effectsSlider = null!;

    [DesignerField(NotEmpty = true)]
    private Label _displayModeLabel = null!;

    [DesignerField(NotEmpty = true)]
    private Label _vSyncLabel = null!;

    [DesignerField(NotEmpty = true)]
    private Label _shakeLabel = null!;

    [DesignerField(NotEmpty = true)]
    private Label _edgesLabel = null!;

    public bool IsOpen => GameObject.ActiveSelf;

    private PlayerSettings Settings => World.Services.Settings;

    public void Open() => GameObject.SetActive(true);

    /// <summary>The back button.</summary>
    public void Close() => GameObject.SetActive(false);

    public void MusicUp() => StepVolume(_musicSlider, VolumeStep);

    public void MusicDown() => StepVolume(_musicSlider, -VolumeStep);

    public void EffectsUp() => StepVolume(_effectsSlider, VolumeStep);

    public void EffectsDown() => StepVolume(_effectsSlider, -VolumeStep);

    public void ToggleDisplayMode()
    {
        Settings.DisplayMode = Settings.DisplayMode == DisplayMode.Windowed ? DisplayMode.BorderlessFullscreen : DisplayMode.Windowed;
        Refresh();
    }

    public void ToggleVSync()
    {
        Settings.VSync = !Settings.VSync;
        Refresh();
    }

    /// <summary>Multisampling is chosen when the window opens, so the choice shows from the next start.</summary>
    public void ToggleSmoothEdges()
    {
        Settings.Msaa = !Settings.Msaa;
        Refresh();
    }

    public void ToggleReduceCameraShake()
    {
        Settings.ReduceCameraShake = !Settings.ReduceCameraShake;
        Refresh();
    }

    protected override void OnEnable()
    {
        _musicSlider.ValueChanged += OnMusicChanged;
        _effectsSlider.ValueChanged += OnEffectsChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        _musicSlider.ValueChanged -= OnMusicChanged;
        _effectsSlider.ValueChanged -= OnEffectsChanged;
    }

    private void OnMusicChanged(float value) => Settings.MusicVolume = value;

    private void OnEffectsChanged(float value) => Settings.EffectsVolume = value;

    // Through the slider, so the bar and the setting move together; rounded so ten steps land on 0 and 1 exactly.
    private static void StepVolume(Slider slider, float step) => slider.Value = MathF.Round((slider.Value + step) * 10f) / 10f;

    private void Refresh()
    {
        var settings = Settings;
        _musicSlider.SetValueWithoutNotify(settings.MusicVolume);
        _effectsSlider.SetValueWithoutNotify(settings.EffectsVolume);
        _displayModeLabel.Text = settings.DisplayMode == DisplayMode.Windowed ? "WINDOWED" : "FULLSCREEN";
        _vSyncLabel.Text = settings.VSync ? "VSYNC: ON" : "VSYNC: OFF";
        _shakeLabel.Text = settings.ReduceCameraShake ? "SHAKE: LOW" : "SHAKE: FULL";
        _edgesLabel.Text = settings.Msaa ? "EDGES: SMOOTH" : "EDGES: SHARP";
    }
}
