namespace Tofu.Publisher;

// The JSON records exchanged with the publisher's SDK. Member names and their order are the wire
// form: they are written as declared.

/// <summary>A payment request (game to SDK).</summary>
public class PayData
{
    /// <summary>The store's product id.</summary>
    public string? goodsID;
    public string? productName;
    /// <summary>Set by <see cref="TalvekSDK.DoPay"/>: the UTC time of the request, "yyyyMMddHHmmssfff".</summary>
    public string? productOrderId;
    public double amount;
    public string? suggestCurrency;
}

/// <summary>A product and its price in the player's store (SDK to game).</summary>
public class ProductDetail
{
    public string? productId;
    public string? formattedPrice;
    public string? currencyCode;
    /// <summary>The price times 1,000,000.</summary>
    public long amountMicros;
}

/// <summary>The store's receipt of a completed payment (SDK to game).</summary>
public class PaySuccessResponse
{
    public string? orderId;
    public string? orderNo;
    public string? goodsId;
    public string? extraParams;
}

/// <summary>The player's identity at the publisher, for its own page (game to SDK).</summary>
public class SpecialData
{
    public string? accountID;
    public string? serverID;
}

/// <summary>A purchase report (game to SDK).</summary>
public class LogEventData
{
    /// <summary>The event's token at the service the report goes to.</summary>
    public string? eventName;
    public string? orderId;
    public string? orderNo;
    public double value;
    public string? currencyCode;
}

/// <summary>An advertisement's revenue for the attribution service.</summary>
public class AdjustAdRevenueData
{
    public double adRevenue;
    public string? networkName;
    public string? adUnitId;
    public string? adPlacement;
}

/// <summary>Revenue as a custom event of the attribution service.</summary>
public class AdjustCustomAdRevenueData
{
    public string? eventName;
    public double value;
    public string? currencyCode;
}

/// <summary>An advertisement's revenue as a social-network app event.</summary>
public class FbAdRevenueData
{
    public string? eventName;
    /// <summary>The advertisement's format.</summary>
    public string? orderId;
    public double value;
    public string? currencyCode;
}

/// <summary>An advertisement's revenue for the web-analytics service.</summary>
public class FirebaseAdRevenueData
{
    public double adRevenue;
    public string? networkName;
    public string? adUnitId;
    public string? adFormat;
}
