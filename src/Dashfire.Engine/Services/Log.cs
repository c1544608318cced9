namespace Dashfire.Engine.Services;

/// <summary>
/// Fans messages out to its sinks. The sink list is copied on change so writing
/// takes no lock and, with no sinks, does no work at all.
/// </summary>
public sealed class Log
{
    private readonly Lock _gate = new();
    private ILogSink[] _sinks = [];

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            sink.Write(level, message);
        }
    }

    /// <summary>Adds a sink; adding one that is already attached does nothing.</summary>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            if (Array.IndexOf(_sinks, sink) < 0)
            {
                Volatile.Write(ref _sinks, [.. _sinks, sink]);
            }
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            var index = Array.IndexOf(_sinks, sink);
            if (index >= 0)
            {
                ILogSink[] remaining = [.. _sinks[..index], .. _sinks[(index + 1)..]];
                Volatile.Write(ref _sinks, remaining);
            }
        }
    }
}
