using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>Button entry points of the home screens: the menu (build index 1) and the game (build index 2).</summary>
public sealed class LoadHomeScreen : Component
{
    private const int HomeBuildIndex = 1;
    /// <summary>The build index of the scene that loads the stored level.</summary>
    public const int GamePlayBuildIndex = 2;

    public void LoadHome() => Scenes.LoadScene(HomeBuildIndex);

    public void LoadGamePlay() => Scenes.LoadScene(GamePlayBuildIndex);
}
