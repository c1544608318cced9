using System.Numerics;
using Dashfire.Engine.Core;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services;

namespace Dashfire.Game;

/// <summary>
/// Plays one level with the autoplay bot in a world of its own, with in-memory stores, as fast as
/// the machine allows, and watches the run as a referee: the finish, a reload after a fall, the
/// character running on with no deck under it, errors in the log, and the clock against twice the
/// level's designed length. The world is the caller's to make and to dispose.
/// </summary>
public sealed class LevelRun
{
    /// <summary>The length a run may reach, in designed lengths, before it counts as too long.</summary>
    public const float AllowedLengths = 2f;

    // Deck under the character's feet is looked for this far down; and this much track run with
    // none counts as running off it.
    private const float FeetProbeDepth = 1.5f;
    private const float OffDeckDistance = 1f;
    private const float OnDeckTolerance = 0.05f;

    private readonly World _world;
    private readonly string _levelName;
    private readonly MemoryLogSink _logSink;
    private readonly Action<FinishAction.FinishType> _onFinish;
    private readonly Action<Scene> _onSceneLoaded;
    private FinishAction.FinishType _finish;
    private int _levelLoads;
    private string? _problem;
    private LevelRunResult? _result;
    private int _falls;
    private int _fights;
    private GameState _stage;
    private int _startCoins;
    private float _offDeckSince = float.NaN;
    private float _groundY;
    private int _floorMask;
    private int _logScanned;
    private string? _firstError;

    /// <param name="world">A world over the game's build list, with the level flow bound to it and nothing loaded yet.</param>
    /// <param name="levelName">The level's scene name.</param>
    /// <param name="logSink">A sink on the world's log, read for errors.</param>
    public LevelRun(World world, string levelName, MemoryLogSink logSink)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(levelName);
        ArgumentNullException.ThrowIfNull(logSink);
        _world = world;
        _levelName = levelName;
        _logSink = logSink;
        _onFinish = type => _finish = _finish == FinishAction.FinishType.None ? type : _finish;
        _onSceneLoaded = OnSceneLoaded;
    }

    /// <summary>Called after every frame of the run, with the live player (for recording the run).</summary>
    public event Action<Player>? Stepped;

    /// <summary>Plays the level to its end and reports how it went.</summary>
    public LevelRunReport Play(float frameTime = Engine.Hosting.HeadlessHost.DefaultFrameTime)
    {
        FinishAction.ActivateFinishAction += _onFinish;
        _world.Scenes.SceneLoaded += _onSceneLoaded;
        try
        {
            return PlayToEnd(frameTime);
        }
        finally
        {
            FinishAction.ActivateFinishAction -= _onFinish;
            _world.Scenes.SceneLoaded -= _onSceneLoaded;
        }
    }

    private LevelRunReport PlayToEnd(float frameTime)
    {
        AutoplayBot.StartIn(_world, handBackOnInput: false);
        _world.Boot(_levelName);
        if (_world.Scenes.ActiveScene.Name != _levelName || Player.Instance is null || ChunksGenerator.Instance is not { } generator)
        {
            var why = _world.Scenes.LastLoadError ?? "it has no player or no chunk generator";
            return Report(LevelRunResult.NotLoaded, 0f, $"the level did not load: {why}");
        }

        // Only loads after the first are reloads.
        _levelLoads = 0;
        _floorMask = _world.Physics.Layers.GetMask("Floor");
        _groundY = Player.Instance.Transform.Position.Y;
        _startCoins = Coins();
        var designed = Level.LengthOf(_world.FindObjectOfType<Level>(), generator, Player.Instance.PlayerUnitMover.Speed);
        var endless = !generator.SpawnFromQueue;
        var limit = endless ? designed : designed * AllowedLengths;
        while (_result is null)
        {
            _world.Step(frameTime);
            Watch();
            if (_result is null && _world.Time.TimeSinceStart > limit)
            {
                _result = endless ? LevelRunResult.Survived : LevelRunResult.TooLong;
                _problem = endless ? null : $"still running after {limit:0.#} s, twice its designed {designed:0.#} s (the character is at z {Player.Instance?.Transform.Position.Z:0.#})";
            }
        }

        if (_result is LevelRunResult.Won or LevelRunResult.Survived && FirstError() is { } error)
        {
            _result = LevelRunResult.Error;
            _problem = $"logged an error: {error}";
        }

        return Report(_result.Value, designed, _problem);
    }

    private void Watch()
    {
        if (FirstError() is { } error)
        {
            Finish(LevelRunResult.Error, $"logged an error: {error}");
            return;
        }

        if (_levelLoads > 0)
        {
            _falls++;
            Finish(LevelRunResult.Fell, "fell off the track at the end of a jump; the level reloaded");
            return;
        }

        if (_finish == FinishAction.FinishType.Win)
        {
            Finish(LevelRunResult.Won, null);
            return;
        }

        if (_finish == FinishAction.FinishType.Lose)
        {
            Finish(LevelRunResult.Lost, $"lost: the character's health ran out at z {Player.Instance?.Transform.Position.Z:0.#}");
            return;
        }

        if (Player.Instance is not { } player)
        {
            return;
        }

        CountFights();
        WatchFeet(player);
        Stepped?.Invoke(player);
    }

    // A runner at deck height with nothing under its feet is running on air: the track has a hole the run did not jump.
    private void WatchFeet(Player player)
    {
        var position = player.Transform.Position;
        var onDeckHeight = MathF.Abs(position.Y - _groundY) < OnDeckTolerance;
        var origin = position + new Vector3(0f, 0.5f, 0f);
        if (!onDeckHeight || _world.Physics.Raycast(origin, -Vector3.UnitY, FeetProbeDepth, _floorMask))
        {
            _offDeckSince = float.NaN;
            return;
        }

        if (float.IsNaN(_offDeckSince))
        {
            _offDeckSince = position.Z;
        }
        else if (position.Z - _offDeckSince > OffDeckDistance)
        {
            _falls++;
            Finish(LevelRunResult.Fell, $"ran off the deck at z {_offDeckSince:0.#}, x {position.X:0.#}: no floor under the character and no jump");
        }
    }

    private void CountFights()
    {
        if (ChunksGenerator.Instance is not { } generator)
        {
            return;
        }

        var stage = generator.CurrentSpawnType;
        if (stage == GameState.FightStage && _stage != GameState.FightStage)
        {
            _fights++;
        }

        _stage = stage;
    }

    private void Finish(LevelRunResult result, string? problem)
    {
        _result = result;
        _problem = problem;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name == _levelName)
        {
            _levelLoads++;
        }
    }

    private string? FirstError()
    {
        var entries = _logSink.Entries;
        for (; _logScanned < entries.Count && _firstError is null; _logScanned++)
        {
            // The generator says so when the run passes the last chunk of its queue; that is the end of the track, not a fault.
            var entry = entries[_logScanned];
            if (entry.Level == LogLevel.Error && entry.Message != ChunksGenerator.EmptyQueueMessage)
            {
                _firstError = entry.Message;
            }
        }

        return _firstError;
    }

    private static int Coins() => PlayerGlobalResourcesManager.Instance?.CurrentResourcesAmount._coins ?? 0;

    private LevelRunReport Report(LevelRunResult result, float designed, string? problem) => new(
        _levelName,
        result,
        _world.Time.TimeSinceStart,
        designed,
        Coins() - _startCoins,
        Player.Instance?.PlayerStatsModule.CurrentHealth ?? 0f,
        _fights,
        _falls,
        problem);
}
