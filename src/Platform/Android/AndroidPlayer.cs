using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>
/// The Java side as the game reaches it: the running activity and the platform version. On the
/// desktop the activity is the local stand-in (<see cref="DesktopActivity"/>), one per engine
/// runtime; on a platform other than Android there is none.
/// </summary>
public static class AndroidPlayer
{
    static IAndroidActivity? installed;
    static Runtime? installedFor;

    /// <summary>The running activity (the player class's "currentActivity"); null off Android.</summary>
    public static IAndroidActivity? CurrentActivity
    {
        get
        {
            if (Application.Platform != RuntimePlatform.Android) return null;
            var runtime = Runtime.Current;
            if (installed is null || !ReferenceEquals(installedFor, runtime))
            {
                // A new runtime (a test, a restart) gets a stand-in of its own: nothing carries over.
                installed = new DesktopActivity();
                installedFor = runtime;
            }
            return installed;
        }
    }

    /// <summary>The desktop stand-in of the current runtime, when that is the activity; null otherwise.</summary>
    public static DesktopActivity? StandIn => CurrentActivity as DesktopActivity;

    /// <summary>Replaces the activity for the current runtime (tests put a recorder here).</summary>
    public static void Install(IAndroidActivity activity)
    {
        ArgumentNullException.ThrowIfNull(activity);
        installed = activity;
        installedFor = Runtime.Current;
    }

    /// <summary>"android.os.Build$VERSION".SDK_INT.</summary>
    public static int BuildVersionSdkInt => CurrentActivity?.SdkInt ?? 0;
}

/// <summary>
/// What the game calls on the running activity: the static methods of its class that lead to the
/// publisher's SDK (one optional string argument, no result), and the instance methods the
/// activity provides for the screen, orientation, sharing and system services.
/// </summary>
public interface IAndroidActivity
{
    /// <summary>A static method of the activity's class without an argument ("initSDK", "doSilentLogin").</summary>
    void CallStatic(string method);

    /// <summary>A static method of the activity's class with one string (an event token or a JSON text).</summary>
    void CallStatic(string method, string argument);

    /// <summary>"android.os.Build$VERSION".SDK_INT of the device.</summary>
    int SdkInt { get; }

    float GetWidthPixels();
    float GetHeightPixels();
    void ForceOrientationLandscape();
    void ForceOrientationPortrait();

    /// <summary>getSystemService("vibrator"); null when the device has none.</summary>
    IVibrator? GetVibrator();

    /// <summary>Shares a picture to the first social network (<paramref name="toTwitter"/>) or the second; answers "OnShareManagerResult".</summary>
    void PostTwitterOrFacebook(bool toTwitter, string message, string url, string imagePath);

    /// <summary>Opens the system's share sheet for a picture; answers "OnShareManagerResult".</summary>
    void CreateChooser(string message, string imagePath);

    /// <summary>The store's in-app review service.</summary>
    IReviewManager CreateReviewManager();
}
