/*
 * Runs the game as a separate process through GameProcess and judges it by exit code and printed
 * text. Two tests use the validate command, first on the repository's content and then on a small
 * broken folder written for the purpose. The third plays a level headless and follows the scene
 * loads in the log.
 */
using Dashfire.Testing;

namespace Dashfire.Desktop.Tests;

/// <summary>The content the game ships with, and the command that checks content.</summary>
public sealed class ContentCommandTests
{
    [Fact]
    public async Task The_games_own_content_validates()
    {
        var run = await GameProcess.RunAsync(["validate", "--content", RepositoryPaths.Content]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Content is valid", run.Output);
    }

    [Fact]
    public async Task Validate_prints_every_fault_with_its_place_and_fails()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.PathOf("build.json"), """{ "scenes": [ { "name": "Broken", "file": "broken.json" } ] }""");
        File.WriteAllText(temp.PathOf("broken.json"), """
            {
              "name": "Broken",
              "objects": [
                { "name": "A", "components": [ { "type": "SceneLoadTimer", "_sceneName": "Broken", "_delay": "soon" } ] },
                { "name": "B", "components": [ { "type": "NoSuchComponent" } ] }
              ]
            }
            """);

        var run = await GameProcess.RunAsync(["validate", "--content", temp.FullPath]);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("broken.json:4:", run.Output);
        Assert.Contains("$.objects[0].components[0]._delay", run.Output);
        Assert.Contains("NoSuchComponent", run.Output);
        // The two faults of the file, and the build's order: one scene is not a game's build.
        Assert.Contains("the build has 1 scene(s)", run.Output);
        Assert.Contains("3 fault(s)", run.Output);
    }

    [Fact]
    public async Task A_level_chosen_on_the_command_line_is_played_through_the_entry_scene()
    {
        using var temp = new TempFolder();

        // Naming --data-dir here stops RunAsync from adding a folder of its own. The scene numbers
        // in the log are build indexes, which is why level 2 appears as scene 4.
        var run = await GameProcess.RunAsync(["--headless", "--frames", "3", "--level", "2", "--data-dir", temp.FullPath]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Loaded scene 2 \"Game\"", run.Output);
        Assert.Contains("Loaded scene 4 \"Level 2\"", run.Output);
    }
}
