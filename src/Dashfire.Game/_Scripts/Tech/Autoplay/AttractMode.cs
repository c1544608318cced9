using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// The main menu's attract mode: when nobody has touched the controls for a while, the autoplay
/// bot takes over and plays the game (starting with the menu's own play button), until the first
/// touch hands it back.
/// </summary>
public sealed class AttractMode : Component, IUpdatable
{
    [DesignerField(Min = 1)]
    private float _idleSeconds = 20f;

    private float _idleFor;

    /// <summary>Seconds without input before the bot starts.</summary>
    public float IdleSeconds => _idleSeconds;

    public void Update()
    {
        if (PlayerInputWatch.AnyThisFrame(Input))
        {
            _idleFor = 0f;
            return;
        }

        // Real time: an idle menu is idle however the game's clock runs.
        _idleFor += Time.UnscaledDeltaTime;
        if (_idleFor < _idleSeconds)
        {
            return;
        }

        AutoplayBot.StartIn(World, handBackOnInput: true);
        Enabled = false;
    }
}
