using System.Buffers;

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
        ArgumentNullException.ThrowIfNull(message);
        var (writer, prefix) = level switch
        {
            LogLevel.Warning => (_error ?? Console.Error, "[warn] "),
            LogLevel.Error => (_error ?? Console.Error, "[error] "),
            _ => (_output ?? Console.Out, "[info] "),
        };

        // One line in one write, so lines from two threads never mix; the line is put together in a
        // pooled buffer rather than a new string, so logging a fixed message in play makes nothing.
        var length = prefix.Length + message.Length;
        var buffer = ArrayPool<char>.Shared.Rent(length);
        try
        {
            prefix.CopyTo(buffer);
            message.CopyTo(buffer.AsSpan(prefix.Length));
            writer.WriteLine(buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }
}
