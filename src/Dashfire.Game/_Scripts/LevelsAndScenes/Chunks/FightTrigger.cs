using Dashfire.Engine.Core;
using Dashfire.Engine.Physics;

namespace Dashfire.Game;

/// <summary>
/// A trigger volume on a chunk that starts the level's fight when the player's character enters
/// it: the fight stage, then the waves to the enemy manager. It removes itself, so it fires once.
/// Its waves are copied over the frames after its chunk comes, so the fight itself copies nothing.
/// </summary>
public sealed class FightTrigger : Component, ITriggerListener
{
    private const string PlayerTag = "Player";

    [DesignerField]
    private LevelEnemyWavesPreset _levelEnemyWavesPreset;

    private bool _prepared;
    private bool _fired;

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
        _fired = true;
        manager.SetPreset(_levelEnemyWavesPreset);
        World.Destroy(GameObject);
    }

    public void OnTriggerExit(Collider other)
    {
    }

    // The manager consumes the list it is given; copies of a chunk template share their template's
    // list, so each live trigger takes a list of its own and the next copy still has every wave.
    // With a manager there, the manager swaps the waves' copies into that list over the next frames.
    protected override void Awake()
    {
        if (EnemiesManager.Instance is { IsDestroyed: false } manager)
        {
            _levelEnemyWavesPreset = manager.Prepare(_levelEnemyWavesPreset);
            _prepared = true;
        }
        else
        {
            _levelEnemyWavesPreset = _levelEnemyWavesPreset.WithOwnList();
        }
    }

    // A gate that goes without being run through leaves no waves behind.
    protected override void OnDestroy()
    {
        if (_prepared && !_fired && EnemiesManager.Instance is { IsDestroyed: false } manager)
        {
            manager.Discard(_levelEnemyWavesPreset);
        }
    }
}
