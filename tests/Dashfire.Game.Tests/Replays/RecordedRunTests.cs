/*
 * Records a scripted bot playing a shipped level, then replays the recording in a fresh game and
 * compares a hash of the run state on each frame. RecordBotRun and Replay drive the clock, the
 * world and the end of the frame in the same order, and both start through StartLevel with the
 * same seed, which is what lets the hashes agree. Other tests change one content value to provoke
 * a difference, check what the hash takes in, and feed damaged recordings to the reader.
 */
using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Input;
using Dashfire.Engine.Replays;
using Dashfire.Engine.Services;
using Dashfire.Game.Tests.Content;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Replays;

/// <summary>A bot's run of a shipped level, recorded and played back.</summary>
public sealed class RecordedRunTests
{
    private const int Seed = 777;
    private const int Frames = 600;

    [Fact]
    public void A_recorded_bot_run_replays_from_its_file_to_the_same_hash_on_every_frame()
    {
        var recording = RecordBotRun(RepositoryPaths.Content);
        Assert.Equal(Frames, recording.Frames.Count);

        // Goes through text and back, so the replay also proves that nothing needed for it is lost
        // in the file format.
        var writer = new StringWriter();
        recording.Write(writer);
        var read = RunRecording.Read(writer.ToString());

        using var game = StartLevel(RepositoryPaths.Content, read.Seed);
        var replayer = new RunReplayer(game.World, new RunStateHash().Of, read);
        Replay(game, replayer);

        Assert.Null(replayer.FirstDifference);
        Assert.Equal(Frames, replayer.FramesPlayed);
        Assert.Contains("every state hash matches", replayer.Summary(), StringComparison.Ordinal);
        Assert.Equal(0, game.LogSink.Count(LogLevel.Error));

        // The bot did steer: the character left the centre line at some point.
        Assert.Contains(recording.Frames, frame => (frame.Input.KeysHeld & (1UL << (int)Key.Left)) != 0);
        // One frame in three lasts 1/45 s and the others 1/60 s, so 600 frames come to about 11.1
        // s and the run does pass the 5 s mark at which this line is logged.
        Assert.True(game.LogSink.Contains(LogLevel.Info, "State hash at 5 s of game time"));
    }

    [Fact]
    public void A_changed_content_value_makes_the_replay_report_the_first_frame_that_differs()
    {
        var recording = RecordBotRun(RepositoryPaths.Content);
        // Works on a copy, so the shipped content that other tests read stays as it is.
        using var changed = new TempFolder();
        var content = changed.CopyFolder(RepositoryPaths.Content, "content");
        var player = Path.Combine(content, "templates", "player.json");
        var text = File.ReadAllText(player);
        // Replace does nothing when the text is not found; without this check a changed default
        // would leave the copy unaltered and the test would fail for a misleading reason.
        Assert.Contains("\"_xSpeed\": 9,", text, StringComparison.Ordinal);
        File.WriteAllText(player, text.Replace("\"_xSpeed\": 9,", "\"_xSpeed\": 9.5,", StringComparison.Ordinal));

        using var game = StartLevel(content, recording.Seed);
        var replayer = new RunReplayer(game.World, new RunStateHash().Of, recording);
        Replay(game, replayer);

        var difference = Assert.NotNull(replayer.FirstDifference);
        // The altered value concerns sideways movement, so the two runs can only part once a key
        // is held; a difference reported earlier would have another cause.
        var firstSteer = recording.Frames.FindIndex(frame => frame.Input.KeysHeld != 0);
        Assert.InRange(difference.Frame, firstSteer, Frames - 1);
        Assert.Equal(recording.Frames[difference.Frame].StateHash, difference.Recorded);
        Assert.True(game.LogSink.Contains(LogLevel.Error, $"differs from the recording at frame {difference.Frame} "));
        // A difference is noted but does not end the replay, so all 600 frames are still played.
        Assert.Equal(Frames, replayer.FramesPlayed);
    }

    [Fact]
    public void Every_live_run_state_component_is_in_the_hash()
    {
        using var game = new TestGame();
        Wallet wallet = null!;
        game.AddScene("Shop", scene => wallet = scene.CreateObject("Wallet").AddComponent<Wallet>()).Boot();
        game.Step();
        var hash = new RunStateHash();

        var before = hash.Of(game.World);
        wallet.Coins = 5;
        var richer = hash.Of(game.World);
        // An inactive object drops out of the hash, so the change to its coins two lines further
        // down must leave the hash as it is.
        wallet.GameObject.SetActive(false);
        var gone = hash.Of(game.World);
        wallet.Coins = 6;

        Assert.NotEqual(before, richer);
        Assert.NotEqual(richer, gone);
        Assert.Equal(gone, hash.Of(game.World));
    }

    /// <summary>
    /// Each case breaks a different part: the JSON itself, the format number, a missing frame list,
    /// a frame with too few values, a negative frame time, and a hash that is not hexadecimal. The
    /// second argument is the piece of the message that points to the fault.
    /// </summary>
    [Theory]
    [InlineData("{", "not a recording")]
    [InlineData("{ \"format\": 9, \"frames\": [] }", "format 9")]
    [InlineData("{ \"format\": 1, \"seed\": 1 }", "$.frames")]
    [InlineData("{ \"format\": 1, \"seed\": 1, \"frames\": [[0.016, 0]] }", "$.frames[0]")]
    [InlineData("{ \"format\": 1, \"seed\": 1, \"frames\": [[-1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 540, 960, 1, \"00\"]] }", "$.frames[0][0]")]
    [InlineData("{ \"format\": 1, \"seed\": 1, \"frames\": [[0.02, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 540, 960, 1, \"zz\"]] }", "$.frames[0]")]
    public void A_damaged_recording_names_what_is_wrong(string text, string named)
    {
        var error = Assert.Throws<InvalidDataException>(() => RunRecording.Read(text));
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }

    // The bot taps the start window away, then weaves: left, right, centre, with uneven frame times
    // like a real window's.
    private static RunRecording RecordBotRun(string content)
    {
        using var game = StartLevel(content, Seed);
        var recording = new RunRecording { Seed = Seed, StartScene = "Game" };
        var recorder = new RunRecorder(game.World, new RunStateHash().Of, recording);
        for (var frame = 0; frame < Frames; frame++)
        {
            BotInput(game.Input, frame);
            var dt = FrameTime(frame);
            // Input is set before this call and the world updated after it, so the recorder pairs
            // each frame's input and length with the state that came out of them. Replay has to
            // keep the same order.
            recorder.BeforeUpdate(dt);
            game.Clock.Advance(dt);
            game.World.Update(dt);
            recorder.AfterUpdate();
            game.World.EndFrame();
        }

        return recording;
    }

    /// <summary>
    /// A minimal piece of run state whose only value goes into the hash, so a change of hash can be
    /// traced to Coins.
    /// </summary>
    private sealed class Wallet : Component, IRunState
    {
        public int Coins { get; set; }

        public void AddToHash(ref StateHasher hasher) => hasher.Add(Coins);
    }

    private static void Replay(TestGame game, RunReplayer replayer)
    {
        // The replayer supplies each frame's length, and its input, before the world is updated;
        // it returns false when the recording is used up.
        while (replayer.TryBeginFrame(out var dt))
        {
            game.Clock.Advance(dt);
            game.World.Update(dt);
            replayer.AfterUpdate();
            game.World.EndFrame();
        }
    }

    private static float FrameTime(int frame) => frame % 3 == 0 ? 1f / 45f : 1f / 60f;

    /// <summary>
    /// The phase changes every 60 frames. Frames 41 to 59 hold left, 60 to 119 hold right, 120 to
    /// 179 hold neither, and then it repeats. The condition on frame 40 keeps the keys up until the
    /// tap on frames 20 and 21 is over.
    /// </summary>
    private static void BotInput(InputState input, int frame)
    {
        var centre = new Vector2(270f, 480f);
        input.SetPointer(centre, frame is 20 or 21);
        var phase = frame / 60 % 3;
        input.SetKey(Key.Left, frame > 40 && phase == 0);
        input.SetKey(Key.Right, frame > 40 && phase == 1);
    }

    private static TestGame StartLevel(string content, int seed)
    {
        var game = ShippedContent.CreateGame(content, seed);
        // Half of this size is the (270, 480) that the bot taps, so the two must be changed
        // together.
        game.Input.ScreenSize = new Vector2(540f, 960f);
        game.World.Boot("Game");
        return game;
    }
}
