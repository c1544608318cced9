/*
 * Runs the command line under a startup timeline, marks the end, and returns its exit code.
 */
namespace Dashfire.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        var timeline = StartupTimeline.FromEnvironment(Console.Error);
        var exitCode = new CommandLine(timeline).Run(args, Console.Out, Console.Error);
        timeline.Mark("game ended");
        return exitCode;
    }
}
