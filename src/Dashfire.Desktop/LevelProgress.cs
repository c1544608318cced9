using Dashfire.Engine.Core;
using Dashfire.Game;

namespace Dashfire.Desktop;

/// <summary>The command line's say over which level is played: reset, jump to a level, developer keys.</summary>
internal static class LevelProgress
{
    /// <summary>The build index of the scene that loads the stored level.</summary>
    public const int EntryBuildIndex = LoadHomeScreen.GamePlayBuildIndex;

    /// <summary>Applies the options to the stored progress; returns the scene to start in (null: the first).</summary>
    public static string? Apply(World world, PlayOptions options)
    {
        if (options.ResetProgress)
        {
            world.Preferences.DeleteKey(ScenesManager.CurrentSceneIndexKey);
            world.Log.Info("Progress reset: the stored level is forgotten.");
        }

        if (options.Level is not { } level)
        {
            return options.SceneName;
        }

        // The entry scene then loads the stored level, folded onto the build as the level flow does.
        var sceneIndex = ScenesManager.LevelIndexOf(level);
        world.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, sceneIndex);
        world.Log.Info($"Starting at level {level} (stored level index {sceneIndex}).");
        return world.Scenes.BuildList[EntryBuildIndex].Name;
    }
}
