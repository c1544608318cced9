using Dashfire.Engine.Core;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services;

namespace Dashfire.Game;

/// <summary>
/// The check that every level can be won: each level of a build is played by the autoplay bot in a
/// fresh world of its own (in-memory stores, a fixed seed, fixed frame steps), one after another.
/// </summary>
public static class LevelCheck
{
    /// <summary>The seed every run starts from, so a check can be repeated.</summary>
    public const int Seed = 1;

    /// <summary>The level scenes of a build: every scene from the first level's build index on.</summary>
    public static IReadOnlyList<string> LevelNames(BuildList buildList)
    {
        ArgumentNullException.ThrowIfNull(buildList);
        var names = new List<string>();
        for (var i = ScenesManager.FirstLevelBuildIndex; i < buildList.Count; i++)
        {
            names.Add(buildList[i].Name);
        }

        return names;
    }

    /// <summary>Plays one level with the bot; <paramref name="watch"/> may hook into the run before it starts.</summary>
    public static LevelRunReport Play(BuildList buildList, string levelName, Action<LevelRun, World>? watch = null)
    {
        ArgumentNullException.ThrowIfNull(buildList);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var services = EngineServices.InMemory(log, new ManualClock(), new RandomGenerator(Seed));
        using var world = DashfireGame.CreateWorld(services, buildList);
        var run = new LevelRun(world, levelName, sink);
        watch?.Invoke(run, world);
        return run.Play();
    }
}
