namespace Dashfire.Engine.Feedback;

/// <summary>The preset haptic kinds, in the haptics platform's order.</summary>
public enum HapticKind
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
    None,
}

/// <summary>
/// The haptics stand-in: plays preset haptic kinds behind a global on/off switch. A desktop has
/// no vibration motor, so playing only counts and tells <see cref="Played"/> listeners (the window
/// may flash a small indicator).
/// </summary>
public sealed class Haptics
{
    /// <summary>The global haptics switch (the settings menu's vibration switch); on at start.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Haptics played since the start, with the switch on and a kind other than None.</summary>
    public int PlayedCount { get; private set; }

    public HapticKind? LastPlayed { get; private set; }

    /// <summary>Raised for every haptic actually played.</summary>
    public event Action<HapticKind>? Played;

    /// <summary>Plays a preset; nothing happens while switched off or for <see cref="HapticKind.None"/>.</summary>
    public void Play(HapticKind kind)
    {
        // A range check: Enum.IsDefined builds the enum's name table on its first call, mid-play.
        if (kind is < HapticKind.Selection or > HapticKind.None)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a haptic kind.");
        }

        if (!Enabled || kind == HapticKind.None)
        {
            return;
        }

        PlayedCount++;
        LastPlayed = kind;
        Played?.Invoke(kind);
    }
}
