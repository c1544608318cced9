/*
 * Runs the preferences and save stores against the same bad conditions through IntStoreFixture,
 * which opens a store of the given kind and collects its log entries. A typical test plants
 * something at the store's path or beside it, opens the store, sets a value and then inspects both
 * the log and the disk. Calling Open again stands for a restart and shows what really reached the
 * file. The fixture's sink keeps its entries across openings, so the counts cover the whole test.
 */
using System.Diagnostics;
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Services;

/// <summary>What a hostile or unlucky data folder does to the stores: planted links, devices, pipes, bad values, failing writes.</summary>
public sealed class StoreSafetyTests
{
    public static TheoryData<StoreKind> Kinds => [StoreKind.Preferences, StoreKind.Saves];

    /// <summary>
    /// Each row holds a JSON value that is not a valid int and the words the warning must use for
    /// it. 4294967296 is 2^32: it is a whole number but too large, and cutting it to 32 bits would
    /// silently give 0.
    /// </summary>
    public static TheoryData<StoreKind, string, string> WrongValues()
    {
        var data = new TheoryData<StoreKind, string, string>();
        foreach (var kind in Enum.GetValues<StoreKind>())
        {
            data.Add(kind, "1.5", "1.5");
            data.Add(kind, "\"120\"", "a string");
            data.Add(kind, "{\"value\": 1}", "an object");
            data.Add(kind, "4294967296", "4294967296");
            data.Add(kind, "null", "null");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void A_value_of_the_wrong_type_is_dropped_with_one_warning_and_every_good_key_kept(StoreKind kind, string value, string described)
    {
        using var fixture = new IntStoreFixture(kind);
        // The bad value stands between two good ones, so reading must carry on after it as well as
        // keep what came before.
        var original = $"{{\"best\": 120, \"coins\": {value}, \"level\": 4}}";
        File.WriteAllText(fixture.FilePath, original);

        fixture.Open();

        Assert.Equal(120, fixture.Get("best"));
        Assert.Equal(4, fixture.Get("level"));
        // Get gives -1 here for a key without a value, so the bad entry counts as missing and not
        // as 0.
        Assert.Equal(-1, fixture.Get("coins"));
        var warning = Assert.Single(fixture.Sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("\"coins\"", warning.Message, StringComparison.Ordinal);
        Assert.Contains(described, warning.Message, StringComparison.Ordinal);

        // The original is kept for whoever edited it; the store's own file is clean again.
        Assert.Equal(original, File.ReadAllText(fixture.FilePath + ".corrupt-1"));
        // The second opening adds no warning, because the first one already replaced the file with
        // one that holds only good values.
        fixture.Open();
        Assert.Equal(120, fixture.Get("best"));
        Assert.Single(fixture.Sink.Entries);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_link_planted_at_the_old_temporary_name_is_never_written_through(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind);
        using var outside = new TempFolder();
        var victim = outside.PathOf("victim.txt");
        File.WriteAllText(victim, "precious");
        // A store that wrote its temporary data to this fixed name would follow the link and
        // overwrite the victim.
        File.CreateSymbolicLink(fixture.FilePath + ".tmp", victim);
        fixture.Open();

        fixture.Set("best", 5);

        Assert.Equal("precious", File.ReadAllText(victim));
        // Reopens the store so that the 5 is read from the file and not from memory.
        fixture.Open();
        Assert.Equal(5, fixture.Get("best"));
        Assert.DoesNotContain(fixture.Sink.Entries, entry => entry.Level == LogLevel.Error);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_store_that_is_a_link_is_replaced_by_a_file_and_its_target_left_alone(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind);
        using var outside = new TempFolder();
        var target = outside.PathOf("elsewhere.json");
        File.WriteAllText(target, "{\"best\": 1}");
        File.CreateSymbolicLink(fixture.FilePath, target);
        fixture.Open();

        fixture.Set("best", 2);

        Assert.Equal("{\"best\": 1}", File.ReadAllText(target));
        // LinkTarget is null for an ordinary file, so the save put a new file in the link's place
        // instead of writing through it.
        Assert.Null(new FileInfo(fixture.FilePath).LinkTarget);
        Assert.Equal(2, fixture.Open().Get("best"));
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_device_in_place_of_the_store_gives_defaults_and_one_error_without_reading_it(StoreKind kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "/dev/zero is a Linux device");
        using var fixture = new IntStoreFixture(kind);
        File.CreateSymbolicLink(fixture.FilePath, "/dev/zero");

        fixture.Open();
        fixture.Set("best", 3);

        // The value still works in memory although it cannot be saved.
        Assert.Equal(3, fixture.Get("best"));
        // Opening and setting together log one error: the failed read is reported, and the save
        // that follows adds no second one.
        var error = Assert.Single(fixture.Sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("not a regular file", error.Message, StringComparison.Ordinal);
        // The link must still be there, so the store does not replace something it refused to
        // read.
        Assert.Equal("/dev/zero", new FileInfo(fixture.FilePath).LinkTarget);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public async Task A_pipe_in_place_of_the_store_does_not_hang_the_start(StoreKind kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "mkfifo is a Unix tool");
        using var fixture = new IntStoreFixture(kind);
        // The pipe has to exist before the store opens, so the tool is waited for first.
        using (var mkfifo = Process.Start("mkfifo", [fixture.FilePath]))
        {
            await mkfifo.WaitForExitAsync();
        }

        // Opening a pipe for reading normally blocks until a writer appears. The store is
        // therefore opened on another thread and raced against ten seconds, so a hang becomes a
        // failed assertion instead of a stuck test run.
        var open = Task.Run(() => fixture.Open());
        var finished = await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10)));

        Assert.Same(open, finished);
        Assert.Equal(-1, fixture.Get("best"));
        Assert.True(fixture.Sink.Contains(LogLevel.Error, "not a regular file"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Failing_saves_are_reported_once_and_a_save_that_works_again_says_so(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind);
        fixture.Open();
        // The folder is created after the store has opened, so opening succeeds and the errors
        // counted below come from saving.
        Directory.CreateDirectory(fixture.FilePath);

        for (var i = 0; i < 20; i++)
        {
            fixture.Set("best", i);
        }

        // Twenty failed saves in a row give one error, which keeps a lasting fault from flooding
        // the log.
        Assert.Equal(1, fixture.Sink.Count(LogLevel.Error));
        Directory.Delete(fixture.FilePath);
        fixture.Set("best", 100);
        // The first save that works after a failure logs a message, so the log shows that the
        // trouble has ended.
        Assert.True(fixture.Sink.Contains(LogLevel.Info, "again"));
        Assert.Equal(100, fixture.Open().Get("best"));
        Assert.Equal(1, fixture.Sink.Count(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_temporary_file_left_by_a_killed_process_is_removed_and_one_of_a_live_process_kept(StoreKind kind)
    {
        using var fixture = new IntStoreFixture(kind);
        // The temporary name carries the id of the process that wrote it. Opening uses that id to
        // tell a leftover from a file another running game may still be writing, and this test
        // process plays the live owner.
        var abandoned = $"{fixture.FilePath}.{DeadProcessId()}-0123456789abcdef.tmp";
        var live = $"{fixture.FilePath}.{Environment.ProcessId}-fedcba9876543210.tmp";
        File.WriteAllText(abandoned, "{\"best\": ");
        File.WriteAllText(live, "{\"best\": ");

        fixture.Open();

        Assert.False(File.Exists(abandoned));
        Assert.True(File.Exists(live));
    }

    /// <summary>
    /// Starts a process that ends at once and waits for it, which gives an id that was real but
    /// whose process has exited.
    /// </summary>
    private static int DeadProcessId()
    {
        using var process = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        process.WaitForExit();
        return process.Id;
    }
}
