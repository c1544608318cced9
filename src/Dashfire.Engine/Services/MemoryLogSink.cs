/*
 * Stores messages in arrival order in one list, with every read and write under the same lock
 * because Log calls its sinks on whichever thread logs.
 */
namespace Dashfire.Engine.Services;

/// <summary>Keeps every message so tests can ask what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly Lock _gate = new();
    private readonly List<LogEntry> _entries = [];

    /// <summary>A snapshot, safe to enumerate while other threads keep logging.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _entries.Add(new LogEntry(level, message));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    /// <summary>
    /// Level and text must match within one entry, and case counts: "saved" does not find "Saved".
    /// </summary>
    public bool Contains(LogLevel level, string substring)
    {
        lock (_gate)
        {
            return _entries.Exists(e => e.Level == level && e.Message.Contains(substring, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Counts that exact level, not that level and above: after one Warning and two Errors, asking
    /// for Warning gives 1.
    /// </summary>
    public int Count(LogLevel level)
    {
        lock (_gate)
        {
            var count = 0;
            foreach (var entry in _entries)
            {
                if (entry.Level == level)
                {
                    count++;
                }
            }

            return count;
        }
    }
}
