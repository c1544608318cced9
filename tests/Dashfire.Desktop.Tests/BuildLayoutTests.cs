/*
 * Copies the repository's content into a temporary folder, replaces build.json there with a scene
 * list that breaks one rule, and runs validate on the copy. The order the cases depart from is
 * Splash, MainMenu and Game at indexes 0 to 2, then levels from index 3. Each row of BrokenBuilds
 * supplies a label for the failure message, the scene entries and the text validate must print.
 */
using Dashfire.Testing;

namespace Dashfire.Desktop.Tests;

/// <summary><c>validate</c> refuses a build whose order would start the game wrong, naming the place and the rule.</summary>
public sealed class BuildLayoutTests
{
    private const string Splash = """{ "name": "Splash", "file": "scenes/splash.json" }""";
    private const string Menu = """{ "name": "MainMenu", "file": "scenes/main-menu.json" }""";
    private const string Entry = """{ "name": "Game", "file": "scenes/game.json" }""";
    private const string Level = """{ "name": "Level 1", "file": "levels/level-01.json" }""";

    /// <summary>
    /// Indexes in the expected texts count from 0: in the last row "Again" is the fifth entry, so
    /// it is reported as build index 4.
    /// </summary>
    public static TheoryData<string, string[], string> BrokenBuilds => new()
    {
        { "a level first", [Level, Menu, Entry, """{ "name": "Splash", "file": "scenes/splash.json" }"""], "build index 0, \"Level 1\"" },
        { "the entry scene pointing at the menu", [Splash, Menu, """{ "name": "Game", "file": "scenes/main-menu.json" }""", Level], "build index 2, \"Game\" (scenes/main-menu.json): index 2 must be the entry scene" },
        { "an empty splash", ["""{ "name": "Splash", "file": "scenes/empty.json" }""", Menu, Entry, Level], "the splash, which the game opens first, has no components" },
        { "the menu misnamed", [Splash, """{ "name": "Menu", "file": "scenes/main-menu.json" }""", Entry, Level], "index 1 must be the scene named \"MainMenu\"" },
        { "no level", [Splash, Menu, Entry], "at least one level" },
        { "a technical scene among the levels", [Splash, Menu, Entry, Level, """{ "name": "Again", "file": "scenes/splash.json" }"""], "build index 4, \"Again\" (scenes/splash.json): every scene from index 3 is a level" },
    };

    [Theory]
    [MemberData(nameof(BrokenBuilds))]
    public async Task A_build_out_of_order_fails_validation_naming_what_is_wrong(string what, string[] scenes, string expected)
    {
        using var content = CopyOfShippedContent();
        // Written for every case, though only the empty splash row lists it. Its one object has no
        // components, so the file exists and the complaint is about its contents.
        File.WriteAllText(content.PathOf("scenes/empty.json"), """{ "name": "Empty", "objects": [ { "name": "Nothing" } ] }""");
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay as text.
        File.WriteAllText(content.PathOf("build.json"), $$"""{ "scenes": [ {{string.Join(", ", scenes)}} ] }""");

        var run = await GameProcess.RunAsync(["validate", "--content", content.FullPath]);

        Assert.True(run.ExitCode == 1, $"{what}: {run}");
        Assert.Contains(expected, run.Output);
        Assert.Contains("build.json: ", run.Output);
    }

    /// <summary>
    /// The caller owns the returned folder and disposes it; the shipped content is only read.
    /// </summary>
    private static TempFolder CopyOfShippedContent()
    {
        var copy = new TempFolder();
        foreach (var file in Directory.EnumerateFiles(RepositoryPaths.Content, "*", SearchOption.AllDirectories))
        {
            // The path relative to the content root keeps the subfolders, so names such as
            // scenes/splash.json still resolve inside the copy.
            var target = copy.PathOf(Path.GetRelativePath(RepositoryPaths.Content, file));
            // File.Copy does not create missing folders, so the target's folder has to come first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return copy;
    }
}
