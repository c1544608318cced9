using Dashfire.Engine.Core;
using Dashfire.Engine.Input;
using Dashfire.Engine.Services;
using Raylib_cs;

namespace Dashfire.Desktop;

/// <summary>
/// The player's settings on the desktop: loads them from the data folder's settings file before the
/// window opens, opens the window at the size, place and mode they name, applies changes as the
/// settings panel (or F11) makes them, follows the player's moves and resizes of the window, and
/// writes the file shortly after a change settles and when the game closes.
/// </summary>
internal sealed class WindowSettings
{
    private const double SaveDelaySeconds = 0.5;
    private const int PlacementCheckFrames = 30;

    private readonly PlayerSettings _settings;
    private readonly PlayerSettingsFile _file;
    private readonly bool _vSyncAllowed;
    private int _appliedRevision;
    private int _savedRevision;
    private double _changedAt;
    private int _framesSinceCheck;

    /// <param name="settings">The world's settings, given the stored ones here.</param>
    /// <param name="file">The data folder's settings file, written to from now on.</param>
    /// <param name="stored">What <see cref="Read"/> found in <paramref name="file"/>.</param>
    /// <param name="vSyncAllowed">False when the command line turned vsync off for this run; the stored choice is kept.</param>
    public WindowSettings(PlayerSettings settings, PlayerSettingsFile file, PlayerSettings stored, bool vSyncAllowed)
    {
        _settings = settings;
        _file = file;
        _vSyncAllowed = vSyncAllowed;
        settings.CopyFrom(stored);
        _appliedRevision = _savedRevision = settings.Revision;
    }

    /// <summary>The settings stored in <paramref name="file"/> (the defaults where it has none); any thread may read them.</summary>
    public static PlayerSettings Read(PlayerSettingsFile file)
    {
        var stored = new PlayerSettings();
        file.LoadInto(stored);
        return stored;
    }

    public bool VSync => _vSyncAllowed && _settings.VSync;

    public WindowPlacement Placement => _settings.Window;

    /// <summary>Call once the window is open: puts it where it was and in its mode.</summary>
    public void AfterOpen()
    {
        if (_settings.Window is { X: { } x, Y: { } y })
        {
            Raylib.SetWindowPosition(x, y);
        }

        ApplyDisplayMode();
    }

    /// <summary>Call each frame after the input pump.</summary>
    public void Update(World world)
    {
        var now = world.Time.RealTimeSinceStart;
        if (world.Input.WasPressedThisFrame(Key.F11))
        {
            _settings.DisplayMode = _settings.DisplayMode == DisplayMode.Windowed ? DisplayMode.BorderlessFullscreen : DisplayMode.Windowed;
        }

        if (++_framesSinceCheck >= PlacementCheckFrames)
        {
            _framesSinceCheck = 0;
            FollowWindowPlacement();
        }

        if (_settings.Revision != _appliedRevision)
        {
            _appliedRevision = _settings.Revision;
            _changedAt = now;
            ApplyDisplayMode();
            ApplyVSync();
        }

        if (_savedRevision != _settings.Revision && now - _changedAt >= SaveDelaySeconds)
        {
            Save();
        }
    }

    /// <summary>Call before the window closes.</summary>
    public void BeforeClose()
    {
        FollowWindowPlacement();
        if (_savedRevision != _settings.Revision)
        {
            Save();
        }
    }

    private void Save()
    {
        _savedRevision = _settings.Revision;
        _file.Save(_settings);
    }

    private void FollowWindowPlacement()
    {
        if (_settings.DisplayMode != DisplayMode.Windowed || IsBorderless())
        {
            return;
        }

        var position = Raylib.GetWindowPosition();
        _settings.Window = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)position.X, (int)position.Y);
    }

    private void ApplyDisplayMode()
    {
        var wantBorderless = _settings.DisplayMode == DisplayMode.BorderlessFullscreen;
        if (wantBorderless != IsBorderless())
        {
            // Exclusive fullscreen is unreliable on some desktops; borderless covers the screen the same.
            Raylib.ToggleBorderlessWindowed();
        }

        var window = _settings.Window;
        if (!wantBorderless && (Raylib.GetScreenWidth() != window.Width || Raylib.GetScreenHeight() != window.Height))
        {
            Raylib.SetWindowSize(window.Width, window.Height);
        }
    }

    private void ApplyVSync()
    {
        if (VSync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private static bool IsBorderless() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
}
