using Dashfire.Engine.Core;

namespace Dashfire.Game;

/// <summary>
/// The data asset that holds the player's wallet: a content file of its own
/// (<c>data/player-resources.json</c>) whose value is the amount a first start of the game begins
/// with. The resource manager keeps the amount here while the game runs.
/// </summary>
public sealed class PlayerResourcesData : Component
{
    [DesignerField]
    private ResourcesAmount _currentResourcesAmount = new(0, 0);

    /// <summary>The player's current amount.</summary>
    public ResourcesAmount CurrentResourcesAmount
    {
        get => _currentResourcesAmount;
        set => _currentResourcesAmount = value ?? throw new ArgumentNullException(nameof(value));
    }
}
