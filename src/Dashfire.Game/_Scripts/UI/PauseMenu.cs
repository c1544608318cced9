using Dashfire.Engine.Core;
using Dashfire.Engine.Input;

namespace Dashfire.Game;

/// <summary>
/// The level's pause: Escape, P or the pad's Start open the panel, and so does the window losing
/// focus; game time stops and the music falls silent until the player resumes (the same keys, or
/// the panel's resume button). Regaining focus does not resume on its own. While the settings
/// panel is open over the pause panel, those keys close the settings first.
/// </summary>
public sealed class PauseMenu : Component, IUpdatable
{
    public const string MainMenuScene = "MainMenu";

    [DesignerField(NotEmpty = true)]
    private GameObject _panel = null!;

    [DesignerField(NotEmpty = true)]
    private SettingsPanel _settingsPanel = null!;

    private float _timeScaleBeforePause = 1f;
    private bool _hadFocus;

    public bool IsPaused { get; private set; }

    public void Update()
    {
        var focusLost = _hadFocus && !Input.HasFocus;
        _hadFocus = Input.HasFocus;
        if (!IsPaused)
        {
            if (focusLost)
            {
                Log.Info("Paused: the window lost focus.");
                Pause();
            }
            else if (PausePressed())
            {
                Pause();
            }

            return;
        }

        // Whatever else held the game when the pause began (an advertisement, a prompt) may let go
        // behind the panel: the pause keeps holding, and resuming gives back what it let go to.
        if (Time.TimeScale != 0f)
        {
            _timeScaleBeforePause = Time.TimeScale;
            Time.TimeScale = 0f;
        }

        if (!PausePressed() && !Input.WasPadButtonPressedThisFrame(PadButton.B))
        {
            return;
        }

        if (_settingsPanel.IsOpen)
        {
            _settingsPanel.Close();
        }
        else
        {
            Resume();
        }
    }

    public void Pause()
    {
        if (IsPaused)
        {
            return;
        }

        IsPaused = true;
        _timeScaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        World.Audio.MusicPaused = true;
        _panel.SetActive(true);
    }

    /// <summary>The resume button.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        _settingsPanel.Close();
        _panel.SetActive(false);
        Time.TimeScale = _timeScaleBeforePause;
        World.Audio.MusicPaused = false;
    }

    /// <summary>The restart button: the level starts again behind the fade, which needs game time running.</summary>
    public void Restart()
    {
        Resume();
        ScenesManager.RestartCurrentScene();
    }

    /// <summary>The settings button.</summary>
    public void OpenSettings() => _settingsPanel.Open();

    /// <summary>The main menu button.</summary>
    public void MainMenu()
    {
        Resume();
        Scenes.LoadScene(MainMenuScene);
    }

    protected override void Awake()
    {
        _panel?.SetActive(false);
    }

    // A window that never had focus (started behind another) has lost nothing: only a change pauses.
    protected override void Start() => _hadFocus = Input.HasFocus;

    // A scene replaced while paused (a developer key, a reload) must not leave the next one frozen.
    protected override void OnDestroy() => Resume();

    private bool PausePressed() =>
        Input.WasPressedThisFrame(Key.Escape) || Input.WasPressedThisFrame(Key.P) || Input.WasPadButtonPressedThisFrame(PadButton.Start);
}
