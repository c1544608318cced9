using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;

namespace Dashfire.Game;

/// <summary>
/// The gateway to device haptics: <see cref="PlayHaptic"/> plays a preset through the haptics
/// platform while <see cref="IsHapticEnabled"/> is open. The platform's own global switch (the
/// settings menu's vibration switch) still applies on top.
/// </summary>
public sealed class HapticManager : Component
{
    private static Haptics? _haptics;

    /// <summary>The gate of <see cref="PlayHaptic"/>; nothing in the game closes it.</summary>
    public static bool IsHapticEnabled { get; set; } = true;

    /// <summary>Points <see cref="PlayHaptic"/> at a world's haptics; the game does this when it makes its world.</summary>
    public static void Bind(Haptics haptics)
    {
        ArgumentNullException.ThrowIfNull(haptics);
        _haptics = haptics;
    }

    /// <summary>Plays a preset haptic kind, unless the gate is shut.</summary>
    /// <exception cref="InvalidOperationException">No world's haptics were bound.</exception>
    public static void PlayHaptic(HapticKind hapticType)
    {
        if (!IsHapticEnabled)
        {
            return;
        }

        var haptics = _haptics
            ?? throw new InvalidOperationException($"{nameof(HapticManager)} is not bound to a world's haptics; create the world with {nameof(DashfireGame)}.{nameof(DashfireGame.CreateWorld)}.");
        haptics.Play(hapticType);
    }
}
