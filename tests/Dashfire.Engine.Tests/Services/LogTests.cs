/*
 * Checks how Log passes messages to its sinks, and how ConsoleLogSink and MemoryLogSink treat what
 * they receive. Most log tests attach MemoryLogSink instances, write through Log and compare the
 * recorded entries, so the memory sink is both a tool and a subject here. Two tests measure the
 * bytes allocated on the current thread, which works because the calls run synchronously on that
 * thread.
 */
using Dashfire.Engine.Services;

namespace Dashfire.Engine.Tests.Services;

public sealed class LogTests
{
    [Fact]
    public void Every_sink_gets_every_message_with_its_level_in_order()
    {
        var log = new Log();
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        log.AddSink(first);
        log.AddSink(second);

        log.Info("a");
        log.Warning("b");
        log.Error("c");
        log.Write(LogLevel.Warning, "d");

        // LogEntry has to compare by value for this to pass, because the expected entries are
        // separate instances.
        LogEntry[] expected = [new(LogLevel.Info, "a"), new(LogLevel.Warning, "b"), new(LogLevel.Error, "c"), new(LogLevel.Warning, "d")];
        Assert.Equal(expected, first.Entries);
        Assert.Equal(expected, second.Entries);
    }

    [Fact]
    public void A_removed_sink_hears_nothing_more_and_the_others_still_do()
    {
        var log = new Log();
        var kept = new MemoryLogSink();
        var removed = new MemoryLogSink();
        // The sink to be removed is added first, so taking it out must not disturb delivery to the
        // one registered after it.
        log.AddSink(removed);
        log.AddSink(kept);
        log.Info("before");

        log.RemoveSink(removed);
        // Removing a sink that was never added must do nothing: it may neither throw nor detach
        // another sink.
        log.RemoveSink(new MemoryLogSink());
        log.Info("after");

        Assert.Equal(["before"], removed.Entries.Select(e => e.Message));
        Assert.Equal(["before", "after"], kept.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Adding_a_sink_twice_delivers_once_and_one_remove_detaches_it()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        log.AddSink(sink);

        log.Info("once");
        log.RemoveSink(sink);
        log.Info("gone");

        // One entry proves both halves: "once" was not delivered twice, and "gone" did not arrive
        // through a second registration.
        Assert.Single(sink.Entries);
    }

    [Fact]
    public void A_sink_may_remove_itself_while_a_message_is_being_delivered()
    {
        var log = new Log();
        var after = new MemoryLogSink();
        // The self-removing sink stands before the recorder. If delivery walked a list that
        // shrinks under it, the recorder would move into the freed place and miss "first", giving
        // a count of 1 instead of 2.
        log.AddSink(new SelfRemovingSink(log));
        log.AddSink(after);

        log.Info("first");
        log.Info("second");

        Assert.Equal(2, after.Entries.Count);
    }

    [Fact]
    public void A_log_without_sinks_allocates_nothing()
    {
        var log = new Log();
        // The first call may allocate for one-time work such as JIT compilation, so it runs before
        // the measurement starts.
        log.Info("warm up");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1_000; i++)
        {
            log.Info("message");
            log.Error("message");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(LogLevel.Info, "[info] hello", "")]
    [InlineData(LogLevel.Warning, "", "[warn] hello")]
    [InlineData(LogLevel.Error, "", "[error] hello")]
    public void Console_sink_sends_info_to_standard_output_and_problems_to_standard_error(LogLevel level, string expectedOut, string expectedError)
    {
        // A fixed line ending keeps the expected text the same on Windows and Unix, and lets
        // TrimEnd remove it with a single character.
        using var output = new StringWriter { NewLine = "\n" };
        using var error = new StringWriter { NewLine = "\n" };
        var sink = new ConsoleLogSink(output, error);

        sink.Write(level, "hello");

        Assert.Equal(expectedOut, output.ToString().TrimEnd('\n'));
        Assert.Equal(expectedError, error.ToString().TrimEnd('\n'));
    }

    [Fact]
    public void Console_sink_writes_a_fixed_message_without_allocating()
    {
        // TextWriter.Null discards the text, so any bytes counted below come from the sink's own
        // formatting and not from a growing buffer.
        var sink = new ConsoleLogSink(TextWriter.Null, TextWriter.Null);
        sink.Write(LogLevel.Error, "Chunks spawn queue is empty!");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            sink.Write(LogLevel.Info, "Autoplay: taps 'Start Window/Veil'.");
            sink.Write(LogLevel.Error, "Chunks spawn queue is empty!");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Memory_sink_answers_by_level_and_substring_and_can_be_cleared()
    {
        var sink = new MemoryLogSink();
        sink.Write(LogLevel.Warning, "save.json was damaged");
        sink.Write(LogLevel.Warning, "network down");
        sink.Write(LogLevel.Error, "disk full");

        Assert.True(sink.Contains(LogLevel.Warning, "damaged"));
        Assert.False(sink.Contains(LogLevel.Error, "damaged"));
        // The substring search is case-sensitive.
        Assert.False(sink.Contains(LogLevel.Warning, "DAMAGED"));
        Assert.Equal(2, sink.Count(LogLevel.Warning));
        Assert.Equal(0, sink.Count(LogLevel.Info));

        // The list taken before Clear must keep its three entries, so Entries may not hand out a
        // live view that Clear empties.
        var snapshot = sink.Entries;
        sink.Clear();

        Assert.Empty(sink.Entries);
        Assert.Equal(3, snapshot.Count);
    }

    /// <summary>
    /// Calls back into the log from inside Write, so the set of sinks changes in the middle of a
    /// delivery.
    /// </summary>
    private sealed class SelfRemovingSink(Log log) : ILogSink
    {
        public void Write(LogLevel level, string message) => log.RemoveSink(this);
    }
}
