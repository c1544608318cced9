using Dashfire.Engine.Core;
using Dashfire.Engine.Input;

namespace Dashfire.Game;

/// <summary>
/// Developer shortcuts: N next level, V previous (P pauses, B is the music), R restart; W wins and L loses the level through the
/// finish event, so every reaction a level lists runs; H hurts the character by <see cref="HurtDamage"/>.
/// The desktop host adds it, persistent, when started with its developer flag.
/// </summary>
public sealed class DeveloperKeys : Component, IUpdatable
{
    public const float HurtDamage = 25f;

    public void Update()
    {
        if (Input.WasPressedThisFrame(Key.N))
        {
            ScenesManager.LoadNextScene();
        }
        else if (Input.WasPressedThisFrame(Key.V))
        {
            ScenesManager.LoadPrevScene();
        }
        else if (Input.WasPressedThisFrame(Key.R))
        {
            ScenesManager.RestartCurrentScene();
        }
        else if (Input.WasPressedThisFrame(Key.W))
        {
            FinishAction.RaiseActivateFinishAction(FinishAction.FinishType.Win);
        }
        else if (Input.WasPressedThisFrame(Key.L))
        {
            FinishAction.RaiseActivateFinishAction(FinishAction.FinishType.Lose);
        }
        else if (Input.WasPressedThisFrame(Key.H))
        {
            Player.Instance?.TakeDamage(HurtDamage);
        }
    }
}
