using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Keeps its object (the debug menu) away from players: it is switched off unless the game runs
/// with the developer keys, which the desktop adds only when asked to.
/// </summary>
public sealed class DeveloperOnly : Component
{
    protected override void Awake()
    {
        if (World.FindObjectOfType<DeveloperKeys>() is null)
        {
            GameObject.SetActive(false);
        }
    }
}
