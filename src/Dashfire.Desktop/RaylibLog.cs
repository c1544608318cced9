using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dashfire.Engine.Services;
using Raylib_cs;

namespace Dashfire.Desktop;

/// <summary>
/// Sends raylib's own warnings and errors to the game's log while it is alive. Raylib calls
/// back through a plain native function pointer, which can carry no object, so the target
/// log has to sit in a static field.
/// </summary>
internal sealed unsafe class RaylibLog : IDisposable
{
    private static Log? _target;

    private RaylibLog(Log log)
    {
        _target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Forward);
    }

    /// <summary>Routes raylib's messages of warning level and above to <paramref name="log"/>.</summary>
    public static RaylibLog RouteTo(Log log) => new(log);

    public void Dispose() => _target = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Forward(int level, sbyte* format, sbyte* arguments)
    {
        var log = _target;
        if (log is null)
        {
            return;
        }

        // An exception must not unwind into native code, so a message that cannot be
        // formatted is logged as raylib sent it.
        string message;
        try
        {
            message = Logging.GetLogMessage((nint)format, (nint)arguments);
        }
        catch (Exception exception)
        {
            message = $"{new string(format)} (not formatted: {exception.Message})";
        }

        log.Write(ToLogLevel((TraceLogLevel)level), "raylib: " + message);
    }

    private static LogLevel ToLogLevel(TraceLogLevel level) => level switch
    {
        >= TraceLogLevel.Error => LogLevel.Error,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    };
}
