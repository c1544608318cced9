/*
 * Receives each message synchronously, on whichever thread called Log.Write.
 */
namespace Dashfire.Engine.Services;

public interface ILogSink
{
    void Write(LogLevel level, string message);
}
