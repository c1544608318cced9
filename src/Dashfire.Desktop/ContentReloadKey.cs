using Dashfire.Engine.Content;
using Dashfire.Engine.Core;
using Dashfire.Engine.Input;

namespace Dashfire.Desktop;

/// <summary>F5 reloads the current scene from disk; it lives on a persistent object.</summary>
internal sealed class ContentReloadKey : Component, IUpdatable
{
    public ContentReloader? Reloader { get; set; }

    public void Update()
    {
        if (Input.WasPressedThisFrame(Key.F5))
        {
            Reloader?.RequestReload();
        }
    }
}
