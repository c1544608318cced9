using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>The level's statistics module. It listens for the scene-loaded notice but has nothing to gather yet.</summary>
public sealed class SceneStatsModule : Component, IOnSceneLoaded
{
    public void OnSceneLoaded()
    {
    }
}
