/*
 * Turns the program's arguments into one PlayOptions value and starts the game with it, or hands
 * over to a subcommand. The constructor attaches value parsers to the option fields and builds the
 * root command from them. Run parses the arguments and stops with a usage error if a parser or
 * validator complained; otherwise it invokes the chosen action, which is Play when no subcommand
 * is named. Play reads the same option fields back, settles the defaults that depend on other
 * options, and passes the result to GameLauncher, whose return value becomes the exit code.
 */
using System.CommandLine;
using Dashfire.Desktop.Rendering;
using Dashfire.Engine.Services;

namespace Dashfire.Desktop;

/// <summary>
/// The game's command line. Running with no command plays the game; further commands are
/// added in <see cref="CreateRootCommand"/>.
/// </summary>
internal sealed class CommandLine
{
    /// <summary>
    /// Applies only when --screenshot comes without --frames; Play then uses it both as the run's
    /// frame limit and as the frame to save.
    /// </summary>
    private const int DefaultScreenshotFrame = 60;

    private readonly Option<bool> _headless = new("--headless")
    {
        Description = "Run with no window (no display needed); with neither --frames nor --seconds it runs until the game quits.",
    };

    /// <summary>
    /// Nullable, like the other number options, so that Play can tell an option left out (null)
    /// from a value given.
    /// </summary>
    private readonly Option<int?> _frames = new("--frames")
    {
        Description = "Run N frames (N >= 1), then exit; in the window too.",
        HelpName = "N",
    };

    private readonly Option<double?> _seconds = new("--seconds")
    {
        Description = "Run T seconds of game time (T > 0), then exit; in the window too.",
        HelpName = "T",
    };

    private readonly Option<bool> _paced = new("--paced")
    {
        Description = "With --headless: pace frames to real time instead of running as fast as possible.",
    };

    private readonly Option<string?> _dataDirectory = new("--data-dir")
    {
        Description = "Folder of the preference and save files; created when missing (default: dashfire in the user's application data folder).",
        HelpName = "DIR",
    };

    private readonly Option<string?> _scene = new("--scene")
    {
        Description = "Start in the scene with this name instead of the first one.",
        HelpName = "NAME",
    };

    private readonly Option<bool> _noVSync = new("--no-vsync")
    {
        Description = "In the window: do not wait for the display's refresh; frames are not capped at all.",
    };

    private readonly Option<int?> _seed = new("--seed")
    {
        Description = "Seed the shared random generator, to replay a run (random by default).",
        HelpName = "N",
    };

    private readonly Option<string?> _screenshot = new("--screenshot")
    {
        Description = "In the window: save a PNG of frame N (--frames N, 60 by default) to PATH, then exit.",
        HelpName = "PATH",
    };

    private readonly Option<int?> _benchRender = new("--bench-render")
    {
        Description = "In the window: time N frames of the scene against empty frames at 540x960, print the figures and exit (use with --no-vsync).",
        HelpName = "N",
    };

    /// <summary>
    /// Level N sits N places after the entry scene in the build: with the entry at index 2, level 1
    /// is index 3. The parser set in the constructor caps N so that this sum stays within an int.
    /// </summary>
    private readonly Option<int?> _level = new("--level")
    {
        Description = "Play level N (1 is the first level): stores it as the level to play and starts at the game's entry.",
        HelpName = "N",
    };

    private readonly Option<bool> _resetProgress = new("--reset-progress")
    {
        Description = "Forget the stored level before starting, as on a first start.",
    };

    private readonly Option<bool> _developer = new("--dev")
    {
        Description = "Developer keys: N next level, V previous level, R restart the level, W win, L lose, H hurt the character; shows the debug menu.",
    };

    private readonly Option<bool> _autoplay = new("--autoplay")
    {
        Description = "The autoplay bot plays the whole game, level after level, through the same controls as a player (an attract mode).",
    };

    private readonly Option<string?> _content = new("--content")
    {
        Description = "The content folder (scenes, templates, effect sets, textures, fonts); default: the repository's, else the one beside the game.",
        HelpName = "DIR",
    };

    /// <summary>
    /// A group of options kept in its own class: AddTo registers them on the root command, and Read
    /// collects their values in Play.
    /// </summary>
    private readonly PlatformOptions _platforms = new();

    private readonly Option<string?> _record = new("--record")
    {
        Description = "Record the run (seed, build, content hash, every frame's input and state hash) to FILE; the player's progress is left alone.",
        HelpName = "FILE",
    };

    private readonly Option<string?> _replay = new("--replay")
    {
        Description = "Play a recorded run back, in the window or with --headless, and report the first frame whose state differs (exit code 1).",
        HelpName = "FILE",
    };

    /// <summary>
    /// Three outcomes reach the renderer: 4x is true, off is false, and leaving the option out is
    /// null, so an explicit "off" stays distinct from no choice.
    /// </summary>
    private readonly Option<string?> _msaa = new("--msaa")
    {
        Description = "In the window: smooth edges with 4x multisampling (4x) or not (off, the default, which holds 60 fps on a software renderer).",
        HelpName = "off|4x",
    };

    private readonly Option<double?> _renderScale = new("--render-scale")
    {
        Description = "In the window: draw the 3-D world at this share of the window's size, 0.25 to 1 (default 1), then stretch it; the interface stays sharp.",
        HelpName = "S",
    };

    /// <summary>
    /// Receives a mark once parsing is done, then goes on to the launcher so later startup steps
    /// land on the same timeline.
    /// </summary>
    private readonly StartupTimeline _timeline;

    public CommandLine()
        : this(StartupTimeline.Off())
    {
    }

    /// <summary>
    /// The field initialisers have already created the options when this body runs, so it only
    /// attaches their rules and then builds the command tree from them.
    /// </summary>
    public CommandLine(StartupTimeline timeline)
    {
        _timeline = timeline;
        // raylib offers the window 4x multisampling or none.
        _msaa.CustomParser = static result => OptionValues.ParseChoice(result, "off", "4x");
        // The lower bound comes from GraphicsQuality, while the option's help text spells out
        // 0.25; change the two together.
        _renderScale.CustomParser = static result => OptionValues.ParseFraction(result, minimum: GraphicsQuality.MinimumRenderScale, maximum: 1);
        // The benchmark keeps every frame's time; a million frames is hours of measuring already.
        _benchRender.CustomParser = static result => OptionValues.ParseWholeNumber(result, minimum: 1, maximum: 1_000_000);
        _frames.CustomParser = static result => OptionValues.ParseWholeNumber(result, minimum: 1);
        _seconds.CustomParser = static result => OptionValues.ParsePositiveSeconds(result);
        // The minimum is int.MinValue because negative seeds are valid too, such as --seed -5.
        _seed.CustomParser = static result => OptionValues.ParseWholeNumber(result, minimum: int.MinValue);
        // The level becomes a stored scene index, past the technical scenes: it must fit once they are added.
        _level.CustomParser = static result => OptionValues.ParseWholeNumber(result, minimum: 1, maximum: int.MaxValue - LevelProgress.EntryBuildIndex);
        // This runs only when the option is written, so leaving --data-dir out is still allowed
        // and leads to the default folder in Play.
        _dataDirectory.Validators.Add(static result =>
        {
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>()))
            {
                result.AddError("--data-dir must name a folder, not an empty string.");
            }
        });
        RootCommand = CreateRootCommand();
    }

    public RootCommand RootCommand { get; }

    /// <summary>Parses and runs; a bad command line is reported on <paramref name="error"/> with exit code 2.</summary>
    public int Run(string[] args, TextWriter output, TextWriter error)
    {
        var parseResult = RootCommand.Parse(args);
        _timeline.Mark("command line parsed");
        // Handled here because Invoke would answer parse errors with the library's own report and
        // exit code 1, while callers rely on 2 for a bad command line. Each error is printed, not
        // just the first.
        if (parseResult.Errors.Count > 0)
        {
            foreach (var parseError in parseResult.Errors)
            {
                error.WriteLine($"Dashfire: {parseError.Message}");
            }

            error.WriteLine("Run 'Dashfire --help' to see the options.");
            return ExitCodes.Usage;
        }

        // The two writers travel in the configuration; Play takes them from there for its own
        // messages and for the launcher.
        return parseResult.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>
    /// An option must be added here to be recognised: one that is only declared as a field would be
    /// refused on the command line as unknown.
    /// </summary>
    private RootCommand CreateRootCommand()
    {
        var root = new RootCommand("Dashfire: a level-based 3-D runner.");
        root.Options.Add(_headless);
        root.Options.Add(_frames);
        root.Options.Add(_seconds);
        root.Options.Add(_paced);
        root.Options.Add(_dataDirectory);
        root.Options.Add(_scene);
        root.Options.Add(_noVSync);
        root.Options.Add(_seed);
        root.Options.Add(_screenshot);
        root.Options.Add(_benchRender);
        root.Options.Add(_level);
        root.Options.Add(_resetProgress);
        root.Options.Add(_developer);
        root.Options.Add(_content);
        root.Options.Add(_autoplay);
        _platforms.AddTo(root);
        root.Options.Add(_record);
        root.Options.Add(_replay);
        root.Options.Add(_msaa);
        root.Options.Add(_renderScale);
        // Rules between options live here, because a parser sees only its own value. They test
        // whether an option was written, not what it holds, and they are independent, so one
        // command line can collect several errors.
        root.Validators.Add(result =>
        {
            if (result.GetResult(_frames) is not null && result.GetResult(_seconds) is not null)
            {
                result.AddError("--frames and --seconds cannot be used together; pick one.");
            }

            // Names one option for the message, --screenshot first. With both window options and
            // --headless, this check mentions only --screenshot, and the --bench-render check
            // below reports that the two clash.
            var windowOnly = result.GetResult(_screenshot) is not null ? "--screenshot" : result.GetResult(_benchRender) is not null ? "--bench-render" : null;
            if (windowOnly is not null && result.GetResult(_headless) is not null)
            {
                result.AddError($"{windowOnly} needs the window; it cannot be used with --headless.");
            }

            // Without this rule Play would fall back to frame 60 and build a limit holding both 60
            // frames and the given seconds.
            if (result.GetResult(_screenshot) is not null && result.GetResult(_seconds) is not null)
            {
                result.AddError("--screenshot takes the frame to save from --frames, not --seconds.");
            }

            if (result.GetResult(_benchRender) is not null && (result.GetResult(_frames) is not null || result.GetResult(_seconds) is not null || result.GetResult(_screenshot) is not null))
            {
                result.AddError("--bench-render runs its own frames; drop --frames, --seconds and --screenshot.");
            }

            if (result.GetResult(_record) is not null && result.GetResult(_replay) is not null)
            {
                result.AddError("--record and --replay cannot be used together.");
            }

            if (result.GetResult(_autoplay) is not null && (result.GetResult(_record) is not null || result.GetResult(_replay) is not null))
            {
                result.AddError("--autoplay cannot be recorded or replayed: the bot steers by what it sees, which a recording does not hold.");
            }

            // Reports the first clash in the array's order, not the order typed: --level 3 --seed
            // 7 names --seed. --frames and --seconds are not in the list, so a playback can still
            // be cut short.
            if (result.GetResult(_replay) is not null
                && new Option[] { _seed, _level, _scene, _developer, _resetProgress }.FirstOrDefault(option => result.GetResult(option) is not null) is { } taken)
            {
                result.AddError($"--replay takes the start of the run from the recording; drop {taken.Name}.");
            }

            if (result.GetResult(_level) is not null && result.GetResult(_scene) is not null)
            {
                result.AddError("--level and --scene cannot be used together: --level starts at the game's entry.");
            }
        });
        // Giving the root command an action of its own is what lets the program run with no
        // subcommand.
        root.SetAction(Play);

        // Commands other than playing.
        root.Subcommands.Add(ValidateCommand.Create(_content));
        // The subcommands are given the same --content option object that the root command holds,
        // so its name and help text are defined once.
        root.Subcommands.Add(VerifyLevelsCommand.Create(_content));
        root.Subcommands.Add(Overview.OverviewCommand.Create(_content));
        return root;
    }

    /// <summary>
    /// Reached only after a parse without errors, so the value ranges and the rules between options
    /// already hold here. What remains are the checks and defaults that need the final values.
    /// </summary>
    private int Play(ParseResult result)
    {
        var screenshot = result.GetValue(_screenshot);
        // Null means no screenshot was asked for. A blank path is not null, so without this test
        // it would count as a request and set the frame limit below.
        if (screenshot is not null && string.IsNullOrWhiteSpace(screenshot))
        {
            result.InvocationConfiguration.Error.WriteLine("Dashfire: --screenshot must name a file, not an empty string.");
            return ExitCodes.Usage;
        }

        // --screenshot a.png alone gives 60, adding --frames 10 gives 10, and with neither option
        // the result stays null, meaning no frame limit.
        var frames = result.GetValue(_frames) ?? (screenshot is null ? null : DefaultScreenshotFrame);
        var dataDirectory = result.GetValue(_dataDirectory);
        // Must be noted before the next condition, which writes the default folder into
        // dataDirectory; afterwards a default could not be told from a folder the player named.
        var dataDirectoryGiven = dataDirectory is not null;
        // The default is looked up only when no folder was given, so a system without one can
        // still play with --data-dir. Past this block dataDirectory is not null, which the
        // screenshots path below depends on.
        if (dataDirectory is null && !DataFolder.TryGetDefault(out dataDirectory, out var noDefault))
        {
            result.InvocationConfiguration.Error.WriteLine($"Dashfire: there is no default data folder: {noDefault}. Pass --data-dir DIR to say where the game keeps its files.");
            return ExitCodes.Usage;
        }

        // The frame number given to RenderOptions falls back to 0 only when there is no
        // screenshot, since a screenshot always has a frame by now. VSync is the negation of
        // --no-vsync, so it is on by default.
        var options = new PlayOptions(
            Headless: result.GetValue(_headless),
            Limit: new RunLimit(frames, result.GetValue(_seconds)),
            Paced: result.GetValue(_paced),
            DataDirectory: dataDirectory,
            DataDirectoryGiven: dataDirectoryGiven,
            SceneName: result.GetValue(_scene),
            VSync: !result.GetValue(_noVSync),
            Seed: result.GetValue(_seed),
            Level: result.GetValue(_level),
            ResetProgress: result.GetValue(_resetProgress),
            DeveloperKeys: result.GetValue(_developer),
            ContentFolder: result.GetValue(_content),
            Render: new RenderOptions(screenshot, frames ?? 0, result.GetValue(_benchRender), Path.Combine(dataDirectory, "screenshots"))
            {
                Msaa = result.GetValue(_msaa) is { } msaa ? msaa == "4x" : null,
                RenderScale = (float?)result.GetValue(_renderScale),
            },
            Platforms: _platforms.Read(result),
            RecordPath: result.GetValue(_record),
            ReplayPath: result.GetValue(_replay),
            Autoplay: result.GetValue(_autoplay));
        // The launcher gets the writers Run was called with, so its messages go to the same place
        // as the command line's own.
        return new GameLauncher(result.InvocationConfiguration.Error, result.InvocationConfiguration.Output, _timeline).Run(options);
    }
}
