/*
 * Starts the game through GameProcess.RunAsync with command-line options and judges the run by its
 * exit code, its printed text and, for screenshots, the pixels of the saved PNG. Tests that need a
 * window first call SkipWithoutDisplay, then put their input in a TempFolder, run the game and
 * read the result. Pictures are checked by area: ShareOf takes left, top, right and bottom as
 * fractions of the image and gives the part of that area whose pixels meet a colour test. Exit
 * code 1 is expected for a run that failed, 2 for options refused.
 */
using System.Text.RegularExpressions;
using Dashfire.Testing;

namespace Dashfire.Desktop.Tests;

/// <summary>The renderer seen from outside: screenshots of real frames, their failures, and the render benchmark.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderingTests
{
    /// <summary>
    /// Blue must be strong and lead red by more than 25. The clear colour (102, 191, 255) passes,
    /// since 255 is above 102 + 25, while a pure grey fails at any brightness because its channels
    /// are equal.
    /// </summary>
    private static bool IsSky((byte R, byte G, byte B) c) => c.B > 150 && c.B > c.R + 25;

    // The track is a light, nearly grey surface: bright in every channel.
    private static bool IsTrack((byte R, byte G, byte B) c) => c.R > 170 && c.G > 165 && c.B > 150 && Math.Abs(c.R - c.B) < 70;

    // Every graphics quality draws the same picture, the scaled world stretched over the whole window.
    public static TheoryData<string[]> Qualities => new() { { [] }, { ["--msaa", "4x"] }, { ["--render-scale", "0.5"] } };

    [SkippableTheory]
    [MemberData(nameof(Qualities))]
    public async Task A_screenshot_of_the_showcase_shows_sky_above_and_the_light_track_below(string[] quality)
    {
        SkipWithoutDisplay();
        using var folder = new TempFolder();
        var path = folder.PathOf("shots/showcase.png");

        var run = await GameProcess.RunAsync(["--scene", "showcase", "--screenshot", path, "--frames", "60", .. quality]);

        // Assert.True with run.ToString() is used instead of Assert.Equal so that a failure shows
        // what the run reported, not just two numbers.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Saved screenshot {path}", run.Output);
        var image = RenderingPngReader.Read(path);
        // The size is that of the window, 540 wide and 960 high, and it holds for the 0.5 render
        // scale row too: a smaller internal picture must not lead to a smaller file.
        Assert.Equal((540, 960), (image.Width, image.Height));
        // A frame with nothing but the clear colour and the readout would have few colours, so
        // this catches an undrawn scene before the area checks give a less telling message.
        Assert.True(image.DistinctColours() > 200, "The picture is nearly flat; the scene was not drawn.");
        // The top of the picture, right of the frame-time readout: sky.
        Assert.True(image.ShareOf(0.4, 0.02, 0.95, 0.12, IsSky) > 0.9, "The top of the screenshot is not sky-coloured.");
        // The lower middle, beside the runner: the track.
        var track = image.ShareOf(0.1, 0.8, 0.9, 0.97, IsTrack);
        Assert.True(track > 0.35, $"Only {track:P0} of the lower middle is the track's colour.");
        // Water on both sides further up, not track everywhere.
        Assert.True(image.ShareOf(0.0, 0.35, 0.1, 0.5, IsTrack) < 0.5);
    }

    /// <summary>
    /// The content folder holds one scene with no objects, so nothing in it can supply a camera.
    /// </summary>
    [SkippableFact]
    public async Task A_scene_without_a_camera_draws_no_world_only_the_clear_colour()
    {
        SkipWithoutDisplay();
        using var folder = new TempFolder();
        var path = folder.PathOf("empty.png");

        File.WriteAllText(folder.PathOf("build.json"), """{ "scenes": [ { "name": "Empty", "file": "empty.json" } ] }""");
        File.WriteAllText(folder.PathOf("empty.json"), """{ "name": "Empty", "objects": [] }""");

        var run = await GameProcess.RunAsync(["--content", folder.FullPath, "--screenshot", path, "--frames", "3"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = RenderingPngReader.Read(path);
        // The area starts a fifth of the way down to keep clear of the frame-time readout at the
        // top. The share is exactly 1.0 only when every pixel in the area matches, so one stray
        // pixel fails the test.
        Assert.Equal(1.0, image.ShareOf(0.0, 0.2, 1.0, 1.0, c => c == (102, 191, 255)));
    }

    // Shapes share the corners of their faces, so they are drawn by their indices; drawn in vertex
    // order they fall apart into shards. One sphere is static scenery, one moves (gathered with the
    // other small moving meshes), one has a texture (drawn on its own).
    [SkippableFact]
    public async Task Shapes_are_whole_whether_static_moving_or_large()
    {
        SkipWithoutDisplay();
        using var folder = new TempFolder();
        var path = folder.PathOf("shapes.png");
        // IsRed wants red above 200 over nearly the whole patch, so the emissive colour repeats
        // the base colour to keep the shaded side of a sphere from falling below that.
        const string red = """{ "Color": "#FF0000", "Emissive": "#FF0000" }""";
        File.WriteAllText(folder.PathOf("build.json"), """{ "scenes": [ { "name": "Shapes", "file": "shapes.json" } ] }""");
        // The two dollar signs make {{red}} the interpolation, which leaves the single braces of
        // the JSON as plain text.
        File.WriteAllText(folder.PathOf("shapes.json"), $$"""
            { "name": "Shapes", "objects": [
                { "name": "Camera", "position": [0, 0, -12], "components": [ { "type": "MainCamera", "_fieldOfView": 60 } ] },
                { "name": "Static", "position": [0, 4, 0], "scale": [3, 3, 3], "components": [ { "type": "MeshRenderer", "_shape": "Sphere", "_static": true, "_material": {{red}} } ] },
                { "name": "Moving", "position": [0, 0, 0], "scale": [3, 3, 3], "components": [ { "type": "MeshRenderer", "_shape": "Sphere", "_material": {{red}} } ] },
                { "name": "Textured", "position": [0, -4, 0], "scale": [3, 3, 3], "components": [ { "type": "MeshRenderer", "_shape": "Sphere", "_material": { "Color": "#FF0000", "Emissive": "#FF0000", "Texture": "textures/water.png" } } ] }
            ] }
            """);

        Directory.CreateDirectory(folder.PathOf("textures"));
        // --content points the game at the temporary folder, so the texture that the third sphere
        // names must be copied there under the same relative path.
        File.Copy(Path.Combine(RepositoryPaths.Content, "textures", "water.png"), folder.PathOf("textures/water.png"));

        var run = await GameProcess.RunAsync(["--content", folder.FullPath, "--screenshot", path, "--frames", "3"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = RenderingPngReader.Read(path);
        static bool IsRed((byte R, byte G, byte B) c) => c.R > 200 && c.G < 60 && c.B < 60;
        // A square well inside each shape's outline, and the sky between them.
        foreach (var (name, top) in new[] { ("static", 0.175), ("moving", 0.475), ("textured", 0.765) })
        {
            // The patches follow from the camera: at distance 12 a vertical angle of 60 degrees
            // shows 2 * 12 * tan 30 = 13.86 units. A sphere at height 4 is therefore centred (6.93
            // - 4) / 13.86 = 0.21 from the top, inside 0.175 to 0.225. Moving a sphere or the
            // camera means working these numbers out again.
            var share = image.ShareOf(0.42, top, 0.58, top + 0.05, IsRed);
            Assert.True(share > 0.97, $"The {name} shape covers only {share:P0} of its middle.");
        }

        // The spheres stand in the middle column, so the left fifth of the picture should hold no
        // red over its full height.
        Assert.True(image.ShareOf(0.0, 0.0, 0.2, 1.0, IsRed) < 0.01, "Red outside the shapes: triangles drawn out of place.");
    }

    [SkippableFact]
    public async Task A_screenshot_that_cannot_be_written_fails_the_run_and_says_where()
    {
        SkipWithoutDisplay();
        using var folder = new TempFolder();
        // A file where the folder should be.
        File.WriteAllText(folder.PathOf("blocker"), "");
        // The parent of this path is an ordinary file, so no folder can be made there and the save
        // must fail whatever rights the user has.
        var path = folder.PathOf("blocker/shot.png");

        var run = await GameProcess.RunAsync(["--scene", "showcase", "--screenshot", path, "--frames", "2"]);

        // The options themselves are valid, so this is a failed run with code 1, not a refusal
        // with code 2.
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("Screenshot not saved", run.Output + run.Error);
        Assert.Contains($"--screenshot: \"{path}\" was not saved", run.Error);
    }

    /// <summary>
    /// Each row pairs a command line with a piece of the error it must produce. The piece begins
    /// with the option to blame, so a refusal for some other reason does not pass.
    /// </summary>
    public static TheoryData<string[], string> BadRenderArguments => new()
    {
        { ["--screenshot", "a.png", "--headless"], "--screenshot needs the window" },
        { ["--bench-render", "30", "--headless"], "--bench-render needs the window" },
        { ["--screenshot", "a.png", "--seconds", "2"], "--screenshot takes the frame" },
        { ["--bench-render", "30", "--frames", "5"], "--bench-render runs its own frames" },
        { ["--bench-render", "0"], "--bench-render" },
        { ["--screenshot", " "], "--screenshot must name a file" },
    };

    /// <summary>
    /// There is no display check here: the refusal has to come before a window is needed, so these
    /// rows also run on a machine without one.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRenderArguments))]
    public async Task Render_options_that_cannot_work_are_refused_with_exit_code_2(string[] args, string expected)
    {
        var run = await GameProcess.RunAsync(args);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(expected, run.Error);
    }

    [SkippableFact]
    public async Task The_render_benchmark_prints_scene_and_empty_frame_figures()
    {
        SkipWithoutDisplay();

        var run = await GameProcess.RunAsync(["--scene", "showcase", "--bench-render", "20", "--no-vsync"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The timings differ from machine to machine, so these patterns fix the wording, the units
        // and the number of decimals, and only values that follow from the options, such as the 20
        // frames, are spelled out.
        Assert.Matches(new Regex(@"render benchmark: ""showcase"", 20 frames at 540x960, vsync off, msaa off, render scale 1"), run.Output);
        Assert.Matches(new Regex(@"scene frame: median \d+\.\d{3} ms, p99 \d+\.\d{3} ms \(\d+ draw calls, \d+ static batches"), run.Output);
        Assert.Matches(new Regex(@"empty frame: median \d+\.\d{3} ms"), run.Output);
        Assert.Matches(new Regex(@"ratio: median \d+\.\d{2}x, p99 \d+\.\d{2}x"), run.Output);
        // A short run may meet no change of scenery, so the pattern accepts either "none" or a
        // count followed by its two ratios.
        Assert.Matches(new Regex(@"scenery changes: (none|\d+, frame against its neighbours: median \d+\.\d{2}x, worst \d+\.\d{2}x)"), run.Output);
        Assert.Matches(new Regex(@"allocated: \d+ bytes a steady frame \(\d+ of \d+ steady frames allocated\)"), run.Output);
        Assert.Matches(new Regex(@"collections: gen0 \d+, gen1 \d+, gen2 \d+; peak resident \d+ MiB, managed heap \d+ MiB"), run.Output);
    }

    public static TheoryData<string[], string> QualityChoices => new()
    {
        // command line beside a settings file asking for 4x and half scale, the quality the window opens with
        { [], "msaa 4x, render scale 0.5" },
        { ["--msaa", "off"], "msaa off, render scale 0.5" },
        { ["--render-scale", "1"], "msaa 4x, render scale 1" },
    };

    [SkippableTheory]
    [MemberData(nameof(QualityChoices))]
    public async Task The_settings_file_chooses_the_graphics_quality_and_the_command_line_overrides_it(string[] options, string quality)
    {
        SkipWithoutDisplay();
        using var data = new TempFolder();
        // The first row of QualityChoices shows how the file is read: true for msaa comes out as
        // 4x. The other rows override one value each and expect the other to stay as the file has
        // it.
        File.WriteAllText(data.PathOf("settings.json"), """{ "msaa": true, "renderScale": 0.5 }""");

        var run = await GameProcess.RunAsync(["--data-dir", data.FullPath, "--scene", "showcase", "--bench-render", "5", "--no-vsync", .. options]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"vsync off, {quality}", run.Output, StringComparison.Ordinal);
        // The player's choice stays in the file whatever the command line said for this run.
        Assert.Contains("\"renderScale\": 0.5", File.ReadAllText(data.PathOf("settings.json")), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task A_render_benchmark_whose_scene_does_not_load_fails_at_once()
    {
        SkipWithoutDisplay();
        using var folder = new TempFolder();
        File.WriteAllText(folder.PathOf("build.json"), """{ "scenes": [ { "name": "Broken", "file": "broken.json" } ] }""");
        File.WriteAllText(folder.PathOf("broken.json"), """{ "name": "Broken", "objects": [ { "name": "X", "components": [ { "type": "Nope" } ] } ] }""");

        var run = await GameProcess.RunAsync(["--content", folder.FullPath, "--bench-render", "20", "--no-vsync"]);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("unknown component type \"Nope\"", run.Output + run.Error);
        // The heading of the report must be missing, so a scene that failed to load cannot leave
        // figures that look like a measurement.
        Assert.DoesNotContain("render benchmark:", run.Output);
    }

    /// <summary>
    /// Skip.If reports a skip by throwing, which only SkippableFact and SkippableTheory understand;
    /// under a plain Fact it would count as a failure. Call it before starting the game. An empty
    /// DISPLAY counts as none.
    /// </summary>
    private static void SkipWithoutDisplay() => Skip.If(
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
        "No display: DISPLAY is not set. Run the tests under xvfb-run -a to include the window tests.");
}
