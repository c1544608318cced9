namespace Dashfire.Engine.UI;

/// <summary>
/// The names of the built-in sprites. They are vector icons drawn by the renderer, so the game
/// needs no image files; an <see cref="Image"/> names one in <see cref="Image.Sprite"/>.
/// </summary>
public static class Sprites
{
    public const string Coin = "coin";
    public const string Gear = "gear";
    public const string SoundOn = "sound-on";
    public const string SoundOff = "sound-off";
    public const string VibrationOn = "vibration-on";
    public const string VibrationOff = "vibration-off";
    public const string Play = "play";
    public const string Restart = "restart";
    public const string ArrowLeft = "arrow-left";
    public const string ArrowRight = "arrow-right";
    public const string Heart = "heart";
    public const string Star = "star";
    public const string Lock = "lock";
    public const string Circle = "circle";
    public const string Shield = "shield";
    public const string Globe = "globe";

    /// <summary>Every built-in sprite name.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Coin, Gear, SoundOn, SoundOff, VibrationOn, VibrationOff, Play, Restart, ArrowLeft, ArrowRight, Heart, Star, Lock, Circle, Shield, Globe,
    ];

    public static bool IsKnown(string name) => All.Contains(name);
}
