namespace Tofu.Platform;

/// <summary>Why the mediation SDK could not load or show an advertisement.</summary>
public sealed class AdError
{
    /// <summary>No network had an advertisement to give.</summary>
    public const int NoFill = 204;
    /// <summary>The advertisement was loaded but could not be put on the screen.</summary>
    public const int DisplayFailed = -23;
    /// <summary>Show was called while the unit had nothing ready.</summary>
    public const int NotReady = -24;
    /// <summary>The SDK was asked before it reported itself initialised.</summary>
    public const int NotInitialized = -5601;
    /// <summary>The ad unit id is not one the SDK can use.</summary>
    public const int InvalidAdUnit = -5603;

    public int Code { get; init; }
    public string Message { get; init; } = "";

    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>What a rewarded advertisement's reward event carries; the game ignores both.</summary>
public sealed class AdReward
{
    public string Label { get; init; } = "";
    public int Amount { get; init; }
}
