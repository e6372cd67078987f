using System.Text.Json;
using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>A product of the stand-in store's catalogue.</summary>
public sealed class StandInProduct
{
    public string productId = "";
    public string title = "";
    public string formattedPrice = "";
    public string currencyCode = "";
    public long amountMicros;
}

/// <summary>
/// The stand-in advertising network: how long a load takes, how long its advertisements run, and
/// what each impression earns. The SDK key and the ad unit ids are the game's settings, not these.
/// </summary>
public sealed class StandInAdSettings
{
    public string networkName = "Desktop Test Ads";
    /// <summary>Real seconds from a load request to its answer.</summary>
    public float loadSeconds = 0.5f;
    /// <summary>Real seconds a rewarded advertisement runs before it pays its reward.</summary>
    public float rewardedSeconds = 6f;
    /// <summary>Real seconds before an interstitial shows its close control.</summary>
    public float interstitialCloseSeconds = 3f;
    /// <summary>Revenue of one impression, in US dollars.</summary>
    public double interstitialRevenue = 0.0042;
    public double rewardedRevenue = 0.0125;
    public string rewardLabel = "Reward";
    public int rewardAmount = 1;

    /// <summary>Values a file cannot mean (negative or absurd times) fall back to the defaults.</summary>
    public void Repair()
    {
        var d = new StandInAdSettings();
        networkName ??= d.networkName;
        rewardLabel ??= d.rewardLabel;
        if (!(loadSeconds >= 0f && loadSeconds <= 60f)) loadSeconds = d.loadSeconds;
        if (!(rewardedSeconds > 0f && rewardedSeconds <= 120f)) rewardedSeconds = d.rewardedSeconds;
        if (!(interstitialCloseSeconds >= 0f && interstitialCloseSeconds <= 120f)) interstitialCloseSeconds = d.interstitialCloseSeconds;
        if (!(interstitialRevenue >= 0.0) || double.IsInfinity(interstitialRevenue)) interstitialRevenue = d.interstitialRevenue;
        if (!(rewardedRevenue >= 0.0) || double.IsInfinity(rewardedRevenue)) rewardedRevenue = d.rewardedRevenue;
    }
}

/// <summary>
/// How the desktop stand-in of the phone behaves: the Android API level it reports, the scene
/// objects its answers go to, the publisher's page, and the store's catalogue. Read from the
/// resource "Platform/StandIn" (JSON); a missing or broken file is one warning and these defaults.
/// </summary>
public sealed class StandInSettings
{
    public const string ResourcePath = "Platform/StandIn";

    public int apiLevel = 29;
    public string publisherReceiver = "TalvekSDK";
    public string shareReceiver = "ShareManager";
    public string deepLinkReceiver = "DeepLinkManager";
    /// <summary>The publisher's own page, opened by the special button.</summary>
    public string specialPageUrl = "";
    /// <summary>The price of a product the catalogue does not list.</summary>
    public StandInProduct defaultProduct = new() { formattedPrice = "$2.99", currencyCode = "USD", amountMicros = 2_990_000 };
    public List<StandInProduct> products = new();
    /// <summary>How the stand-in advertising network behaves.</summary>
    public StandInAdSettings ads = new();

    static readonly JsonSerializerOptions Options = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static StandInSettings Load()
    {
        var text = Resources.LoadText(ResourcePath);
        if (text is null)
        {
            Debug.LogWarning($"StandIn: {ResourcePath} is missing; the stand-in uses its defaults (API level 29, every product at $2.99).");
            return new StandInSettings();
        }
        return Parse(text);
    }

    public static StandInSettings Parse(string text)
    {
        StandInSettings? read = null;
        try
        {
            read = JsonSerializer.Deserialize<StandInSettings>(text, Options);
        }
        catch (JsonException ex)
        {
            Debug.LogWarning($"StandIn: {ResourcePath} is not valid ({ex.Message}); the stand-in uses its defaults.");
        }
        var s = read ?? new StandInSettings();
        s.products ??= new List<StandInProduct>();
        s.products.RemoveAll(p => p is null || string.IsNullOrEmpty(p.productId));
        s.defaultProduct ??= new StandInSettings().defaultProduct;
        s.publisherReceiver ??= "TalvekSDK";
        s.shareReceiver ??= "ShareManager";
        s.deepLinkReceiver ??= "DeepLinkManager";
        s.specialPageUrl ??= "";
        s.ads ??= new StandInAdSettings();
        s.ads.Repair();
        return s;
    }

    /// <summary>Whether the catalogue has an entry of its own for the product.</summary>
    public bool Lists(string productId) => products.Exists(p => string.Equals(p.productId, productId, StringComparison.Ordinal));

    /// <summary>The catalogue's entry for a product, else the default price under that id.</summary>
    public StandInProduct Product(string productId)
    {
        foreach (var p in products)
            if (string.Equals(p.productId, productId, StringComparison.Ordinal)) return p;
        return new StandInProduct
        {
            productId = productId,
            title = productId,
            formattedPrice = defaultProduct.formattedPrice,
            currencyCode = defaultProduct.currencyCode,
            amountMicros = defaultProduct.amountMicros,
        };
    }
}
