namespace Dashfire.Desktop;

internal static class Program
{
    public static int Main(string[] args) => new CommandLine().Run(args, Console.Out, Console.Error);
}
