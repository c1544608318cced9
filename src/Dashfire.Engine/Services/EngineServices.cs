using Dashfire.Engine.Services.Advertising;
using Dashfire.Engine.Services.Consent;

namespace Dashfire.Engine.Services;

/// <summary>Everything the engine hands to game code, built once by the host.</summary>
public sealed class EngineServices
{
    public const string PreferencesFileName = "preferences.json";
    public const string SaveFileName = "save.json";

    public EngineServices(Log log, IClock clock, PreferencesStore preferences, SaveStore saves, RandomGenerator random, IAppServices app)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(saves);
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(app);
        Log = log;
        Clock = clock;
        Preferences = preferences;
        Saves = saves;
        Random = random;
        App = app;
        Advertising = new LocalAdvertisingPlatform();
        Consent = new LocalConsentPlatform(preferences);
    }

    public Log Log { get; }

    public IClock Clock { get; }

    public PreferencesStore Preferences { get; }

    public SaveStore Saves { get; }

    /// <summary>Waits until both stores' changes are on disk; call before the process ends.</summary>
    public void FlushStores()
    {
        Preferences.Flush();
        Saves.Flush();
    }

    public RandomGenerator Random { get; }

    public IAppServices App { get; }

    /// <summary>The advertising platform: the local one (default settings) unless the host sets another.</summary>
    public IAdvertisingPlatform Advertising { get; set; }

    /// <summary>The user-consent platform: the local one (default settings) unless the host sets another.</summary>
    public IConsentPlatform Consent { get; set; }

    /// <summary>The player's settings, defaults until the host loads its file into them.</summary>
    public PlayerSettings Settings { get; } = new();

    /// <summary>Services whose stores live as <see cref="PreferencesFileName"/> and <see cref="SaveFileName"/> in <paramref name="folder"/>.</summary>
    public static EngineServices ForDataFolder(
        string folder,
        Log log,
        IClock clock,
        RandomGenerator random,
        IUrlLauncher launcher,
        string applicationId = AppServices.DefaultApplicationId,
        Func<bool>? internetCheck = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        return new EngineServices(
            log,
            clock,
            new PreferencesStore(Path.Combine(folder, PreferencesFileName), log),
            new SaveStore(Path.Combine(folder, SaveFileName), log),
            random,
            new AppServices(log, launcher, applicationId, internetCheck));
    }

    /// <summary>
    /// Services that touch no disk and open nothing. Pass a launcher to see which addresses
    /// were opened; the network reads as down unless <paramref name="internetCheck"/> says otherwise.
    /// </summary>
    public static EngineServices InMemory(
        Log log,
        IClock clock,
        RandomGenerator random,
        RecordingUrlLauncher? launcher = null,
        Func<bool>? internetCheck = null)
    {
        return new EngineServices(
            log,
            clock,
            PreferencesStore.InMemory(log),
            SaveStore.InMemory(log),
            random,
            new AppServices(log, launcher ?? new RecordingUrlLauncher(), AppServices.DefaultApplicationId, internetCheck ?? (() => false)));
    }
}
