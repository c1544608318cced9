using Dashfire.Engine.Core;
using Dashfire.Engine.Replays;

namespace Dashfire.Game;

/// <summary>
/// The player's wallet for the whole run of the game: it survives scene loads, loads the saved
/// amount when it is created (the data asset's amount on a first start) and saves each change at
/// once, so no coin is lost to a restart. It keeps one amount of its own and changes it in place,
/// so a pick-up makes no new amount.
/// </summary>
public sealed class PlayerGlobalResourcesManager : PersistentSingleton<PlayerGlobalResourcesManager>, IRunState
{
    [DesignerField]
    private PlayerResourcesData _playerResourcesData = null!;

    /// <summary>Raised with the wallet's own amount after every change; copy it to keep it, as it changes with the wallet.</summary>
    public event Action<ResourcesAmount>? ResourcesChanged;

    /// <summary>The player's current amount.</summary>
    public ResourcesAmount CurrentResourcesAmount => _playerResourcesData.CurrentResourcesAmount;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != this)
        {
            return;
        }

        if (_playerResourcesData is null)
        {
            // Without its asset the wallet still loads and saves; a first start just begins empty.
            Log.Error($"{nameof(PlayerGlobalResourcesManager)} on '{Transform.PathFromRoot}': _playerResourcesData is not set; the wallet starts empty.");
            _playerResourcesData = GameObject.AddComponent<PlayerResourcesData>();
        }

        var firstStart = _playerResourcesData.CurrentResourcesAmount;
        _playerResourcesData.CurrentResourcesAmount = new ResourcesAmount(
            World.Saves.Load(Keys.Coins, firstStart._coins),
            World.Saves.Load(Keys.Diamonds, firstStart._diamonds));
    }

    /// <summary>Adds to the wallet; collected coins arrive here.</summary>
    public void AddResources(ResourcesAmount resourcesAmount)
    {
        ArgumentNullException.ThrowIfNull(resourcesAmount);
        Change(resourcesAmount, add: true);
    }

    /// <summary>Takes from the wallet, with no check that enough is there.</summary>
    public void RemoveResources(ResourcesAmount resourcesAmount)
    {
        ArgumentNullException.ThrowIfNull(resourcesAmount);
        Change(resourcesAmount, add: false);
    }

    private void Change(ResourcesAmount by, bool add)
    {
        var amount = CurrentResourcesAmount;
        amount._coins = add ? amount._coins + by._coins : amount._coins - by._coins;
        amount._diamonds = add ? amount._diamonds + by._diamonds : amount._diamonds - by._diamonds;
        World.Saves.Save(Keys.Coins, amount._coins);
        World.Saves.Save(Keys.Diamonds, amount._diamonds);
        ResourcesChanged?.Invoke(amount);
    }

    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(CurrentResourcesAmount._coins);
        hasher.Add(CurrentResourcesAmount._diamonds);
    }
}
