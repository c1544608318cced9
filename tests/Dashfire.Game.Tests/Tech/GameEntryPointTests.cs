using Dashfire.Engine.Scenes;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.Tech;

public sealed class GameEntryPointTests : IDisposable
{
    private readonly LevelFlowGame _flow = new();

    public void Dispose() => _flow.Dispose();

    [Fact]
    public void Loading_the_entry_scene_again_brings_a_copy_that_removes_itself_and_loads_nothing()
    {
        _flow.Start();
        _flow.SettleIntoLevel();
        var first = _flow.World.FindObjectOfType<GameEntryPoint>()!;
        _flow.Store(7);
        _flow.ForgetLoads();

        _flow.World.Scenes.LoadScene(2);
        _flow.Game.Step();
        _flow.Game.StepSeconds(1);

        Assert.Equal([2], _flow.LoadedBuildIndexes);
        Assert.Equal(3, ScenesManager.CurrentSceneIndex);
        var entryPoints = new List<GameEntryPoint>();
        _flow.World.FindObjectsOfType(entryPoints, includeInactive: true);
        Assert.Same(first, Assert.Single(entryPoints));
        Assert.False(first.IsDestroyed);
        Assert.Equal(Scene.PersistentBuildIndex, first.GameObject.Scene!.BuildIndex);
    }
}
