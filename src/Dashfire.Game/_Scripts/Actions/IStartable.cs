namespace Dashfire.Game;

/// <summary>Something that could be told when the play of a level begins; nothing implements or calls it yet.</summary>
public interface IStartable
{
    void StartGameAction();
}
