namespace Dashfire.Engine.Services.Consent;

/// <summary>Where the user stands on consent.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,

    /// <summary>The user must be asked.</summary>
    Required = 2,
    Obtained = 3,
}

/// <summary>The region a test device pretends to be in.</summary>
public enum DebugGeography
{
    Disabled = 0,
    EEA = 1,
    NotEEA = 2,
}

/// <summary>Settings that make a test device behave as if it were somewhere else.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; init; }

    /// <summary>Hashed identifiers of the devices the settings apply to.</summary>
    public IReadOnlyList<string> TestDeviceHashedIds { get; init; } = [];
}

/// <summary>What a consent information update is asked with.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }

    public ConsentDebugSettings? ConsentDebugSettings { get; init; }
}

/// <summary>Why a consent step failed.</summary>
public sealed record FormError(int ErrorCode, string Message)
{
    public const int Internal = 1;
    public const int Network = 2;
    public const int InvalidOperation = 3;

    public override string ToString() => $"Code {ErrorCode}: {Message}";
}

/// <summary>A loaded consent form; shown once per load.</summary>
public interface IConsentForm
{
    /// <summary>Shows the form; <paramref name="onDismissed"/> runs once when the user closes it, or with an error.</summary>
    void Show(Action<FormError?> onDismissed);
}

/// <summary>The user-consent platform that goes with the advertising one.</summary>
public interface IConsentPlatform
{
    /// <summary>Updates what is known about the user's consent; the completion runs once, with an error or none.</summary>
    void Update(ConsentRequestParameters request, Action<FormError?> onUpdated);

    /// <summary>Whether a form can be loaded for this user (known after an update).</summary>
    bool IsConsentFormAvailable();

    /// <summary>Loads a form; the completion runs once with the form, or with an error.</summary>
    void LoadConsentForm(Action<IConsentForm?, FormError?> onLoaded);

    ConsentStatus ConsentStatus { get; }
}
