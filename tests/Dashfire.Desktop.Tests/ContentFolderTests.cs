/*
 * Builds small content folders on disk, starts the game on them with --content and reads back what
 * it loaded, refused or warned about. The two window tests cover textures and fonts and are
 * skipped when DISPLAY is unset, while the developer scene test runs headless. The texture test
 * also reads the game's screenshot through RenderingPngReader. WallScene and WriteSolidBmp supply
 * its scene and its images.
 */
using System.Buffers.Binary;
using Dashfire.Testing;

namespace Dashfire.Desktop.Tests;

/// <summary>--content names the one folder the game reads from: scenes, and textures and fonts too.</summary>
[Collection(WindowCollection.Name)]
public sealed class ContentFolderTests
{
    // A wall filling the view: its left half textured from inside the content folder, its right
    // half naming an image that lies beside the folder, outside it.
    private const string WallScene = """
        {
          "name": "Wall",
          "objects": [
            { "name": "Main Camera", "position": [0, 0, -5], "components": [ { "type": "MainCamera" } ] },
            { "name": "Light", "rotation": [30, 0, 0], "components": [ { "type": "DirectionalLight" } ] },
            { "name": "Inside", "position": [-5, 0, 3], "scale": [10, 30, 1], "components": [
                { "type": "MeshRenderer", "_shape": "Box", "_material": { "Color": "#FFFFFF", "Texture": "textures/green.bmp" } } ] },
            { "name": "Outside", "position": [5, 0, 3], "scale": [10, 30, 1], "components": [
                { "type": "MeshRenderer", "_shape": "Box", "_material": { "Color": "#FFFFFF", "Texture": "../beside.bmp" } } ] }
          ]
        }
        """;

    /// <summary>
    /// Two runs share one folder and one screenshot path: the first must be refused and leave no
    /// picture, so that the picture found after the second can only come from the second.
    /// </summary>
    [SkippableFact]
    public async Task Textures_and_fonts_are_read_from_the_content_folder_given_and_never_from_outside_it()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display: run the tests under xvfb-run -a to include the window tests.");
        using var temp = new TempFolder();
        var content = temp.PathOf("content");
        // This also creates the content folder itself, which the writes below need.
        Directory.CreateDirectory(Path.Combine(content, "textures"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [ { "name": "Wall", "file": "wall.json" } ] }""");
        File.WriteAllText(Path.Combine(content, "wall.json"), WallScene);
        WriteSolidBmp(Path.Combine(content, "textures", "green.bmp"), 40, 200, 40);
        // The image outside really exists and has the same format as the green one, so the refusal
        // cannot come from a missing or unreadable file.
        WriteSolidBmp(temp.PathOf("beside.bmp"), 200, 40, 40);
        var shot = temp.PathOf("wall.png");

        // A path leading out of the folder is a load fault, so the scene never reaches the renderer.
        var refused = await GameProcess.RunAsync(["--content", content, "--screenshot", shot, "--frames", "3"]);
        Assert.True(refused.ExitCode == 1, refused.ToString());
        Assert.Contains("\"../beside.bmp\" leaves the content folder", refused.Error);
        Assert.False(File.Exists(shot), "A scene with a texture from outside the content folder was drawn.");

        // Without it, the texture inside is drawn; the folder has no fonts, and the copy beside the
        // executable must not stand in for them.
        File.WriteAllText(Path.Combine(content, "wall.json"), WallScene.Replace("../beside.bmp", "textures/green.bmp"));
        var run = await GameProcess.RunAsync(["--content", content, "--screenshot", shot, "--frames", "3"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The message names the folder that was passed in, which shows where the font was looked
        // for.
        Assert.Contains($"Font \"fonts/DejaVuSans.ttf\" was not found in the content folder {content}", run.Error);
        Assert.DoesNotContain("textures/green.bmp", run.Error);
        var image = RenderingPngReader.Read(shot);
        // Samples the middle band of the picture. A texel of 40, 200, 40 passes the test even at
        // half brightness, as 100 exceeds 20 + 60, while untextured white has equal channels and
        // fails. One green box would cover only about half of the band, so 0.9 needs both.
        Assert.True(image.ShareOf(0.05, 0.3, 0.95, 0.7, c => c.G > c.R + 60 && c.G > c.B + 60) > 0.9, "The wall is not the green texture from the content folder.");
    }

    [SkippableFact]
    public async Task Fonts_in_the_content_folder_given_are_used_without_a_warning()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display: run the tests under xvfb-run -a to include the window tests.");
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.PathOf("fonts"));
        // Takes the fonts from the repository's own content, so the names the game asks for are
        // the names it finds.
        foreach (var font in Directory.EnumerateFiles(Path.Combine(RepositoryPaths.Content, "fonts"), "*.ttf"))
        {
            File.Copy(font, temp.PathOf(Path.Combine("fonts", Path.GetFileName(font))));
        }

        File.WriteAllText(temp.PathOf("build.json"), """{ "scenes": [ { "name": "Empty", "file": "empty.json" } ] }""");
        File.WriteAllText(temp.PathOf("empty.json"), """{ "name": "Empty", "objects": [] }""");

        var run = await GameProcess.RunAsync(["--content", temp.FullPath, "--frames", "3"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // "Font " is how the missing font warning begins in the texture test, so its absence
        // covers a warning about any font file.
        Assert.DoesNotContain("Font ", run.Error);
    }

    [Fact]
    public async Task The_developer_scenes_are_the_files_in_scenes_dev_of_the_content_folder_and_nothing_outside_it()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.PathOf("scenes/dev"));
        File.WriteAllText(temp.PathOf("build.json"), """{ "scenes": [ { "name": "Empty", "file": "empty.json" } ] }""");
        File.WriteAllText(temp.PathOf("empty.json"), """{ "name": "Empty", "objects": [] }""");
        // This scene is deliberately left out of build.json. The build's only scene has index 0,
        // so the probe is expected to load as scene 1.
        File.WriteAllText(temp.PathOf("scenes/dev/probe.json"), """{ "name": "probe", "objects": [ { "name": "Probe" } ] }""");

        var probe = await GameProcess.RunAsync(["--content", temp.FullPath, "--headless", "--frames", "2", "--scene", "probe"]);
        // Resolved from scenes/dev, this name would lead to the empty.json that exists in the
        // content root. The name must still be refused, so a plain path join in the lookup would
        // fail the test.
        var outside = await GameProcess.RunAsync(["--content", temp.FullPath, "--headless", "--frames", "2", "--scene", "../../empty"]);

        Assert.True(probe.ExitCode == 0, probe.ToString());
        Assert.Contains("Loaded scene 1 \"probe\"", probe.Output);
        // A name that cannot be found counts as a usage error, exit code 2, unlike the exit code 1
        // of a load fault.
        Assert.True(outside.ExitCode == 2, outside.ToString());
        Assert.Contains("no scene named \"../../empty\" is in the build. Scenes: Empty; for developers: probe.", outside.Error);
    }

    /// <summary>A small 24-bit BMP of one colour.</summary>
    private static void WriteSolidBmp(string path, byte red, byte green, byte blue)
    {
        // With 4 pixels a row takes 12 bytes. BMP rows are padded to a multiple of 4 bytes, so
        // this size needs no padding, but a size such as 5 would.
        const int Size = 4;
        // The 14 bytes of the file header and the 40 of the info header; the pixels start right
        // behind them. With 48 bytes of pixels the file has 102 bytes.
        const int HeaderBytes = 54;
        var pixels = Size * Size * 3;
        var bytes = new byte[HeaderBytes + pixels];
        bytes[0] = (byte)'B';
        bytes[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(2), bytes.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(10), HeaderBytes);
        // The info header starts at offset 14 with its own size. Fields not written here stay
        // zero, which for the compression field means plain uncompressed pixels.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(18), Size);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(22), Size);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(28), 24);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(34), pixels);
        // BMP stores each pixel as blue, green, red. Rows run from the bottom up, which makes no
        // difference with a single colour.
        for (var i = HeaderBytes; i < bytes.Length; i += 3)
        {
            bytes[i] = blue;
            bytes[i + 1] = green;
            bytes[i + 2] = red;
        }

        File.WriteAllBytes(path, bytes);
    }
}
