/*
 * Checks that a world from DashfireGame.CreateWorld, over in-memory services, goes from the entry
 * scene to the first level. Build indices follow the order of the Add calls, so "Level 1" is 3.
 * One frame after booting "Entry", that index must be both active and stored.
 */
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services;

namespace Dashfire.Game.Tests.Tech;

public sealed class DashfireGameTests
{
    [Fact]
    public void A_world_made_for_a_host_runs_the_level_flow_from_the_entry_point()
    {
        var log = new Log();
        var services = EngineServices.InMemory(log, new ManualClock(), new RandomGenerator(7));
        var build = new BuildList()
            .Add(new CodeScene("Splash", _ => { }))
            .Add(new CodeScene("MainMenu", _ => { }))
            .Add(new CodeScene("Entry", scene => scene.CreateObject("EntryPoint").AddComponent<GameEntryPoint>()))
            .Add(new CodeScene("Level 1", scene => scene.CreateObject("Level").AddComponent<Level>()));
        using var world = DashfireGame.CreateWorld(services, build);

        world.Boot("Entry");
        world.Step(1f / 60f);

        Assert.Equal(3, world.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(3, services.Preferences.GetInt("CurrentSceneIndex"));
    }
}
