using Tofu.Engine;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Opens a screen for a link that started or reached the app. Only the query key "param" is
/// read, and only two values lead anywhere: "scene1" (the main screen) and "pomble" (the gacha).
/// A link's text never names a scene itself. Bad input never throws: a malformed link is one
/// warning and the player stays where they are.
/// </summary>
public sealed class DeepLinkManager : SingletonBehaviour<DeepLinkManager>, INativeMessageReceiver
{
    public const string ParamKey = "param";
    public const string MainValue = "scene1";
    public const string GachaValue = "pomble";
    /// <summary>Longer links are refused unread.</summary>
    public const int MaxLinkLength = 2048;

    // ---- run time ----
    /// <summary>The last link received.</summary>
    public string? deeplinkURL;

    public bool ReceiveNativeMessage(string method, string argument)
    {
        if (method != "OnDeepLinkActivated") return false;
        OnDeepLinkActivated(argument);
        return true;
    }

    public void OnDeepLinkActivated(string url)
    {
        deeplinkURL = url;
        if (!TryReadQuery(url, out var query))
        {
            Debug.LogWarning("DeepLinkManager: the deep link is not a valid link; nothing is opened.");
            return;
        }
        if (ScreenFor(query) is not { } screen) return;
        if (!TransitionManager.ExistsInstance) return;
        // A link may arrive in the middle of anything: dialogs, the back key's actions and a stopped clock all go first.
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Reset();
        TransitionManager.Instance!.LoadOnlyScene(screen);
    }

    /// <summary>The screen a link's query asks for, or null for none.</summary>
    public static GameScenes? ScreenFor(IReadOnlyDictionary<string, string> query)
    {
        if (!query.TryGetValue(ParamKey, out var value)) return null;
        return value switch
        {
            MainValue => GameScenes.Main,
            GachaValue => GameScenes.Gacha,
            _ => null,
        };
    }

    /// <summary>
    /// The link's query as a map: the query part, unescaped, split at "&amp;", each piece split at
    /// "="; pieces that do not give exactly two parts are left out, and of a key given twice the
    /// first value wins. False for text that is not an absolute link.
    /// </summary>
    public static bool TryReadQuery(string? url, out Dictionary<string, string> query)
    {
        query = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(url) || url.Length > MaxLinkLength) return false;
        // A scheme of its own: a bare path would pass as a file link.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !url.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase)) return false;
        int start = url.IndexOf('?');
        if (start < 0) return true;
        int end = url.IndexOf('#', start);
        var raw = end < 0 ? url[(start + 1)..] : url[(start + 1)..end];
        string text;
        try
        {
            text = Uri.UnescapeDataString(raw);
        }
        catch (UriFormatException)
        {
            return false;
        }
        foreach (var piece in text.Split('&'))
        {
            var parts = piece.Split('=');
            if (parts.Length != 2) continue;
            query.TryAdd(parts[0], parts[1]);
        }
        return true;
    }
}
