using Dashfire.Engine.Core;
using Dashfire.Engine.Tweens;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// The fold-out settings menu. The settings button (outside the menu) calls
/// <see cref="SwitchSettingsMenu"/>: five buttons slide from the menu's own position to their open
/// points and back. The sound button sets the master volume, the vibration button the haptics
/// switch, and both swap their icons; the privacy button opens the policy page; the language and
/// restart buttons are only moved (what they do on click is scene data). Folded, the buttons are
/// hidden under the settings button, so they are switched off until the menu opens again.
/// <para>The player's sound and vibration choices are kept in the preferences store, so a new menu
/// starts from the stored choice and applies it.</para>
/// </summary>
public sealed class SettingsMenu : Component
{
    /// <summary>Preferences key of the sound choice: 1 on, 0 off (absent is on).</summary>
    public const string SoundPreferenceKey = "SoundEnabled";

    /// <summary>Preferences key of the vibration choice: 1 on, 0 off (absent is on).</summary>
    public const string VibrationPreferenceKey = "VibrationEnabled";

    private const int ButtonCount = 5;

    [DesignerField]
    private float _openTime = 1f;

    [DesignerField(NotEmpty = true)]
    private Button _soundButton = null!;

    [DesignerField]
    private string _enabledSoundSprite = Sprites.SoundOn;

    [DesignerField]
    private string _disabledSoundSprite = Sprites.SoundOff;

    [DesignerField(NotEmpty = true)]
    private Button _vibroButton = null!;

    [DesignerField]
    private string _enabledVibroSprite = Sprites.VibrationOn;

    [DesignerField]
    private string _disabledVibroSprite = Sprites.VibrationOff;

    [DesignerField(NotEmpty = true)]
    private Button _langButton = null!;

    [DesignerField]
    private string _engLangSprite = "";

    [DesignerField]
    private string _rusLangSprite = "";

    [DesignerField(NotEmpty = true)]
    private Button _restartButton = null!;

    [DesignerField(NotEmpty = true)]
    private Button _ppButton = null!;

    [DesignerField]
    private List<Transform> _pointsForButtons = [];

    /// <summary>The privacy-policy page; a setting of the app, kept with the menu's template.</summary>
    [DesignerField]
    private string _privacyPolicyAddress = "";

    private readonly Button?[] _buttons = new Button?[ButtonCount];
    private readonly Action[] _hideFolded = new Action[ButtonCount];
    private bool _isOpen;
    private bool _volumeEnable = true;
    private bool _vibroEnable = true;

    public bool IsOpen => _isOpen;

    /// <summary>The language icons; the menu itself never switches a language.</summary>
    public string EnglishLanguageSprite => _engLangSprite;

    public string RussianLanguageSprite => _rusLangSprite;

    public bool IsSoundEnabled => _volumeEnable;

    public bool IsVibrationEnabled => _vibroEnable;

    /// <summary>Opens the menu when closed, closes it when open. A press while the buttons move sends them on from where they are: the last press decides.</summary>
    public void SwitchSettingsMenu()
    {
        var anchor = Transform.Position;
        for (var i = 0; i < ButtonCount; i++)
        {
            var button = _buttons[i];
            var point = i < _pointsForButtons.Count ? _pointsForButtons[i] : null;
            if (button is null || (!_isOpen && point is null))
            {
                continue;
            }

            // The move under way ends here, so an earlier fold never hides a button sent out again.
            button.Transform.KillTweens();
            if (_isOpen)
            {
                button.Transform.MoveTo(anchor, _openTime).OnComplete(_hideFolded[i]);
            }
            else
            {
                button.GameObject.SetActive(true);
                // Read now, so open points that moved since the last press are honoured.
                button.Transform.MoveTo(point!.Position, _openTime);
            }
        }

        _isOpen = !_isOpen;
    }

    /// <summary>Flips the master sound: volume 0 and the off icon, or volume 1 and the on icon.</summary>
    public void SwitchSound()
    {
        _volumeEnable = !_volumeEnable;
        ApplySound();
        World.Preferences.SetInt(SoundPreferenceKey, _volumeEnable ? 1 : 0);
    }

    /// <summary>Flips the vibration: the haptics platform's switch and the icon follow.</summary>
    public void SwitchVibro()
    {
        _vibroEnable = !_vibroEnable;
        ApplyVibration();
        World.Preferences.SetInt(VibrationPreferenceKey, _vibroEnable ? 1 : 0);
    }

    /// <summary>Opens the privacy-policy page with the system's handler for addresses.</summary>
    public void ShowPolicy()
    {
        Log.Info($"Opening the privacy policy: {_privacyPolicyAddress}");
        if (!World.App.OpenUrl(_privacyPolicyAddress))
        {
            Log.Warning("The privacy policy could not be opened.");
        }
    }

    protected override void Awake()
    {
        _buttons[0] = _soundButton;
        _buttons[1] = _vibroButton;
        _buttons[2] = _langButton;
        _buttons[3] = _ppButton;
        _buttons[4] = _restartButton;
        if (_pointsForButtons.Count < ButtonCount || _pointsForButtons.Any(point => point is null))
        {
            Log.Error($"{nameof(SettingsMenu)} on '{Transform.PathFromRoot}': {nameof(_pointsForButtons)} needs {ButtonCount} open points (sound, vibration, language, privacy, restart), it has {_pointsForButtons.Count(point => point is not null)}; buttons without a point stay folded.");
        }

        _volumeEnable = World.Preferences.GetInt(SoundPreferenceKey, 1) != 0;
        _vibroEnable = World.Preferences.GetInt(VibrationPreferenceKey, 1) != 0;
        ApplySound();
        ApplyVibration();
        for (var i = 0; i < ButtonCount; i++)
        {
            var index = i;
            _hideFolded[i] = () => _buttons[index]?.GameObject.SetActive(false);
        }
    }

    // Hidden under the settings button, folded buttons would only cost drawing.
    protected override void Start()
    {
        if (_isOpen)
        {
            return;
        }

        foreach (var button in _buttons)
        {
            button?.GameObject.SetActive(false);
        }
    }

    private void ApplySound()
    {
        World.Audio.ListenerVolume = _volumeEnable ? 1f : 0f;
        SetIcon(_soundButton, _volumeEnable ? _enabledSoundSprite : _disabledSoundSprite);
    }

    private void ApplyVibration()
    {
        World.Haptics.Enabled = _vibroEnable;
        SetIcon(_vibroButton, _vibroEnable ? _enabledVibroSprite : _disabledVibroSprite);
    }

    private static void SetIcon(Button? button, string sprite)
    {
        if (button is not null && ButtonIcon.Find(button) is { } icon)
        {
            icon.Sprite = sprite;
        }
    }
}
