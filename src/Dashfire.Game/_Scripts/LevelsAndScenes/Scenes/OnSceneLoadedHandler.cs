using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>Tells the objects the designers listed, in list order, that the level scene has loaded.</summary>
public sealed class OnSceneLoadedHandler : Component
{
    [DesignerField]
    private List<Transform> _onSceneLoadedObjects = [];

    /// <summary>
    /// Calls the first <see cref="IOnSceneLoaded"/> receiver on each listed object; objects without
    /// one are passed over.
    /// </summary>
    public void OnLoaded()
    {
        for (var i = 0; i < _onSceneLoadedObjects.Count; i++)
        {
            var entry = _onSceneLoadedObjects[i];
            if (entry is null)
            {
                // A hole in the designers' list must not cost the receivers after it their notice.
                Log.Error($"{nameof(OnSceneLoadedHandler)} on '{Transform.PathFromRoot}': entry {i} of the scene-loaded list is empty; it is skipped.");
                continue;
            }

            entry.GameObject.GetComponent<IOnSceneLoaded>()?.OnSceneLoaded();
        }
    }
}
