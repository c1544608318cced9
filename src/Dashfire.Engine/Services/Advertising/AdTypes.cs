namespace Dashfire.Engine.Services.Advertising;

/// <summary>The kinds of advertisement the platform serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>A banner's size in density-independent points (a phone screen is about 360 wide).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);
}

/// <summary>Why a load, a show or the ad inspector failed. <see cref="ToString"/> is the full text.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int AlreadyShown = 4;
    public const int NotReady = 5;

    public override string ToString() => $"Code {Code}: {Message}";
}

/// <summary>The revenue of one impression: a currency and an amount in millionths of it.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

/// <summary>What a rewarded view pays.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>A request for an advertisement; every load takes a fresh one.</summary>
public sealed class AdRequest
{
}

/// <summary>The result of initialising the platform.</summary>
public sealed record AdInitStatus(bool Ready);
