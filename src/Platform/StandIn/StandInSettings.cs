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
        return s;
    }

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
