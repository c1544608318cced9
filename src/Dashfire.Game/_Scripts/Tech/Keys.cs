namespace Dashfire.Game;

/// <summary>Names of the integers kept in the save store.</summary>
public static class Keys
{
    public const string TotalLevel = "total_level_";

    // The misspelling is the stored name; fixing it would orphan players' saved values.
    public const string CurrentLevel = "current_leve_";

    public const string PlayerLevel = "player_level_";

    public const string CurrentScores = "current_scores_";

    public const string TotalScores = "total_scores_";

    public const string RewardStreak = "reward_streak_";

    public const string RewardLastClaimTime = "reward_last_claim_time_";

    /// <summary>The wallet's coins, written on every change.</summary>
    public const string Coins = "wallet_coins_";

    /// <summary>The wallet's diamonds, written on every change.</summary>
    public const string Diamonds = "wallet_diamonds_";
}
