using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>A test game over the content the game ships with, bound to the level flow.</summary>
internal static class ShippedContent
{
    public static TestGame CreateGame(int seed = 12345)
    {
        var game = new TestGame(seed);
        var library = DashfireGame.CreateContentLibrary(RepositoryPaths.Content, GameSounds.CreateBank());
        var (buildList, errors) = library.LoadBuildList();
        Assert.Empty(errors);
        for (var i = 0; i < buildList.Count; i++)
        {
            game.AddScene(buildList[i]);
        }

        ScenesManager.Bind(game.World);
        return game;
    }
}
