/*
 * Boots each shipped level and inspects the list held by its finish action. The level names come
 * from LevelTrackTests, so both suites cover the same levels.
 */
using Dashfire.Game.Tests.Chunks;
using Dashfire.Game.Tests.Content;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.UI;

/// <summary>How every shipped level ends: one finish action, reaching the character and both windows.</summary>
public sealed class LevelFinishContentTests : IDisposable
{
    private readonly TestGame _game = ShippedContent.CreateGame();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> Levels() => LevelTrackTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_has_one_finish_action_and_it_reaches_the_character_first_and_both_windows(string level)
    {
        _game.World.Boot(level);
        _game.Step();

        var finishes = new List<FinishAction>();
        // Inactive objects count too, so a second finish action that is switched off still fails
        // the test.
        _game.World.FindObjectsOfType(finishes, includeInactive: true);

        // Two would run every reaction and every report twice.
        var finish = Assert.Single(finishes);
        var listed = finish.FinishableObjects.Select(entry => entry.GameObject).ToList();
        // The character must be first in the list; the windows may stand anywhere after it.
        Assert.Same(Player.Instance!.GameObject, listed[0]);
        Assert.Contains(listed, entry => entry.GetComponent<IFinishable>() is WinWindow);
        Assert.Contains(listed, entry => entry.GetComponent<IFinishable>() is LoseWindow);
        // An entry without an IFinishable component would have nothing to react to the finish
        // with.
        Assert.All(listed, entry => Assert.NotNull(entry.GetComponent<IFinishable>()));
    }
}
