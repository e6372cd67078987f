using Tofu.Engine;
using Tofu.Platform;
using Tofu.Publisher;

namespace Tofu.Publisher.Tests;

/// <summary>The Java side as a list of the calls it received, in order: "method" or "method(argument)".</summary>
internal sealed class RecordingActivity : IAndroidActivity
{
    public readonly List<string> calls = new();

    public void CallStatic(string method) => calls.Add(method);
    public void CallStatic(string method, string argument) => calls.Add(method + "(" + argument + ")");
    public int SdkInt => 29;
    public float GetWidthPixels() => Screen.Width;
    public float GetHeightPixels() => Screen.Height;
    public void ForceOrientationLandscape() => calls.Add("forceOrientationLandscape");
    public void ForceOrientationPortrait() => calls.Add("forceOrientationPortrait");
    public IVibrator? GetVibrator() => null;
    public void PostTwitterOrFacebook(bool toTwitter, string message, string url, string imagePath) => calls.Add("postTwitterOrFacebook");
    public void CreateChooser(string message, string imagePath) => calls.Add("createChooser");
    public IReviewManager CreateReviewManager() => throw new NotSupportedException();
}

/// <summary>Runs an action in Update and another in LateUpdate of the coming frames.</summary>
internal sealed class FrameProbe : Behaviour
{
    public Action? onUpdate;
    public Action? onLateUpdate;
    protected override void Update() => onUpdate?.Invoke();
    protected override void LateUpdate() => onLateUpdate?.Invoke();
}

/// <summary>
/// The bridge on its scene object in the headless engine, with a small event table and either a
/// recording Java side or the desktop stand-in.
/// </summary>
internal sealed class BridgeRig : IDisposable
{
    public const string Product = "com.test.no_ads";

    public static readonly TalvekEventData[] Table =
    {
        new() { id = 1, eventName = "Game_StartGame", adjustTokenForAndroid = "adj_start", adjustTokenForIos = "ios_start", firebaseToken = "fa_start", facebookToken = "fb_start" },
        new() { id = 2, eventName = "Total_IAP", adjustTokenForAndroid = "adj_iap", adjustTokenForIos = "ios_iap", firebaseToken = "fa_iap", facebookToken = "fb_iap" },
        new() { id = 3, eventName = "Total_IAA", adjustTokenForAndroid = "adj_iaa", adjustTokenForIos = "ios_iaa", firebaseToken = "fa_iaa", facebookToken = "fb_iaa" },
        new() { id = 4, eventName = "Challenge_Space_Start_3", adjustTokenForAndroid = "adj_s3", adjustTokenForIos = "ios_s3", firebaseToken = "fa_s3", facebookToken = "fb_s3" },
        // A second row of a name is never used: the first one wins.
        new() { id = 5, eventName = "Game_StartGame", adjustTokenForAndroid = "adj_dup", adjustTokenForIos = "ios_dup", firebaseToken = "fa_dup", facebookToken = "fb_dup" },
    };

    public readonly HeadlessHost host;
    public readonly TalvekSDK sdk;
    public readonly RecordingActivity? java;

    BridgeRig(bool standIn, DateTime? utcNow)
    {
        host = new HeadlessHost(utcNow: utcNow);
        Application.Platform = RuntimePlatform.Android;
        TalvekEventDataManager.TableSource = () => Table;
        if (!standIn)
        {
            java = new RecordingActivity();
            AndroidPlayer.Install(java);
        }
        sdk = new GameObject("TalvekSDK").AddComponent<TalvekSDK>();
    }

    /// <summary>The bridge over a Java side that only records.</summary>
    public static BridgeRig Recording(DateTime? utcNow = null) => new(standIn: false, utcNow);

    /// <summary>The bridge over the desktop stand-in, as the game runs it.</summary>
    public static BridgeRig OverStandIn(DateTime? utcNow = null) => new(standIn: true, utcNow);

    public DesktopActivity StandIn => AndroidPlayer.StandIn ?? throw new InvalidOperationException("the stand-in is not the activity");

    public List<string> Calls => java!.calls;

    public static PayData NoAds() => new() { goodsID = Product, productName = "Remove ads", amount = 4.99, suggestCurrency = "USD" };

    public void Dispose()
    {
        host.Dispose();
        Application.Platform = RuntimePlatform.Android;
        TalvekEventDataManager.TableSource = null;
    }
}
