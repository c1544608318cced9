using System.Globalization;
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>Shows an integer of the preferences store (the rewarded coins, "CC") on a label, kept up to date.</summary>
public sealed class PreferenceCounter : Component, IUpdatable
{
    [DesignerField]
    private string _key = AdsController.RewardKey;

    [DesignerField]
    private Label _label = null!;

    private int _shown = int.MinValue;

    public void Update()
    {
        var value = World.Preferences.GetInt(_key, 0);
        if (value == _shown)
        {
            return;
        }

        _shown = value;
        _label.Text = value.ToString("N0", CultureInfo.InvariantCulture);
    }
}
