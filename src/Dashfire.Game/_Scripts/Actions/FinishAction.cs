using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// Ends the level. Whoever ends it (the end portal with a win, the player's death with a loss) raises
/// <see cref="ActivateFinishAction"/>; every live finish action then tells the objects it lists, in
/// list order, and reports the finish to the analytics hook with the game time the level has run.
/// There is no finished state: a second raise runs everything again.
/// </summary>
public sealed class FinishAction : Component, IUpdatable
{
    [DesignerField]
    private List<Transform> _finishableObjects = [];

    private float _sessionTime;

    /// <summary>The finish event; each finish action listens from its creation step to its destroy step.</summary>
    public static event Action<FinishType>? ActivateFinishAction;

    /// <summary>How a level ends.</summary>
    public enum FinishType
    {
        None = 0,
        Win = 1,
        Lose = 2,
    }

    /// <summary>The objects told of a finish, in the order they are told.</summary>
    public IReadOnlyList<Transform> FinishableObjects => _finishableObjects;

    /// <summary>Game seconds this finish action has been running in its scene; time with the clock stopped does not count.</summary>
    public float SessionTime => _sessionTime;

    /// <summary>Raises the finish event, if anything listens.</summary>
    public static void RaiseActivateFinishAction(FinishType finishType) => ActivateFinishAction?.Invoke(finishType);

    public void Update() => _sessionTime += Time.DeltaTime;

    protected override void Awake() => ActivateFinishAction += Activate;

    protected override void OnDestroy() => ActivateFinishAction -= Activate;

    private void Activate(FinishType finishType)
    {
        if (_finishableObjects.Count == 0 || finishType == FinishType.None)
        {
            return;
        }

        switch (finishType)
        {
            case FinishType.Lose:
                for (var i = 0; i < _finishableObjects.Count; i++)
                {
                    FinishableOn(_finishableObjects[i])?.StartActionOnLose();
                }

                Analytics()?.LevelFailEvent(World.Saves.Load(Keys.TotalLevel, 0), _sessionTime, "");
                break;
            case FinishType.Win:
                for (var i = 0; i < _finishableObjects.Count; i++)
                {
                    FinishableOn(_finishableObjects[i])?.StartActionOnWin();
                }

                Analytics()?.LevelCompleteEvent(World.Saves.Load(Keys.TotalLevel, 0), _sessionTime);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(finishType), finishType, "Not a way to finish a level.");
        }
    }

    private static IFinishable? FinishableOn(Transform? entry) =>
        entry is null || entry.GameObject.IsDestroyed ? null : entry.GameObject.GetComponent<IFinishable>();

    private GAInstance? Analytics()
    {
        var analytics = GAInstance.Instance;
        if (analytics is null)
        {
            // A level started on its own (a developer scene, a test) has no entry scene to bring the hook.
            Log.Warning($"No {nameof(GAInstance)} is live; the finish of '{GameObject.Scene}' is not reported.");
        }

        return analytics;
    }
}
