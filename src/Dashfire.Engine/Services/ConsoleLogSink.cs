namespace Dashfire.Engine.Services;

/// <summary>Info goes to standard output; warnings and errors go to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _output;
    private readonly TextWriter? _error;

    public ConsoleLogSink()
    {
    }

    // Lets tests capture the text without redirecting the process-wide console.
    internal ConsoleLogSink(TextWriter output, TextWriter error)
    {
        _output = output;
        _error = error;
    }

    public void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Warning:
                (_error ?? Console.Error).WriteLine("[warn] " + message);
                break;
            case LogLevel.Error:
                (_error ?? Console.Error).WriteLine("[error] " + message);
                break;
            default:
                (_output ?? Console.Out).WriteLine("[info] " + message);
                break;
        }
    }
}
