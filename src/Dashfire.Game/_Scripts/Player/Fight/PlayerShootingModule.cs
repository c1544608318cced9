using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// The player's guns. So far only the switch the hub turns off at the end of a level; firing at
/// enemies in range comes with the shooting modules.
/// </summary>
public class PlayerShootingModule : Component
{
    /// <summary>Whether the player fires; the end of a level turns it off.</summary>
    public virtual bool CanShoot { get; set; }
}
