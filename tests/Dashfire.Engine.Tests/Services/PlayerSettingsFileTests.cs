/*
 * Checks how PlayerSettingsFile saves and loads PlayerSettings in a temporary folder, and how a
 * running game applies them. Each call to File makes a new instance on the same path, so a save
 * followed by Load acts like a restart and the values can come only from disk. The sink attached
 * in the constructor records what the log receives, which lets tests demand silence, one warning
 * or an error. The damaged, linked and blocked files are planted before the call under test. The
 * last test needs no file: it changes the game's settings and steps a frame.
 */
using Dashfire.Engine.Services;
using Dashfire.Testing;

namespace Dashfire.Engine.Tests.Services;

public sealed class PlayerSettingsFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink = new();

    public PlayerSettingsFileTests() => _log.AddSink(_sink);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// This name hides the System.IO.File class inside the test class, which is why the calls to
    /// that class are written out in full.
    /// </summary>
    private PlayerSettingsFile File() => PlayerSettingsFile.InFolder(_folder.FullPath, _log);

    /// <summary>
    /// Loads into fresh settings, so a value that differs from the defaults must have been read
    /// from the file.
    /// </summary>
    private PlayerSettings Load()
    {
        var settings = new PlayerSettings();
        File().LoadInto(settings);
        return settings;
    }

    [Fact]
    public void Every_setting_is_back_after_a_restart_and_no_temporary_file_is_left()
    {
        // The values differ from the defaults, such as VSync false where the default is true, so a
        // setting that was not written or read back would show. The negative window position must
        // survive as well.
        var settings = new PlayerSettings
        {
            MusicVolume = 0.25f,
            EffectsVolume = 0.6f,
            ReduceCameraShake = true,
            VSync = false,
            DisplayMode = DisplayMode.BorderlessFullscreen,
            Window = new WindowPlacement(700, 900, 40, -20),
            Msaa = true,
            RenderScale = 0.5f,
        };

        Assert.True(File().Save(settings));
        var loaded = Load();

        Assert.Equal((0.25f, 0.6f, true, false, DisplayMode.BorderlessFullscreen), (loaded.MusicVolume, loaded.EffectsVolume, loaded.ReduceCameraShake, loaded.VSync, loaded.DisplayMode));
        Assert.Equal(new WindowPlacement(700, 900, 40, -20), loaded.Window);
        Assert.Equal((true, 0.5f), (loaded.Msaa, loaded.RenderScale));
        // The save may leave only the final file in the folder, without its temporary one.
        Assert.Equal([PlayerSettingsFile.FileName], _folder.FileNames());
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void No_file_means_defaults_without_a_warning()
    {
        var loaded = Load();

        Assert.Equal((1f, 1f, false, true, DisplayMode.Windowed), (loaded.MusicVolume, loaded.EffectsVolume, loaded.ReduceCameraShake, loaded.VSync, loaded.DisplayMode));
        Assert.Equal(WindowPlacement.Default, loaded.Window);
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// The first string is the file's text, the second a piece the warning must contain. For a
    /// value of the wrong type that is its JSON path, such as $.musicVolume, which tells the user
    /// what to correct.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "{ \"musicVolume\": ", "" },
        { "[1, 2]", "" },
        { "", "" },
        { "null", "null" },
        { "{ \"musicVolume\": \"loud\" }", "$.musicVolume" },
        { "{ \"displayMode\": \"exclusive\" }", "$.displayMode" },
        { "{ \"windowWidth\": 1.5 }", "$.windowWidth" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_defaults_with_one_warning_and_is_kept_aside(string text, string named)
    {
        var path = _folder.PathOf(PlayerSettingsFile.FileName);
        System.IO.File.WriteAllText(path, text);

        var loaded = Load();

        Assert.Equal(1f, loaded.MusicVolume);
        Assert.Equal(DisplayMode.Windowed, loaded.DisplayMode);
        // One load gives one warning, even though it both falls back to defaults and moves the
        // file aside.
        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        Assert.Contains(named, warning.Message, StringComparison.Ordinal);
        // The damaged text is preserved unchanged under a numbered name, so a hand-edited file is
        // not lost.
        Assert.Equal(text, System.IO.File.ReadAllText(path + ".corrupt-1"));

        // The next save writes a fresh file; the damaged one stays where it was set aside.
        Assert.True(File().Save(loaded));
        Assert.Equal([PlayerSettingsFile.FileName, PlayerSettingsFile.FileName + ".corrupt-1"], _folder.FileNames());
    }

    [Fact]
    public void Values_out_of_range_are_clamped_and_missing_ones_take_their_defaults()
    {
        // The text also has a comment, an unknown key and a trailing comma, and none of them may
        // make the file count as damaged.
        System.IO.File.WriteAllText(
            _folder.PathOf(PlayerSettingsFile.FileName),
            "// hand-edited\n{ \"musicVolume\": 7, \"effectsVolume\": -1, \"windowWidth\": 10, \"windowHeight\": 99999, \"renderScale\": 0.01, \"unknown\": true, }");

        var loaded = Load();

        // Music 7 is clamped to 1, effects -1 to 0 and the render scale 0.01 to its minimum. VSync
        // and Msaa are missing from the text, so they take their defaults, true and false.
        Assert.Equal((1f, 0f, true, false, PlayerSettings.MinRenderScale), (loaded.MusicVolume, loaded.EffectsVolume, loaded.VSync, loaded.Msaa, loaded.RenderScale));
        // Width 10 rises to the minimum and height 99999 falls to the maximum. The position was
        // not given and stays null.
        Assert.Equal(new WindowPlacement(PlayerSettings.MinWindowSize, PlayerSettings.MaxWindowSize, null, null), loaded.Window);
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void A_failed_write_is_reported_and_leaves_no_temporary_file()
    {
        var file = File();

        // A folder where the file should be: the rename over it fails, even for a root user.
        Directory.CreateDirectory(file.Path);
        Assert.False(file.Save(new PlayerSettings { MusicVolume = 0.1f }));

        Assert.True(_sink.Contains(LogLevel.Error, "Could not save the settings"));
        // The folder standing at the file's path is not counted by FileNames, so an empty list
        // means that no temporary file was left.
        Assert.Empty(_folder.FileNames());
    }

    [Fact]
    public void A_link_planted_at_the_old_temporary_name_is_never_written_through()
    {
        // The link's target lies in a folder of its own, so a write that followed the link would
        // change a file outside the settings folder.
        using var outside = new TempFolder();
        var victim = outside.PathOf("victim.txt");
        System.IO.File.WriteAllText(victim, "precious");
        System.IO.File.CreateSymbolicLink(File().Path + ".tmp", victim);

        Assert.True(File().Save(new PlayerSettings { MusicVolume = 0.4f }));

        Assert.Equal("precious", System.IO.File.ReadAllText(victim));
        Assert.Equal(0.4f, Load().MusicVolume);
    }

    /// <summary>
    /// Reading /dev/zero never reaches an end, so the loader has to recognise the device before it
    /// reads any content.
    /// </summary>
    [SkippableFact]
    public void A_device_in_place_of_the_file_gives_defaults_without_reading_it()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "/dev/zero is a Linux device");
        System.IO.File.CreateSymbolicLink(File().Path, "/dev/zero");

        var loaded = Load();

        Assert.Equal(1f, loaded.MusicVolume);
        Assert.True(_sink.Contains(LogLevel.Warning, "not a regular file"));
    }

    [Fact]
    public void The_world_applies_volumes_and_shake_at_the_next_frame()
    {
        using var game = new TestGame();
        game.AddScene("Empty", _ => { }).Boot();
        var settings = game.Services.Settings;

        settings.MusicVolume = 0.3f;
        settings.EffectsVolume = 0.7f;
        settings.ReduceCameraShake = true;
        // The changed settings reach the audio and cameras during a step, so the gains are read
        // only after it.
        game.Step();

        Assert.Equal(0.3f, game.World.Audio.OutputGain(1f, Engine.Audio.AudioGroup.Music), 4);
        Assert.Equal(0.7f, game.World.Audio.OutputGain(1f, Engine.Audio.AudioGroup.Effects), 4);
        Assert.Equal(PlayerSettings.ReducedShakeScale, game.World.Cameras.ShakeScale);

        // Pausing needs no further step: the music gain is 0 at once, while the effects gain keeps
        // its value.
        game.World.Audio.MusicPaused = true;
        Assert.Equal(0f, game.World.Audio.OutputGain(1f, Engine.Audio.AudioGroup.Music));
        Assert.Equal(0.7f, game.World.Audio.OutputGain(1f, Engine.Audio.AudioGroup.Effects), 4);
    }
}
