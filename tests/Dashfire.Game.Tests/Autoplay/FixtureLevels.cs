using Dashfire.Engine.Scenes;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Autoplay;

/// <summary>The build of a fixture content folder, for playing fixture levels in this process.</summary>
public sealed class FixtureLevels : IDisposable
{
    private readonly TempFolder _content;

    public FixtureLevels(params string[] levels)
    {
        _content = AutoplayFixtures.CreateContent(levels);
        var (buildList, errors) = DashfireGame.CreateContentLibrary(_content.FullPath, GameSounds.CreateBank()).LoadBuildList();
        Assert.Empty(errors);
        BuildList = buildList;
    }

    public BuildList BuildList { get; }

    public string Folder => _content.FullPath;

    public LevelRunReport Play(string level) => LevelCheck.Play(BuildList, level);

    /// <summary>A test game over this build, bound to the level flow, for driving frame by frame.</summary>
    public TestGame CreateGame()
    {
        var game = new TestGame();
        for (var i = 0; i < BuildList.Count; i++)
        {
            game.AddScene(BuildList[i]);
        }

        ScenesManager.Bind(game.World);
        return game;
    }

    public void Dispose() => _content.Dispose();
}
