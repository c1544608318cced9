/*
 * Builds the overview command, whose action runs from checks to picture. It checks the content
 * folder, the picture's folder, the build list and the level number before it plays the level, so
 * bad input ends early. The play's callback fills the map, and the painter then draws it with a
 * title made from the report.
 */
using System.CommandLine;
using System.Globalization;
using Dashfire.Game;

namespace Dashfire.Desktop.Overview;

/// <summary>
/// <c>overview N out.png [--content DIR]</c>: plays level N with the autoplay bot headless and draws
/// a top-down map of the track it met — decks, trampolines, zones, stones, coins, fight gates, the
/// portal — with the bot's path over it.
/// </summary>
internal static class OverviewCommand
{
    private const string FontFile = "fonts/DejaVuSans.ttf";
    private const int TitleSize = 22;
    private const int LabelSize = 13;

    public static Command Create(Option<string?> contentOption)
    {
        var level = new Argument<int>("N") { Description = "The level to draw (1 is the first)." };
        // A failed parse has already added its error; 0 only fills the int, and being below the
        // first level it would not pass the range check in the action either.
        level.CustomParser = static result => OptionValues.ParseWholeNumber(result, minimum: 1) ?? 0;
        var output = new Argument<string>("out.png") { Description = "The PNG file to write." };
        var command = new Command("overview", "Draw a top-down map of level N's track, its things and the autoplay bot's path, as a PNG.");
        command.Arguments.Add(level);
        command.Arguments.Add(output);
        // The caller's own option object is added, and the action reads its value through the same
        // object.
        command.Options.Add(contentOption);
        command.SetAction(result =>
        {
            var error = result.InvocationConfiguration.Error;
            if (GameContent.FindExisting(result.GetValue(contentOption), error) is not { } content)
            {
                return ExitCodes.Usage;
            }

            var path = Path.GetFullPath(result.GetRequiredValue(output));
            // GetDirectoryName gives null for a root path, which skips this check. The folder is
            // not created for the user.
            if (Path.GetDirectoryName(path) is { } folder && !Directory.Exists(folder))
            {
                error.WriteLine($"Dashfire: overview: the folder \"{folder}\" for the picture does not exist.");
                return ExitCodes.Usage;
            }

            // Any fault in the build list ends the command here, after LoadBuildList has printed
            // it.
            if (content.LoadBuildList(error) is not { } buildList)
            {
                return ExitCodes.Failure;
            }

            var levels = LevelCheck.LevelNames(buildList);
            var number = result.GetValue(level);
            // Levels are numbered from 1 and the list from 0: with 5 levels, 1 to 5 pass and level
            // 5 is levels[4].
            if (number < 1 || number > levels.Count)
            {
                error.WriteLine($"Dashfire: overview: there is no level {number}; the build has {levels.Count} level(s).");
                return ExitCodes.Usage;
            }

            LevelMap? map = null;
            // The callback hands over the run and its world, and the map it records outlives the
            // play through the captured variable.
            var report = LevelCheck.Play(buildList, levels[number - 1], (run, world) => map = LevelMap.Record(run, world));
            // Used both as the picture's heading and in the closing message; a time of 61.24 reads
            // "61.2 s" on any machine.
            var title = string.Create(CultureInfo.InvariantCulture, $"{report.Level}: {report.Result.ToString().ToLowerInvariant()} in {report.GameSeconds:0.0} s, {report.Coins} coins, health {report.HealthLeft:0}");
            // raylib reports every image step at info level; only its warnings matter here.
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            // A missing font does not stop the command: the painter is then given null for both
            // texts.
            var hasFont = content.TryResolve(FontFile, out var fontPath, out _);
            using var labels = hasFont ? OverviewText.Load(fontPath!, LabelSize) : null;
            using var heading = hasFont ? OverviewText.Load(fontPath!, TitleSize) : null;
            // A level the bot did not pass is still drawn, with failed set. The exit code depends
            // on whether the picture was written, not on the bot's result.
            if (!new OverviewPainter(labels, heading).Paint(map!, title, path, failed: !report.Passed))
            {
                error.WriteLine($"Dashfire: overview: could not write \"{path}\".");
                return ExitCodes.Failure;
            }

            result.InvocationConfiguration.Output.WriteLine($"{title}. Map written to {path}.");
            return ExitCodes.Success;
        });
        return command;
    }
}
