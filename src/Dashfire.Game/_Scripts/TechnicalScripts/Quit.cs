using Dashfire.Engine.Core;
using Dashfire.Engine.Input;

namespace Dashfire.Game;

/// <summary>Quits the game when Escape goes down.</summary>
public sealed class Quit : Component, IUpdatable
{
    public void Update()
    {
        if (Input.WasPressedThisFrame(Key.Escape))
        {
            Log.Info("Escape pressed: quitting.");
            World.App.Quit();
        }
    }
}
