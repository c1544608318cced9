using System.Globalization;
using System.Text.Json;
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Reliability.Tests;

/// <summary>
/// A writer killed at random points of its writes, again and again on one data folder: after every
/// kill the store is whole, holds every write the writer had finished, and needs no repair.
/// </summary>
public sealed class StoreCrashTests
{
    private const string Counter = "counter";

    [Fact]
    public async Task A_writer_killed_at_random_points_never_leaves_a_torn_or_stale_store()
    {
        var kills = ReliabilityRun.Pick(25, 1_000);
        var random = new RandomGenerator(ReliabilityRun.Seed);
        using var data = new TempFolder();
        var file = data.PathOf(EngineServices.PreferencesFileName);
        var finished = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            using var writer = StoreProcesses.Start(StoreProcesses.StoreWriter, data.FullPath);
            var acknowledged = 0;
            var reading = Task.Run(async () =>
            {
                while (await writer.StandardOutput.ReadLineAsync() is { } line)
                {
                    Volatile.Write(ref acknowledged, int.Parse(line, CultureInfo.InvariantCulture));
                }
            });

            // Mostly in the middle of the writes; now and then while it is still starting.
            var startedAt = Environment.TickCount64;
            var delay = random.Range(0, 60);
            while (random.Value < 0.9f && Volatile.Read(ref acknowledged) == 0 && Environment.TickCount64 - startedAt < 10_000)
            {
                await Task.Delay(5);
            }

            await Task.Delay(delay);
            StoreProcesses.KillAndWait(writer);
            await reading;
            finished = Math.Max(finished, Volatile.Read(ref acknowledged));

            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var store = new PreferencesStore(file, log);
            var context = $"after kill {kill + 1} of {kills} (seed {ReliabilityRun.Seed}, {delay} ms in)";
            Assert.True(sink.Entries.Count == 0, $"{context}: {string.Join("; ", sink.Entries.Select(e => e.Message))}");
            Assert.True(store.GetInt(Counter) >= finished, $"{context}: {store.GetInt(Counter)} stored, {finished} finished");
            if (File.Exists(file))
            {
                AssertWhole(File.ReadAllBytes(file), store.GetInt(Counter), context);
            }

            // The killed writer's temporary file went with the store's next opening.
            Assert.Equal(File.Exists(file) ? [EngineServices.PreferencesFileName] : [], data.FileNames());
        }

        Assert.True(finished > 0, "no write ever finished before a kill");
    }

    private static void AssertWhole(byte[] bytes, int counter, string context)
    {
        using var document = JsonDocument.Parse(bytes);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var value = property.Value.GetInt32();
            Assert.True(value <= counter, $"{context}: {property.Name} = {value} is past the counter {counter}");
        }
    }
}
