/*
 * Runs the store writer and the game as child processes on one temporary data folder and judges
 * them by exit code, output and the preferences file left behind. Two tests start a first process
 * that takes the folder, wait for a line of output that proves it is up, then start a second and
 * expect a refusal. The third starts two writers without the lock and reads the file in a loop
 * while they overwrite it. The children are killed in a finally block, before the store is
 * reopened or the folder is disposed.
 */
using System.Globalization;
using System.Text.Json;
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Reliability.Tests;

/// <summary>Two processes on one data folder: the second game is refused, and even two writers never show a reader a broken file.</summary>
public sealed class TwoProcessStoreTests
{
    [Fact]
    public async Task A_second_writer_holding_the_lock_is_refused_and_the_first_writes_on()
    {
        using var data = new TempFolder();
        using var first = StoreProcesses.Start(StoreProcesses.StoreWriter, data.FullPath, "--lock");
        try
        {
            // The writer prints only after it has taken the lock and flushed a write, so one line
            // proves that the lock is held and the counter is at least 1.
            Assert.True(await StoreProcesses.WaitForLineAsync(first, _ => true, TimeSpan.FromSeconds(20)), "the first writer never wrote");

            // With a count of 1, a second writer that did get the lock would write once and exit
            // with 0, failing the test instead of hanging it.
            using var second = StoreProcesses.Start(StoreProcesses.StoreWriter, data.FullPath, "--lock", "--count", "1");
            var refusal = await second.StandardError.ReadToEndAsync();
            await second.WaitForExitAsync();

            // The writer also exits with 2 when its folder argument is missing, so the message is
            // checked as well.
            Assert.Equal(2, second.ExitCode);
            Assert.Contains("another Dashfire is using the data folder", refusal, StringComparison.Ordinal);
            Assert.False(first.HasExited);
        }
        finally
        {
            // Disposing a Process does not end it, so a failed assertion would otherwise leave the
            // writer running.
            StoreProcesses.KillAndWait(first);
        }

        Assert.True(new PreferencesStore(data.PathOf(EngineServices.PreferencesFileName), new Log()).GetInt("counter") > 0);
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_is_refused_and_the_first_keeps_running()
    {
        using var data = new TempFolder();
        using var first = StoreProcesses.Start(StoreProcesses.Game, "--headless", "--data-dir", data.FullPath, "--level", "1");
        try
        {
            // Level 1 is scene 3, because scenes 0 to 2 are the technical ones.
            Assert.True(await StoreProcesses.WaitForLineAsync(first, line => line.Contains("Loaded scene 3", StringComparison.Ordinal), TimeSpan.FromSeconds(30)), "the first game never reached its level");

            // It asks for a different level from the first game, so a write by it would show in
            // the stored scene index.
            using var second = StoreProcesses.Start(StoreProcesses.Game, "--headless", "--frames", "1", "--data-dir", data.FullPath, "--level", "3");
            var error = await second.StandardError.ReadToEndAsync();
            await second.WaitForExitAsync();

            Assert.Equal(2, second.ExitCode);
            Assert.Contains("another Dashfire is using the data folder", error, StringComparison.Ordinal);
            Assert.False(first.HasExited);
        }
        finally
        {
            StoreProcesses.KillAndWait(first);
        }

        // The refused game stored nothing: the first one's level is still the one kept.
        var store = new PreferencesStore(data.PathOf(EngineServices.PreferencesFileName), new Log());
        Assert.Equal(3, store.GetInt("CurrentSceneIndex"));
    }

    [Fact]
    public async Task Readers_never_see_a_partial_file_while_two_writers_race()
    {
        using var data = new TempFolder();
        var file = data.PathOf(EngineServices.PreferencesFileName);
        using var one = StoreProcesses.Start(StoreProcesses.StoreWriter, data.FullPath);
        using var two = StoreProcesses.Start(StoreProcesses.StoreWriter, data.FullPath);
        var reads = 0;
        var broken = new List<string>();
        try
        {
            // Both must have finished a write before reading begins, as a missing file raises an
            // IOException and would count as broken.
            Assert.True(await StoreProcesses.WaitForLineAsync(one, _ => true, TimeSpan.FromSeconds(20)));
            Assert.True(await StoreProcesses.WaitForLineAsync(two, _ => true, TimeSpan.FromSeconds(20)));
            var until = Environment.TickCount64 + ReliabilityRun.Pick(2_000, 60_000);
            // An unread pipe fills up and blocks its writer, which would end the race. Draining
            // starts only after both waits, since a stream takes one reader at a time, and ends
            // when the killed processes close their output.
            var drain = Task.WhenAll(Drain(one), Drain(two));
            while (Environment.TickCount64 < until)
            {
                reads++;
                try
                {
                    var bytes = await File.ReadAllBytesAsync(file);
                    if (!IsWholeStore(bytes))
                    {
                        broken.Add(bytes.Length == 0 ? "(empty)" : System.Text.Encoding.UTF8.GetString(bytes));
                    }
                }
                catch (IOException exception)
                {
                    // A writer holding the file itself (not a temporary of its own) shuts readers out.
                    broken.Add(exception.Message);
                }
            }
        }
        finally
        {
            StoreProcesses.KillAndWait(one);
            StoreProcesses.KillAndWait(two);
        }

        // Without this floor, a run that hardly read at all would pass.
        Assert.True(reads > 100, $"only {reads} reads");
        Assert.True(broken.Count == 0, $"{broken.Count} of {reads} reads saw a broken file, such as {broken.FirstOrDefault()}");
    }

    private static async Task Drain(System.Diagnostics.Process process)
    {
        while (await process.StandardOutput.ReadLineAsync() is not null)
        {
        }
    }

    private static bool IsWholeStore(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            // The kind is tested first because enumerating anything but an object throws.
            // {"counter":5,"slot5":5} passes, {"slot5":5} fails for lack of a counter, and a text
            // cut off after "counter": fails in the parser.
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.EnumerateObject().All(p => p.Value.TryGetInt32(out _))
                && document.RootElement.TryGetProperty("counter", out var counter)
                && counter.GetInt32().ToString(CultureInfo.InvariantCulture).Length > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
