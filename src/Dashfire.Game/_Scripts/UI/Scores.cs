/*
 * Keeps a running integer in memory, loaded from the save store in Awake; later changes go through
 * UpdateValues, which writes the same value to the label and the store.
 */
using System.Globalization;
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>A score counter over the stored total: it shows the total and stores it again on every change.</summary>
public sealed class Scores : Component
{
    [DesignerField(NotEmpty = true)]
    private Label _scoresText = null!;

    private int _currentScores;

    public int CurrentScores => _currentScores;

    public void AddScore(int count)
    {
        _currentScores += count;
        UpdateValues();
    }

    public void ClearScores()
    {
        _currentScores = 0;
        UpdateValues();
    }

    public void UpdateValues()
    {
        if (_scoresText is not null)
        {
            _scoresText.Text = _currentScores.ToString(CultureInfo.InvariantCulture);
        }

        // Saving sits outside the label check, so a counter without a label still stores its
        // total.
        World.Saves.Save(Keys.TotalScores, _currentScores);
    }

    protected override void Awake()
    {
        _currentScores = World.Saves.Load(Keys.TotalScores, 0);
        UpdateValues();
    }
}
