namespace Dashfire.Game;

/// <summary>
/// Told when the level ends, by a win or a loss. <see cref="FinishAction"/> calls the first component
/// implementing it on each object it lists.
/// </summary>
public interface IFinishable
{
    void StartActionOnWin();

    void StartActionOnLose();
}
