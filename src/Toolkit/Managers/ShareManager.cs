using Tofu.Engine;
using Tofu.Platform;

namespace Tofu.Toolkit;

/// <summary>
/// Shares a picture to the social apps through the activity; the answer "OnShareManagerResult"
/// ("0" for done) reaches the callback of the last share.
/// </summary>
public sealed class ShareManager : SingletonBehaviour<ShareManager>, INativeMessageReceiver
{
    public const string TextureFileName = "SNSTexture.png";

    // ---- run time ----
    /// <summary>The activity that shares; null off Android, where sharing does nothing.</summary>
    public IAndroidActivity? worker;
    /// <summary>The callback of the last share request.</summary>
    public Action<bool>? callback;

    public static string TexturePath => Path.Combine(Application.PersistentDataPath, TextureFileName);

    protected override void Awake()
    {
        base.Awake();
        worker = AndroidPlayer.CurrentActivity;
    }

    public void ShareTwitter(string? message, string? path, Action<bool>? callback)
    {
        this.callback = callback;
        worker?.PostTwitterOrFacebook(true, message ?? "", "", path ?? "");
    }

    public void ShareTwitter(string? message, PixelImage texture, Action<bool>? callback)
    {
        if (WriteTexture(texture, callback)) ShareTwitter(message, TexturePath, callback);
    }

    public void ShareFacebook(string? message, string? path, Action<bool>? callback)
    {
        _ = message;
        this.callback = callback;
        worker?.PostTwitterOrFacebook(false, "", "", path ?? "");
    }

    public void ShareFacebook(string? message, PixelImage texture, Action<bool>? callback)
    {
        if (WriteTexture(texture, callback)) ShareFacebook(message, TexturePath, callback);
    }

    /// <summary>Opens the system's share sheet for the picture.</summary>
    public void CreateChooser(string? message, string? imagePath) => worker?.CreateChooser(message ?? "", imagePath ?? "");

    /// <summary>The activity's answer to the last share: "0" is done, anything else failed.</summary>
    public void OnShareManagerResult(string result) => callback?.Invoke(result == "0");

    public bool ReceiveNativeMessage(string method, string argument)
    {
        if (method != "OnShareManagerResult") return false;
        OnShareManagerResult(argument);
        return true;
    }

    /// <summary>Writes the picture as <see cref="TextureFileName"/>; a failed write is one warning and a failed share.</summary>
    static bool WriteTexture(PixelImage texture, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(texture);
        try
        {
            AtomicFile.WriteAllBytes(TexturePath, texture.EncodeToPNG());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"ShareManager: the picture could not be written ({ex.Message}).");
            callback?.Invoke(false);
            return false;
        }
    }
}
