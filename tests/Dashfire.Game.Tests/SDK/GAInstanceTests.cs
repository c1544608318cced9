/*
 * Checks the analytics hook across scene loads and its effect on saved data. The first test loads
 * the entry scene again so that a second hook appears, and shows that the static instance stays
 * with the first while both live on in the persistent scene. The second sends level reports and
 * shows that they write nothing to the save store.
 */
using Dashfire.Engine.Scenes;
using Dashfire.Game.Tests.Support;

namespace Dashfire.Game.Tests.SDK;

public sealed class GAInstanceTests : IDisposable
{
    private readonly LevelFlowGame _flow = new();

    public void Dispose() => _flow.Dispose();

    [Fact]
    public void A_second_hook_leaves_the_instance_on_the_first_and_both_survive_the_next_load()
    {
        _flow.Start();
        var first = GAInstance.Instance!;

        // The entry scene brings the hook along again.
        _flow.World.Scenes.LoadScene(2);
        _flow.Game.Step();
        // Another load with two hooks alive, since an object outside the persistent scene would be
        // lost here.
        _flow.World.Scenes.LoadScene(4);
        _flow.Game.Step();

        var hooks = new List<GAInstance>();
        _flow.World.FindObjectsOfType(hooks);
        Assert.Equal(2, hooks.Count);
        Assert.Same(first, GAInstance.Instance);
        Assert.All(hooks, hook =>
        {
            Assert.False(hook.IsDestroyed);
            Assert.Equal(Scene.PersistentBuildIndex, hook.GameObject.Scene!.BuildIndex);
        });
    }

    [Fact]
    public void Level_reports_leave_the_save_store_as_it_was()
    {
        _flow.Start();
        var saves = _flow.Game.Services.Saves;
        saves.Save(Keys.TotalScores, 250);
        var hook = GAInstance.Instance!;

        hook.LevelStartedEvent(3);
        hook.LevelCompleteEvent(3, 42.5f);
        hook.LevelFailEvent(3, 10f, string.Empty);

        // Getting the fallback of -1 back means the key was never written; a stored zero would
        // show as 0.
        Assert.Equal(-1, saves.Load(Keys.CurrentScores, -1));
        Assert.Equal(250, saves.Load(Keys.TotalScores, -1));
    }
}
