using Tofu.Engine;
using Tofu.Publisher;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>The root scene: the game-wide managers that live for the whole run.</summary>
public static class TransitionManagerScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        TalvekEventTable.Install();
        // The Java side answers these by their object's name.
        new GameObject(nameof(TalvekSDK)).AddComponent<TalvekSDK>();
        new GameObject(nameof(DeepLinkManager)).AddComponent<DeepLinkManager>();
        new GameObject(nameof(ShareManager)).AddComponent<ShareManager>();
        new GameObject(nameof(VibrationManager)).AddComponent<VibrationManager>();
        new GameObject(nameof(InAppReviewManager)).AddComponent<InAppReviewManager>();
        new GameObject(nameof(ScreenShotManager)).AddComponent<ScreenShotManager>();
        // Asks the network time on its own worker; nothing in the game waits for the answer.
        new GameObject(nameof(TimeValidator)).AddComponent<TimeValidator>().ntpHosts = AppSettings.NtpHosts;
        // After the publisher's bridge: it starts the bridge once the mediation SDK is ready.
        new GameObject(nameof(AdManager)).AddComponent<AdManager>();
        new GameObject(nameof(LocalNotificationManager)).AddComponent<LocalNotificationManager>();
        new GameObject(nameof(URemoteManager)).AddComponent<URemoteManager>();
        var root = new GameObject("TransitionManager");
        root.AddComponent<FadeManager>();
        root.AddComponent<SoundManager>();
        // Before any text is built: it picks the language and its font.
        root.AddComponent<LanguageManager>();
        // Last, as its creation starts the first full transition.
        root.AddComponent<TransitionManager>();
    }
}
