using Dashfire.Engine.Core;
using Dashfire.Engine.Rendering;
using Dashfire.Game.Tests.Chunks;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>
/// The shipped levels as a designer reads them: each has a look of its own, a fight, a flight and
/// the portal at its end, lasts 40–90 s at its pace, and brings in at most one new idea.
/// </summary>
public sealed class LevelDesignTests
{
    private const float ChunkLength = 60f;
    private const int FirstLevelBuildIndex = 3;

    public static TheoryData<string> Levels() => LevelTrackTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_names_one_look_and_plays_a_fight_a_flight_and_the_portal_in_its_designed_time(string level)
    {
        using var game = ShippedContent.CreateGame();
        var plan = LevelPlan.Read(game, level);

        // One sun and one sky, both from the level's look.
        var look = Assert.Single(plan.Roots, root => root.Name == "Look");
        Assert.Same(look.Transform, Assert.Single(plan.Lights).Transform.Parent);
        Assert.Same(look.Transform, Assert.Single(plan.Skies).Transform.Parent);

        Assert.Contains(plan.Chunks, chunk => Has<FightTrigger>(chunk));
        var takeOff = plan.Chunks.FindIndex(chunk => Has<FlightTrampoline>(chunk));
        Assert.True(takeOff >= 0, $"{level} has no flight");
        Assert.True(plan.Chunks.FindIndex(takeOff, chunk => Has<FlightEndTrigger>(chunk)) > takeOff, $"{level}: its flight never lands");
        Assert.True(Has<ChunkEndPortal>(plan.Chunks[^1]), $"{level} does not end at the portal");
        Assert.Single(plan.Chunks, chunk => Has<ChunkEndPortal>(chunk));

        var seconds = plan.Chunks.Count * ChunkLength / plan.Pace;
        Assert.InRange(seconds, 40f, 90f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_carries_the_frame_every_level_shares_and_past_the_first_an_interstitial(string level)
    {
        using var game = ShippedContent.CreateGame();
        game.World.Boot(level);

        // Each window is placed once: a level without the pause menu ignores Escape and focus loss.
        Assert.Equal(1, Count<StartWindow>(game));
        Assert.Equal(1, Count<WinWindow>(game));
        Assert.Equal(1, Count<LoseWindow>(game));
        Assert.Equal(1, Count<PauseMenu>(game));
        // The HUD's count and the win card's.
        Assert.Equal(2, Count<CoinCounter>(game));
        Assert.Equal(level == "Level 1" ? 0 : 1, Count<InitController>(game));
    }

    [Fact]
    public void The_levels_bring_in_one_new_idea_at_a_time_and_never_slow_down()
    {
        using var game = ShippedContent.CreateGame();
        var seen = new HashSet<string>();
        var previousPace = 0f;
        foreach (var level in LevelNames(game))
        {
            var plan = LevelPlan.Read(game, level);
            var ideas = plan.Ideas();
            var fresh = ideas.Where(idea => !seen.Contains(idea)).ToList();

            Assert.True(fresh.Count <= (seen.Count == 0 ? ideas.Count : 1), $"{level} brings in {string.Join(", ", fresh)} at once");
            Assert.True(plan.Pace >= previousPace, $"{level} runs at {plan.Pace}, slower than the level before ({previousPace})");
            seen.UnionWith(ideas);
            previousPace = plan.Pace;
        }

        Assert.Superset(new HashSet<string> { "jump trampoline", "speed zone", "stone", "runner enemies", "towers" }, seen);
    }

    private static List<string> LevelNames(TestGame game)
    {
        var names = new List<string>();
        for (var i = FirstLevelBuildIndex; i < game.World.Scenes.BuildList.Count; i++)
        {
            names.Add(game.World.Scenes.BuildList[i].Name);
        }

        return names;
    }

    private static int Count<T>(TestGame game)
        where T : class
    {
        var found = new List<T>();
        game.World.FindObjectsOfType(found, includeInactive: true);
        return found.Count;
    }

    private static bool Has<T>(GameObject chunk)
        where T : class => chunk.GetComponentInChildren<T>(includeInactive: true) is not null;

    /// <summary>What a level is made of: its root objects and the whole chunk queue, in order.</summary>
    private sealed record LevelPlan(List<GameObject> Roots, List<DirectionalLight> Lights, List<RenderSettings> Skies, List<GameObject> Chunks, float Pace)
    {
        public static LevelPlan Read(TestGame game, string level)
        {
            game.World.Boot(level);
            var generator = ChunksGenerator.Instance!;
            // The first two chunks are built on the scene-loaded notice; the rest wait in the queue.
            var chunks = generator.CreatedChunks.Select(chunk => chunk.GameObject).Concat(generator.SpawnQueue.Select(chunk => chunk.GameObject)).ToList();
            var lights = new List<DirectionalLight>();
            game.World.FindObjectsOfType(lights, includeInactive: true);
            var skies = new List<RenderSettings>();
            game.World.FindObjectsOfType(skies, includeInactive: true);
            var pace = game.World.FindObjectOfType<LevelPace>()?.RunSpeed ?? 0f;
            return new LevelPlan([.. game.World.Scenes.ActiveScene.RootObjects], lights, skies, chunks, pace > 0f ? pace : Player.Instance!.PlayerUnitMover.Speed);
        }

        /// <summary>The things of the track and the kinds of enemy this level asks the player to handle.</summary>
        public HashSet<string> Ideas()
        {
            var ideas = new HashSet<string>();
            foreach (var chunk in Chunks)
            {
                Note<JumpTrampoline>(chunk, "jump trampoline");
                Note<SpeedBoosterZone>(chunk, "speed zone");
                Note<StoneObstacle>(chunk, "stone");
                Note<FlightTrampoline>(chunk, "flight");
                if (chunk.GetComponentInChildren<FightTrigger>(includeInactive: true) is { } trigger)
                {
                    foreach (var group in trigger.LevelEnemyWavesPreset.EnemyGroups)
                    {
                        foreach (var enemy in group.Enemies)
                        {
                            ideas.Add(enemy is RunnerEnemyBase ? "runner enemies" : enemy.GameObject.Name.StartsWith("Tower", StringComparison.Ordinal) ? "towers" : "turrets");
                        }
                    }
                }
            }

            return ideas;

            void Note<T>(GameObject chunk, string idea)
                where T : class
            {
                if (chunk.GetComponentInChildren<T>(includeInactive: true) is not null)
                {
                    ideas.Add(idea);
                }
            }
        }
    }
}
