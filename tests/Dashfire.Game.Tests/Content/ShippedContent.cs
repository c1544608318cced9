using Dashfire.Testing;

namespace Dashfire.Game.Tests.Content;

/// <summary>A test game over the content the game ships with, bound to the level flow.</summary>
internal static class ShippedContent
{
    public static TestGame CreateGame(int seed = 12345) => CreateGame(RepositoryPaths.Content, seed);

    /// <summary>The same over another content folder (a changed copy of the shipped one).</summary>
    public static TestGame CreateGame(string contentFolder, int seed = 12345)
    {
        var game = new TestGame(seed);
        var library = DashfireGame.CreateContentLibrary(contentFolder, GameSounds.CreateBank());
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
