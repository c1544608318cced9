namespace Dashfire.Engine.Services;

/// <summary>
/// Actions to run on the main thread once their time (real seconds, as the time source tells them) has
/// come, in due order and, for equal times, in posting order. An action posted while the queue runs
/// waits for the next <see cref="RunDue"/>, so nothing ever completes inside the call that asked for it.
/// </summary>
public sealed class MainThreadQueue
{
    private Func<double> _now;
    private readonly List<Entry> _entries = [];
    private readonly List<Action> _due = [];

    /// <summary>A queue whose time stands still until <see cref="UseTime"/> gives it a source.</summary>
    public MainThreadQueue()
    {
        _now = static () => 0d;
    }

    public MainThreadQueue(Func<double> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        _now = now;
    }

    /// <summary>Real seconds now, as the time source says.</summary>
    public double Now => _now();

    /// <summary>Changes the time source; actions already waiting keep their due times.</summary>
    public void UseTime(Func<double> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        _now = now;
    }

    public int PendingCount => _entries.Count;

    /// <summary>Runs <paramref name="action"/> at the first <see cref="RunDue"/> at least <paramref name="delaySeconds"/> from now.</summary>
    public void Post(double delaySeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var due = _now() + (double.IsFinite(delaySeconds) ? Math.Max(0d, delaySeconds) : 0d);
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

        var now = _now();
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
