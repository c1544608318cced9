namespace Dashfire.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        var timeline = StartupTimeline.FromEnvironment(Console.Error);
        return new CommandLine(timeline).Run(args, Console.Out, Console.Error);
    }
}
