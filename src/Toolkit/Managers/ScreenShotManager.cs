using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// Takes a picture of the screen into "ScreenShot.png" in the data folder, with a moment before
/// the capture to hide what must not be in it, and shares that picture.
/// </summary>
public sealed class ScreenShotManager : SingletonBehaviour<ScreenShotManager>
{
    public const string shareImageFileName = "ScreenShot.png";

    // ---- set in the scene ----
    /// <summary>Shown in place of a picture that is missing or cannot be read.</summary>
    public PixelImage? defaultScreenShotTexture;

    public static string ImagePath => Path.Combine(Application.PersistentDataPath, shareImageFileName);

    public bool ExistsScreenShot => File.Exists(ImagePath);

    /// <summary>
    /// Removes the old picture; a frame later runs <paramref name="justBeforeAction"/>; captures the
    /// screen at the end of that frame; a frame later runs <paramref name="justAfterAction"/> and then
    /// <paramref name="callback"/>. A capture that fails is one warning, and the callback still runs
    /// (<see cref="ExistsScreenShot"/> tells).
    /// </summary>
    public void CaptureScreenShot(Action? justBeforeAction, Action? justAfterAction, Action? callback)
    {
        var path = ImagePath;
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"ScreenShotManager: the old {shareImageFileName} could not be removed ({ex.Message}).");
        }
        this.CallWaitForOneFrame(() =>
        {
            justBeforeAction?.Invoke();
            Runtime.Current.EndOfFrame(() =>
            {
                if (!Screenshot.TryCapture(path, out var error))
                    Debug.LogWarning($"ScreenShotManager: the screen could not be captured ({error}).");
                this.CallWaitForOneFrame(() =>
                {
                    justAfterAction?.Invoke();
                    callback?.Invoke();
                });
            });
        });
    }

    /// <summary>The picture taken last; the default picture when there is none or it cannot be read.</summary>
    public PixelImage? GetTexture()
    {
        var image = PixelImage.Load(ImagePath, out _);
        return image ?? defaultScreenShotTexture;
    }

    public void ShareTwitter(string? message, Action<bool>? callback)
    {
        if (ShareManager.ExistsInstance) ShareManager.Instance!.ShareTwitter(message, ImagePath, callback);
    }

    public void ShareFacebook(string? message, Action<bool>? callback)
    {
        if (ShareManager.ExistsInstance) ShareManager.Instance!.ShareFacebook(message, ImagePath, callback);
    }
}
