/*
 * Runs the same file checks against both integer stores, through IntStoreFixture, which hides
 * which one is in use. A typical test prepares the file, calls Open, sets values and calls Open
 * again: the fixture flushes the old store and builds a new one, so later reads come from disk.
 * Results are judged by the values, the files left in the folder and the entries in the log sink.
 * The last test uses SaveStore directly, because the fixture's Set waits for each write and so
 * cannot produce a burst.
 */
using System.Text;
using System.Text.Json;
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Services;

/// <summary>File guarantees shared by <see cref="PreferencesStore"/> and <see cref="SaveStore"/>.</summary>
public sealed class IntStoreTests
{
    public static TheoryData<StoreKind> Kinds => [StoreKind.Preferences, StoreKind.Saves];

    /// <summary>
    /// File contents a store must reject, keyed by a name that the theory rows carry in place of
    /// the bytes. The oversized entry is valid JSON, 11 bytes followed by 1,048,576 spaces, so only
    /// a size limit can reject it. The bytes 0xFF and 0xFE do not occur in valid UTF-8.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Damage = new()
    {
        ["garbage bytes"] = [0x00, 0xFF, 0x13, 0x37, 0xC0, 0xDE],
        ["empty file"] = [],
        ["truncated object"] = "{\n  \"best\": 120,\n  \"coi"u8.ToArray(),
        ["truncated after a value"] = "{\"best\": 120,"u8.ToArray(),
        ["array instead of object"] = "[1, 2, 3]"u8.ToArray(),
        ["bare number"] = "42"u8.ToArray(),
        ["null"] = "null"u8.ToArray(),
        ["larger than a store can be"] = [.. "{\"best\": 1}"u8, .. Enumerable.Repeat((byte)' ', 1 << 20)],
        ["invalid UTF-8 in a key"] = [(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}'],
    };

    /// <summary>
    /// Pairs each store kind with each kind of damage: 2 × 9 = 18 cases. Entries added to Damage or
    /// StoreKind join in without a change here.
    /// </summary>
    public static TheoryData<StoreKind, string> KindsAndDamage()
    {
        var data = new TheoryData<StoreKind, string>();
        foreach (var kind in Enum.GetValues<StoreKind>())
        {
            foreach (var damage in Damage.Keys)
            {
                data.Add(kind, damage);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_survive_a_restart(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind);
        fixture.Open();
        fixture.Set("best", 1200);
        fixture.Set("coins", -5);
        // A second write to the same key must replace the first, so 7 is expected after the
        // restart and not -5.
        fixture.Set("coins", 7);
        fixture.Set("extremes.low", int.MinValue);
        fixture.Set("extremes.high", int.MaxValue);
        fixture.Set("quote\"and\\slash", 1);
        fixture.Set("ключ ✓", 2);
        // An empty string is a valid key, distinct from a missing one.
        fixture.Set("", 3);

        // From here on a new store answers, so the values below must have come through the file.
        fixture.Open();

        Assert.Equal(1200, fixture.Get("best"));
        Assert.Equal(7, fixture.Get("coins"));
        Assert.Equal(int.MinValue, fixture.Get("extremes.low"));
        Assert.Equal(int.MaxValue, fixture.Get("extremes.high"));
        Assert.Equal(1, fixture.Get("quote\"and\\slash"));
        Assert.Equal(2, fixture.Get("ключ ✓"));
        Assert.Equal(3, fixture.Get(""));
        Assert.Equal(-1, fixture.Get("never.set"));
        Assert.Empty(fixture.Sink.Entries);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Keys_are_case_sensitive(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind);
        fixture.Open();
        fixture.Set("Best", 1);
        fixture.Set("best", 2);

        fixture.Open();

        Assert.Equal(1, fixture.Get("Best"));
        Assert.Equal(2, fixture.Get("best"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_missing_file_gives_defaults_quietly_and_is_not_created_by_reading(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind);
        fixture.Open();

        Assert.Equal(9, fixture.Get("best", 9));
        Assert.Empty(fixture.Sink.Entries);
        // Opening and reading must leave the folder empty; only a write may create the file.
        Assert.Empty(fixture.Folder.FileNames());
    }

    [Theory]
    [MemberData(nameof(KindsAndDamage))]
    public void A_damaged_file_gives_defaults_is_kept_aside_and_logs_one_warning(StoreKind kind, string damage)
    {
        using var fixture = new IntStoreFixture(kind);
        var bytes = Damage[damage];
        // The file has to be in place before Open, because the store reads it while being
        // constructed.
        File.WriteAllBytes(fixture.FilePath, bytes);

        fixture.Open();

        // Some of the damaged files hold a readable "best" of 120 or 1. The fallback of -1 shows
        // that nothing is salvaged from a file that fails as a whole.
        Assert.Equal(-1, fixture.Get("best"));
        var aside = fixture.FilePath + ".corrupt-1";
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // The damaged file is moved, not copied, so the original path is free for the next write.
        Assert.False(File.Exists(fixture.FilePath));
        var entry = Assert.Single(fixture.Sink.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains(fixture.FilePath, entry.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_warning_says_what_was_wrong(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind);
        // The closing brace is missing, so parsing fails on the text itself before the array under
        // "coins" could matter as a wrong type.
        File.WriteAllText(fixture.FilePath, "{\"best\": 10, \"coins\": [1, 2]");

        fixture.Open();

        Assert.True(fixture.Sink.Contains(LogLevel.Warning, "not valid JSON"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_store_recovered_from_damage_saves_a_clean_file_and_keeps_the_damaged_copy(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind);
        File.WriteAllText(fixture.FilePath, "{\"best\": 1");
        fixture.Open();

        fixture.Set("best", 50);
        fixture.Open();

        Assert.Equal(50, fixture.Get("best"));
        Assert.Equal("{\"best\": 1", File.ReadAllText(fixture.FilePath + ".corrupt-1"));
        // The count is still 1 after the second Open, so the rewritten file loaded without a new
        // warning.
        Assert.Equal(1, fixture.Sink.Count(LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_second_damaged_file_never_overwrites_the_first_copy(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind);
        File.WriteAllText(fixture.FilePath, "first");
        fixture.Open();
        // The first store is still open here, and the next Open flushes it before building a new
        // one. It has no changes pending, so "second" stays in the file and is what the new store
        // reads.
        File.WriteAllText(fixture.FilePath, "second");

        fixture.Open();

        Assert.Equal("first", File.ReadAllText(fixture.FilePath + ".corrupt-1"));
        // The number goes up when a copy already exists, so earlier damaged files stay
        // recoverable.
        Assert.Equal("second", File.ReadAllText(fixture.FilePath + ".corrupt-2"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_hand_edited_file_with_a_byte_order_mark_comments_and_a_trailing_comma_loads(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind);
        // This encoding puts the three-byte mark in front of the text. Comments and trailing
        // commas are not strict JSON, so the reader has to allow them explicitly.
        File.WriteAllText(fixture.FilePath, "{\n  // raised by hand\n  \"best\": 300,\n}\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        fixture.Open();

        Assert.Equal(300, fixture.Get("best"));
        Assert.Empty(fixture.Sink.Entries);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Writes_leave_only_the_file_itself_as_a_json_object_of_integers(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind, "store.json");
        fixture.Open();
        for (var i = 0; i < 5; i++)
        {
            fixture.Set("key" + i, i * 10);
        }

        // A temp file left by any of the five writes would show up in this list.
        Assert.Equal(["store.json"], fixture.Folder.FileNames());
        // Parsing with default options rejects comments and trailing commas, so what the store
        // writes must be strict JSON even though it reads a looser form.
        using var document = JsonDocument.Parse(File.ReadAllBytes(fixture.FilePath));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        // GetInt32 throws on a value that is not an integer, and ToDictionary throws on a repeated
        // name, so both would fail the test here.
        var values = document.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        Assert.Equal(new Dictionary<string, int> { ["key0"] = 0, ["key1"] = 10, ["key2"] = 20, ["key3"] = 30, ["key4"] = 40 }, values);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Missing_folders_are_created_on_the_first_write(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind);
        // The path must change before Open, which hands it to the store's constructor.
        fixture.FilePath = fixture.Folder.PathOf(Path.Combine("deep", "er", "store.json"));
        fixture.Open();

        fixture.Set("best", 5);
        fixture.Open();

        Assert.Equal(5, fixture.Get("best"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_failed_save_logs_an_error_naming_the_file_keeps_the_value_and_leaves_no_temp_file(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind);
        fixture.Open();

        // A folder where the file should be: the rename over it fails on every platform,
        // even for a root user that file permissions would not stop.
        Directory.CreateDirectory(fixture.FilePath);
        fixture.Set("best", 77);

        // The value is served from memory, so play goes on with it although it never reached the
        // disk.
        Assert.Equal(77, fixture.Get("best"));
        var entry = Assert.Single(fixture.Sink.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains(fixture.FilePath, entry.Message, StringComparison.Ordinal);
        Assert.Empty(fixture.Folder.FileNames());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_folder_that_cannot_be_created_logs_an_error_instead_of_throwing(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind);
        File.WriteAllText(fixture.Folder.PathOf("blocker"), "a file, not a folder");
        // The store's parent folder has the name of an existing file, so it cannot be created.
        fixture.FilePath = fixture.Folder.PathOf(Path.Combine("blocker", "store.json"));
        fixture.Open();

        fixture.Set("best", 3);

        Assert.Equal(3, fixture.Get("best"));
        Assert.True(fixture.Sink.Contains(LogLevel.Error, fixture.FilePath));
    }

    [Fact]
    public void A_burst_of_changes_written_behind_lands_whole_with_the_last_value_of_each_key()
    {
        using var folder = new TempFolder();
        var path = folder.PathOf("save.json");
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var store = new SaveStore(path, log);

        // A level's worth of pick-ups, one write each, without waiting between them.
        for (var coins = 1; coins <= 500; coins++)
        {
            store.Save("wallet_coins_", coins);
            // Spreads the writes over seven keys, each overwritten about 71 times, so a lost or
            // reordered write would leave an old value in some slot.
            store.Save($"slot{coins % 7}", coins);
        }

        store.Flush();
        var reopened = new SaveStore(path, log);

        Assert.Equal(500, reopened.Load("wallet_coins_", 0));
        // The expected value is the largest number up to 500 whose remainder by 7 is the slot.
        // Slot 3 gives 500 - (497 % 7) = 500, and slot 4 gives 500 - (496 % 7) = 500 - 6 = 494.
        Assert.Equal(Enumerable.Range(0, 7).Select(slot => 500 - ((500 - slot) % 7)), Enumerable.Range(0, 7).Select(slot => reopened.Load($"slot{slot}", 0)));
        Assert.Equal(["save.json"], folder.FileNames());
        Assert.Empty(sink.Entries);
    }
}
