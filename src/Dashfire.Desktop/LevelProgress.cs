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

        // Level 1 is the first scene after the technical ones; the entry scene then loads it as stored.
        var sceneIndex = EntryBuildIndex + level;
        world.Preferences.SetInt(ScenesManager.CurrentSceneIndexKey, sceneIndex);
        world.Log.Info($"Starting at level {level} (stored level index {sceneIndex}).");
        return world.Scenes.BuildList[EntryBuildIndex].Name;
    }
}
