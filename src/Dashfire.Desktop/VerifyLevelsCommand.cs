using System.CommandLine;
using System.Globalization;
using Dashfire.Game;

namespace Dashfire.Desktop;

/// <summary>
/// <c>verify-levels [--content DIR]</c>: the autoplay bot plays every level headless, as fast as the
/// machine allows; a table of the runs follows, and a line for each level that failed. It exits 1
/// when a level is lost, falls, logs an error or runs past twice its designed length.
/// </summary>
internal static class VerifyLevelsCommand
{
    public static Command Create(Option<string?> contentOption)
    {
        var command = new Command("verify-levels", "Play every level headless with the autoplay bot and print how each run went; fails when one cannot be won.");
        command.Options.Add(contentOption);
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            var error = result.InvocationConfiguration.Error;
            if (GameContent.FindExisting(result.GetValue(contentOption), error) is not { } content)
            {
                return ExitCodes.Usage;
            }

            var buildList = content.LoadBuildList(error);
            var levels = buildList is null ? [] : LevelCheck.LevelNames(buildList);
            if (buildList is null || levels.Count == 0)
            {
                error.WriteLine($"Dashfire: verify-levels: the build of {content.Folder} has no levels to play.");
                return ExitCodes.Failure;
            }

            var reports = new List<LevelRunReport>();
            foreach (var level in levels)
            {
                reports.Add(LevelCheck.Play(buildList, level));
            }

            LevelTable.Write(output, reports);
            var failed = reports.Where(static report => !report.Passed).ToList();
            foreach (var report in failed)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"FAILED {report.Level}: {report.Problem}"));
            }

            output.WriteLine(failed.Count == 0
                ? $"All {reports.Count} levels can be won."
                : $"{failed.Count} of {reports.Count} levels failed.");
            return failed.Count == 0 ? ExitCodes.Success : ExitCodes.Failure;
        });
        return command;
    }
}
