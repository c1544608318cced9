/*
 * Checks deletion and key lookup in PreferencesStore, once through a file that is reopened and
 * once in memory.
 */
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Services;

/// <summary>What only preferences do; the file guarantees are in <see cref="IntStoreTests"/>.</summary>
public sealed class PreferencesStoreTests
{
    [Fact]
    public void A_deleted_key_stays_deleted_after_a_restart()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("preferences.json");
        var log = new Log();
        var store = new PreferencesStore(path, log);
        store.SetInt("volume", 8);
        store.SetInt("sensitivity", 3);

        store.DeleteKey("volume");
        // Deleting a key that was never set must be harmless.
        store.DeleteKey("never.set");
        // Writes the changes out before a second store reads the same path.
        store.Flush();
        var reopened = new PreferencesStore(path, log);

        Assert.False(reopened.HasKey("volume"));
        // The fallback differs from the deleted value 8, so a key that came back would be noticed.
        Assert.Equal(5, reopened.GetInt("volume", 5));
        Assert.True(reopened.HasKey("sensitivity"));
    }

    [Fact]
    public void HasKey_tells_a_stored_default_from_a_missing_key()
    {
        var store = PreferencesStore.InMemory(new Log());

        store.SetInt("volume", 0);

        Assert.True(store.HasKey("volume"));
        Assert.False(store.HasKey("music"));
        // Without a fallback argument a missing key reads as 0, the same as the stored value
        // above, so only HasKey can tell them apart.
        Assert.Equal(0, store.GetInt("music"));
    }
}
