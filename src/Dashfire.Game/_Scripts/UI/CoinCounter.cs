using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// A coin count on a label: the wallet's coins (the HUD), or with <c>_sinceLevelStart</c> the coins
/// won since the level began (the win card), after an optional prefix; the designer's punch plays
/// whenever the count goes up. It follows the wallet's change notice, so a frame without coins
/// costs nothing. It may write to a label that is switched off, so it can sit on an object shown
/// from the start while the window it fills waits for the finish.
/// </summary>
public sealed class CoinCounter : Component
{
    [DesignerField(NotEmpty = true)]
    private Label _label = null!;

    [DesignerField]
    private FeedbackPlayer? _onCoinsAddedFeedbacks = null;

    [DesignerField]
    private bool _sinceLevelStart = false;

    [DesignerField]
    private string _prefix = "";

    private PlayerGlobalResourcesManager? _wallet;
    private int _coinsAtStart;
    private int _shownCoins;

    /// <summary>The count on the label.</summary>
    public int ShownCoins => _shownCoins;

    // Started after every creation step of the scene, so the wallet of this scene or of an earlier one is there.
    protected override void Start()
    {
        _wallet = PlayerGlobalResourcesManager.Instance;
        if (_wallet is null)
        {
            Log.Error($"{nameof(CoinCounter)} on '{Transform.PathFromRoot}': no {nameof(PlayerGlobalResourcesManager)} is running, so there are no coins to show.");
            return;
        }

        _coinsAtStart = _sinceLevelStart ? _wallet.CurrentResourcesAmount._coins : 0;
        _wallet.ResourcesChanged += OnResourcesChanged;
        Show(_wallet.CurrentResourcesAmount._coins);
    }

    protected override void OnDestroy()
    {
        if (_wallet is not null)
        {
            _wallet.ResourcesChanged -= OnResourcesChanged;
        }
    }

    private void OnResourcesChanged(ResourcesAmount amount)
    {
        var shownBefore = _shownCoins;
        Show(amount._coins);
        if (_shownCoins > shownBefore)
        {
            _onCoinsAddedFeedbacks?.Play();
        }
    }

    private void Show(int walletCoins)
    {
        _shownCoins = _sinceLevelStart ? Math.Max(0, walletCoins - _coinsAtStart) : walletCoins;
        _label.SetNumber(_shownCoins, _prefix);
    }
}
