/*
 * Checks the two ways of building the engine's services: over a data folder, where preferences and
 * saves persist, and in memory, where each instance starts empty. A recording launcher stands in
 * for the system one, so no test opens a real page.
 */
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Services;

public sealed class EngineServicesTests
{
    [Fact]
    public void A_data_folder_keeps_preferences_and_saves_in_their_own_files_across_restarts()
    {
        using var folder = new TempFolder();
        var log = new Log();
        var first = Open(folder.FullPath, log);

        first.Preferences.SetInt("volume", 4);
        first.Saves.Save("best", 900);
        // Stores write behind, so without this flush the second instance could read the files
        // before the values reach them.
        first.FlushStores();
        var second = Open(folder.FullPath, log);

        Assert.Equal(["preferences.json", "save.json"], folder.FileNames());
        Assert.Equal(4, second.Preferences.GetInt("volume"));
        Assert.Equal(900, second.Saves.Load("best", 0));
        // Each key is looked up in the other store too, which shows that the two do not share
        // values.
        Assert.False(second.Preferences.HasKey("best"));
        Assert.Equal(-1, second.Saves.Load("volume", -1));
    }

    [Fact]
    public void In_memory_services_record_opened_links_and_read_as_offline()
    {
        var launcher = new RecordingUrlLauncher();
        var services = EngineServices.InMemory(new Log(), new ManualClock(), new RandomGenerator(1), launcher);

        services.App.OpenUrl("market://details?id=com.example");

        // The market link reaches the launcher as the matching web page, with the id carried over.
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.example"], launcher.Launched);
        Assert.False(services.App.IsInternetReachable);
    }

    [Fact]
    public void In_memory_stores_are_separate_per_instance()
    {
        var log = new Log();
        var first = EngineServices.InMemory(log, new ManualClock(), new RandomGenerator(1));
        var second = EngineServices.InMemory(log, new ManualClock(), new RandomGenerator(1));

        first.Saves.Save("best", 5);

        Assert.Equal(0, second.Saves.Load("best", 0));
    }

    /// <summary>
    /// Calling this twice on one folder acts as a restart: the second result knows only what is on
    /// disk.
    /// </summary>
    private static EngineServices Open(string folder, Log log) =>
        EngineServices.ForDataFolder(folder, log, new ManualClock(), new RandomGenerator(1), new RecordingUrlLauncher());
}
