using System.Globalization;
using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.UI;

namespace Dashfire.Game;

/// <summary>
/// The HUD's coin count: the wallet's coins on a label, with the designer's punch whenever the
/// count goes up. It follows the wallet's change notice, so a frame without coins costs nothing.
/// </summary>
public sealed class CoinCounter : Component
{
    [DesignerField(NotEmpty = true)]
    private Label _label = null!;

    [DesignerField]
    private FeedbackPlayer? _onCoinsAddedFeedbacks = null;

    private PlayerGlobalResourcesManager? _wallet;
    private int _shownCoins;

    // Started after every creation step of the scene, so the wallet of this scene or of an earlier one is there.
    protected override void Start()
    {
        _wallet = PlayerGlobalResourcesManager.Instance;
        if (_wallet is null)
        {
            Log.Error($"{nameof(CoinCounter)} on '{Transform.PathFromRoot}': no {nameof(PlayerGlobalResourcesManager)} is running, so there are no coins to show.");
            return;
        }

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
        var gained = amount._coins > _shownCoins;
        Show(amount._coins);
        if (gained)
        {
            _onCoinsAddedFeedbacks?.Play();
        }
    }

    private void Show(int coins)
    {
        _shownCoins = coins;
        _label.Text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
