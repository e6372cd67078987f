using System.Text.Json;
using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// Deployment settings: keys, addresses and service ids that must not be written into
/// code. Read from the resource "Config/settings" (JSON); each value can be replaced by
/// an environment variable TOFU_&lt;NAME&gt; (for example TOFU_AESKEY). None of these
/// values is ever logged or shown.
/// </summary>
public static class AppSettings
{
    static Dictionary<string, JsonElement>? values;

    /// <summary>16 ASCII letters; their bytes are the 128-bit key of the record and the tables.</summary>
    public static string AesKey => Require("AesKey");
    public static string MailAddress => Get("MailAddress");
    public static string LineURL => Get("LineURL");
    public static string TwitterURL => Get("TwitterURL");
    public static string PrivacyPolicyURL => Get("PrivacyPolicyURL");
    public static string MediationSdkKey => Get("MediationSdkKey");
    public static string RewardedAdUnitId => Get("RewardedAdUnitId");
    public static string InterstitialAdUnitId => Get("InterstitialAdUnitId");
    public static string ProductPrefix => Get("ProductPrefix");
    public static string[] NtpHosts => GetArray("NtpHosts");

    /// <summary>A setting's text, or "" when it is not set.</summary>
    public static string Get(string name)
    {
        var env = Environment.GetEnvironmentVariable("TOFU_" + name.ToUpperInvariant());
        if (!string.IsNullOrEmpty(env)) return env;
        var v = Values();
        return v.TryGetValue(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
    }

    public static string[] GetArray(string name)
    {
        var v = Values();
        if (!v.TryGetValue(name, out var e) || e.ValueKind != JsonValueKind.Array) return Array.Empty<string>();
        return e.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.String).Select(x => x.GetString() ?? "").ToArray();
    }

    static string Require(string name)
    {
        var s = Get(name);
        if (s.Length == 0) throw new InvalidOperationException($"The setting '{name}' is missing from Config/settings.");
        return s;
    }

    /// <summary>Replaces the settings (tests); null reloads them from the resource.</summary>
    public static void Override(IDictionary<string, string>? settings)
    {
        if (settings is null)
        {
            values = null;
            return;
        }
        values = settings.ToDictionary(kv => kv.Key, kv => JsonSerializer.SerializeToElement(kv.Value));
    }

    static Dictionary<string, JsonElement> Values()
    {
        if (values is not null) return values;
        var text = Resources.LoadText("Config/settings");
        if (text is null)
        {
            Debug.LogError("Config/settings is missing; keys and addresses are unset.");
            return values = new();
        }
        try
        {
            return values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text) ?? new();
        }
        catch (JsonException ex)
        {
            Debug.LogError("Config/settings is not valid JSON: " + ex.Message);
            return values = new();
        }
    }
}
