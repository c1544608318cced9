namespace Dashfire.Engine.Services;

/// <summary>
/// Actions to run on the main thread once their time (real seconds of an <see cref="IClock"/>) has
/// come, in due order and, for equal times, in posting order. An action posted while the queue runs
/// waits for the next <see cref="RunDue"/>, so nothing ever completes inside the call that asked for it.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly IClock _clock;
    private readonly List<Entry> _entries = [];
    private readonly List<Action> _due = [];

    public MainThreadQueue(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    public int PendingCount => _entries.Count;

    /// <summary>Runs <paramref name="action"/> at the first <see cref="RunDue"/> at least <paramref name="delaySeconds"/> from now.</summary>
    public void Post(double delaySeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var due = _clock.RealtimeSeconds + (double.IsFinite(delaySeconds) ? Math.Max(0d, delaySeconds) : 0d);
        var index = _entries.Count;
        while (index > 0 && _entries[index - 1].Due > due)
        {
            index--;
        }

        _entries.Insert(index, new Entry(due, action));
    }

    /// <summary>Runs every action whose time has come.</summary>
    public void RunDue()
    {
        if (_entries.Count == 0)
        {
            return;
        }

        var now = _clock.RealtimeSeconds;
        var count = 0;
        while (count < _entries.Count && _entries[count].Due <= now)
        {
            _due.Add(_entries[count].Action);
            count++;
        }

        _entries.RemoveRange(0, count);
        foreach (var action in _due)
        {
            action();
        }

        _due.Clear();
    }

    private readonly record struct Entry(double Due, Action Action);
}
