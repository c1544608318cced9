using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>
/// A trigger volume on a chunk that starts the level's fight when the player's character enters
/// it: the fight stage, then the waves to the enemy manager. It removes itself, so it fires once.
/// </summary>
public sealed class FightTrigger : Component, ITriggerListener
{
    private const string PlayerTag = "Player";

    [DesignerField]
    private LevelEnemyWavesPreset _levelEnemyWavesPreset;

    /// <summary>The waves this trigger hands over.</summary>
    public LevelEnemyWavesPreset LevelEnemyWavesPreset => _levelEnemyWavesPreset;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag))
        {
            return;
        }

        GameStateSwitcher.SwitchGameState(GameState.FightStage);
        var manager = EnemiesManager.Instance
            ?? throw new InvalidOperationException($"{nameof(FightTrigger)} on '{Transform.PathFromRoot}' started a fight, but the scene has no {nameof(EnemiesManager)} to run it.");
        manager.SetPreset(_levelEnemyWavesPreset);
        World.Destroy(GameObject);
    }

    public void OnTriggerExit(Collider other)
    {
    }

    // The manager consumes the list it is given; copies of a chunk template share their template's
    // list, so each live trigger takes a list of its own and the next copy still has every wave.
    protected override void Awake() => _levelEnemyWavesPreset = _levelEnemyWavesPreset.WithOwnList();
}
