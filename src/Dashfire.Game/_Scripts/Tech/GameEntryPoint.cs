using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Starts play: the first time its technical scene loads, it stays for the rest of the run and loads
/// the stored level. Every later entry into that scene (Play on the menu, a home button) plays the
/// stored level again: the copy it brings removes itself, and the stored level loads.
/// </summary>
public sealed class GameEntryPoint : Component
{
    // Below it are the technical scenes; a stored index there would send the entry to itself or to the menu.
    private const int FirstLevelBuildIndex = 3;

    private static GameEntryPoint? _instance;

    protected override void Awake()
    {
        if (_instance is not null && !_instance.IsDestroyed)
        {
            World.DestroyImmediate(GameObject);
            _instance.PlayStoredLevel();
            return;
        }

        _instance = this;
        World.DontDestroyOnLoad(Transform.Root.GameObject);
        PlayStoredLevel();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private void PlayStoredLevel()
    {
        var preferences = World.Preferences;
        const string key = ScenesManager.CurrentSceneIndexKey;
        if (preferences.HasKey(key) && preferences.GetInt(key) is >= 0 and < FirstLevelBuildIndex and var stored)
        {
            Log.Warning($"The stored \"{key}\" is {stored}, a technical scene, not a level; playing the first level (build index {FirstLevelBuildIndex}).");
            preferences.SetInt(key, FirstLevelBuildIndex);
        }

        ScenesManager.LoadLastScene();
    }
}
