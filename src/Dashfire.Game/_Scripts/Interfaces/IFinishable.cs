namespace Dashfire.Game;

/// <summary>Told when the level ends, by a win or a loss.</summary>
public interface IFinishable
{
    void StartActionOnWin();

    void StartActionOnLose();
}
