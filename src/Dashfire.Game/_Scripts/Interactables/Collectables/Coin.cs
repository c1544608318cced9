using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>A coin: each pick-up adds its amount to the player's wallet.</summary>
public sealed class Coin : CollectableBase
{
    [DesignerField]
    private ResourcesAmount _toAddAmount = new(1, 0);

    protected override void OnCollectedAction()
    {
        var wallet = PlayerGlobalResourcesManager.Instance
            ?? throw new InvalidOperationException($"{nameof(Coin)} on '{Transform.PathFromRoot}' was collected, but no {nameof(PlayerGlobalResourcesManager)} is running to take it.");
        wallet.AddResources(_toAddAmount);
    }
}
