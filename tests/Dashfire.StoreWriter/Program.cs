using System.Globalization;
using Dashfire.Engine.Services;

namespace Dashfire.StoreWriter;

/// <summary>
/// A second process for the store tests: writes the preferences store of a data folder as fast as
/// it can, forever or for a count, and prints each write it has finished (flushed to disk), so a test that kills it
/// knows what must have survived. <c>--lock</c> takes the data folder's lock first, as the game does.
/// </summary>
internal static class Program
{
    public const string CounterKey = "counter";
    public const int Slots = 64;

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Dashfire.StoreWriter FOLDER [--lock] [--count N]");
            return 2;
        }

        var folder = args[0];
        var count = args.Contains("--count") ? int.Parse(args[Array.IndexOf(args, "--count") + 1], CultureInfo.InvariantCulture) : int.MaxValue;
        var problem = "";
        using var folderLock = args.Contains("--lock") ? DataFolderLock.TryAcquire(folder, out problem) : null;
        if (args.Contains("--lock") && folderLock is null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        var log = new Log();
        log.AddSink(new ErrorSink());
        var store = new PreferencesStore(Path.Combine(folder, EngineServices.PreferencesFileName), log);
        var output = Console.Out;
        for (var i = store.GetInt(CounterKey) + 1; count-- > 0; i++)
        {
            store.SetInt(CounterKey, i);
            store.SetInt($"slot{i % Slots}", i);
            store.Flush();
            output.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }

        return 0;
    }

    private sealed class ErrorSink : ILogSink
    {
        public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{level}] {message}");
    }
}
