using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Raylib_cs;

namespace Dashfire.Desktop;

/// <summary>
/// The desktop's vibration motor: each haptic the game plays (with the vibration switch on) rumbles
/// the first gamepad, where one is connected and its driver supports rumble; without one nothing happens.
/// </summary>
internal sealed class GamepadRumble
{
    private const int Gamepad = 0;

    private int _seen;

    /// <summary>Call once a frame after the world's update, from the window's thread.</summary>
    public void Update(World world)
    {
        var haptics = world.Haptics;
        if (haptics.PlayedCount == _seen)
        {
            return;
        }

        _seen = haptics.PlayedCount;
        if (haptics.LastPlayed is not { } kind || !Raylib.IsGamepadAvailable(Gamepad))
        {
            return;
        }

        var (low, high, seconds) = Strength(kind);
        Raylib.SetGamepadVibration(Gamepad, low, high, seconds);
    }

    // Low-frequency (heavy) motor, high-frequency (sharp) motor, and how long the pulse lasts.
    private static (float Low, float High, float Seconds) Strength(HapticKind kind) => kind switch
    {
        HapticKind.Selection => (0f, 0.25f, 0.04f),
        HapticKind.Success => (0.3f, 0.5f, 0.15f),
        HapticKind.Warning => (0.5f, 0.4f, 0.2f),
        HapticKind.Failure => (0.8f, 0.3f, 0.3f),
        HapticKind.LightImpact => (0.15f, 0.35f, 0.06f),
        HapticKind.MediumImpact => (0.45f, 0.45f, 0.1f),
        HapticKind.HeavyImpact => (0.9f, 0.5f, 0.16f),
        HapticKind.RigidImpact => (0.3f, 0.8f, 0.08f),
        HapticKind.SoftImpact => (0.5f, 0.1f, 0.14f),
        _ => (0f, 0f, 0f),
    };
}
