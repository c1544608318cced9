/*
 * Runs a Scores component and its Label in a one-scene game and compares the shown text with the
 * stored total. Counter builds and boots the scene, so a total that the component should find at
 * its start has to be saved before Counter is called.
 */
using Dashfire.Engine.UI;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.UI;

public sealed class ScoresTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private (Scores Scores, Label Text) Counter()
    {
        Label text = null!;
        _game.AddScene("Scores", scene =>
        {
            var counter = scene.CreateObject("Score");
            text = counter.AddComponent<Label>();
            // The field is set by its name as a string, so a rename in Scores has to be followed
            // here.
            Designer.Set(counter.AddComponent<Scores>(), "_scoresText", text);
        });
        _game.Boot();
        return (_game.World.FindObjectOfType<Scores>()!, text);
    }

    [Fact]
    public void A_new_counter_shows_the_stored_total_and_every_change_is_shown_and_stored()
    {
        var saves = _game.Services.Saves;
        saves.Save(Keys.TotalScores, 40);
        var (scores, text) = Counter();
        // The fallback of -1 tells a missing entry from a stored zero.
        var shown = new List<(string Text, int Stored)> { (text.Text, saves.Load(Keys.TotalScores, -1)) };

        scores.AddScore(5);
        shown.Add((text.Text, saves.Load(Keys.TotalScores, -1)));
        scores.ClearScores();
        shown.Add((text.Text, saves.Load(Keys.TotalScores, -1)));

        Assert.Equal([("40", 40), ("45", 45), ("0", 0)], shown);
    }

    [Fact]
    public void Without_a_stored_total_the_counter_starts_at_zero_and_stores_it()
    {
        var (_, text) = Counter();

        Assert.Equal("0", text.Text);
        Assert.Equal(0, _game.Services.Saves.Load(Keys.TotalScores, -1));
    }
}
