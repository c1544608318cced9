using System.Globalization;
using Dashfire.Engine.Core;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// The coins won in this level, as "+N" on a label (the win window's), counted from the wallet
/// as the level started. It sits on an object shown from the start, since the window it writes
/// to is switched off until the finish.
/// </summary>
public sealed class LevelCoinTally : Component
{
    [DesignerField(NotEmpty = true)]
    private Label _label = null!;

    private PlayerGlobalResourcesManager? _wallet;
    private int _coinsAtStart;

    /// <summary>Coins gained since the level started.</summary>
    public int CoinsWon { get; private set; }

    // Started after every creation step of the scene, so the wallet of this scene or of an earlier one is there.
    protected override void Start()
    {
        _wallet = PlayerGlobalResourcesManager.Instance;
        if (_wallet is null)
        {
            Log.Error($"{nameof(LevelCoinTally)} on '{Transform.PathFromRoot}': no {nameof(PlayerGlobalResourcesManager)} is running, so there are no coins to count.");
            return;
        }

        _coinsAtStart = _wallet.CurrentResourcesAmount._coins;
        _wallet.ResourcesChanged += OnResourcesChanged;
        Show(0);
    }

    protected override void OnDestroy()
    {
        if (_wallet is not null)
        {
            _wallet.ResourcesChanged -= OnResourcesChanged;
        }
    }

    private void OnResourcesChanged(ResourcesAmount amount) => Show(Math.Max(0, amount._coins - _coinsAtStart));

    private void Show(int coins)
    {
        CoinsWon = coins;
        _label.Text = "+" + coins.ToString(CultureInfo.InvariantCulture);
    }
}
