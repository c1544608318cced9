using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// The player's health. So far only the two entry points the hub forwards to: health itself, its
/// bar and the lost level come with the unit health modules, and until then nothing hurts the player.
/// </summary>
public class PlayerStatsModule : Component
{
    public virtual void TakeDamage(float damage)
    {
    }

    public virtual void Heal(float heal)
    {
    }
}
