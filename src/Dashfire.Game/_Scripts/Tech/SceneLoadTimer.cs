using Dashfire.Engine.Core;
using Dashfire.Engine.Routines;

namespace Dashfire.Game;

/// <summary>Loads a scene by name a set time after its own scene started, in game time.</summary>
public sealed class SceneLoadTimer : Component
{
    [DesignerField(NotEmpty = true)]
    private string _sceneName = "";

    [DesignerField(Min = 0)]
    private float _delay = 1f;

    protected override void Start() => StartRoutine(LoadLater());

    private IEnumerator<Wait> LoadLater()
    {
        yield return Wait.Seconds(_delay);
        Scenes.LoadScene(_sceneName);
    }
}
