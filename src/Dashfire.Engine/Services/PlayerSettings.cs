namespace Dashfire.Engine.Services;

/// <summary>How the game window is shown.</summary>
public enum DisplayMode
{
    Windowed,
    BorderlessFullscreen,
}

/// <summary>
/// The player's own settings: the window, vsync, the graphics quality, the music and effects volumes
/// and the camera shake. The settings panel changes them, the world applies the sound and shake ones at the start
/// of each frame, and the desktop host applies the window ones and keeps them in a file.
/// <see cref="Revision"/> grows with every change, so appliers only act when something changed.
/// </summary>
public sealed class PlayerSettings
{
    public const int MinWindowSize = 240;
    public const int MaxWindowSize = 16384;
    public const float ReducedShakeScale = 0.25f;
    public const float MinRenderScale = 0.25f;

    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private bool _reduceCameraShake;
    private bool _vSync = true;
    private DisplayMode _displayMode = DisplayMode.Windowed;
    private WindowPlacement _window = WindowPlacement.Default;
    private bool _msaa;
    private float _renderScale = 1f;

    public int Revision { get; private set; }

    /// <summary>0 to 1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => Set(ref _musicVolume, ClampVolume(value, _musicVolume));
    }

    /// <summary>0 to 1.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => Set(ref _effectsVolume, ClampVolume(value, _effectsVolume));
    }

    public bool ReduceCameraShake
    {
        get => _reduceCameraShake;
        set => Set(ref _reduceCameraShake, value);
    }

    public bool VSync
    {
        get => _vSync;
        set => Set(ref _vSync, value);
    }

    public DisplayMode DisplayMode
    {
        get => _displayMode;
        set => Set(ref _displayMode, Enum.IsDefined(value) ? value : _displayMode);
    }

    /// <summary>Smooth edges with 4× multisampling; takes effect when the window opens.</summary>
    public bool Msaa
    {
        get => _msaa;
        set => Set(ref _msaa, value);
    }

    /// <summary>The 3-D world's share of the window's pixels along each side, <see cref="MinRenderScale"/> to 1; takes effect when the window opens.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => Set(ref _renderScale, float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : _renderScale);
    }

    /// <summary>The window's size and position while windowed; a position of null lets the system place it.</summary>
    public WindowPlacement Window
    {
        get => _window;
        set => Set(ref _window, value.Clamped());
    }

    /// <summary>The camera noise scale that <see cref="ReduceCameraShake"/> stands for.</summary>
    public float ShakeScale => _reduceCameraShake ? ReducedShakeScale : 1f;

    /// <summary>Takes every value of <paramref name="other"/>; one change for all of them.</summary>
    public void CopyFrom(PlayerSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _musicVolume = other._musicVolume;
        _effectsVolume = other._effectsVolume;
        _reduceCameraShake = other._reduceCameraShake;
        _vSync = other._vSync;
        _displayMode = other._displayMode;
        _window = other._window;
        _msaa = other._msaa;
        _renderScale = other._renderScale;
        Revision++;
    }

    private static float ClampVolume(float value, float current) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : current;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        Revision++;
    }
}

/// <summary>A window's size in pixels and its top-left corner on the desktop (null: wherever the system puts it).</summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y)
{
    public static WindowPlacement Default { get; } = new(540, 960, null, null);

    public WindowPlacement Clamped() => this with
    {
        Width = Math.Clamp(Width, PlayerSettings.MinWindowSize, PlayerSettings.MaxWindowSize),
        Height = Math.Clamp(Height, PlayerSettings.MinWindowSize, PlayerSettings.MaxWindowSize),
    };
}
