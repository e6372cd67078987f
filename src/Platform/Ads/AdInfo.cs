namespace Tofu.Platform;

/// <summary>The mediation SDK's information about a shown advertisement, as its revenue events carry it.</summary>
public sealed class AdInfo
{
    /// <summary>Revenue of the impression in US dollars.</summary>
    public double Revenue { get; init; }
    public string NetworkName { get; init; } = "";
    public string AdUnitIdentifier { get; init; } = "";
    public string Placement { get; init; } = "";
    /// <summary>"INTER", "REWARDED", …</summary>
    public string AdFormat { get; init; } = "";
}
