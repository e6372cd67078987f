namespace Tofu.Game;

/// <summary>Every scene of the game; a scene is registered under its value's name.</summary>
public enum GameScenes
{
    TransitionManager = 0,
    SplashScreen = 1,
    Main = 2,
    ContinueDialog = 3,
    AvatarDialog = 4,
    GetAvatarDialog = 5,
    GetRewardDialog = 6,
    GetBackgroundDialog = 7,
    GetPetVideoDialog = 8,
    GetPetDialog = 9,
    Gacha = 10,
    Campaign = 11,
    CampaignInfoDialog = 12,
    SettingsDialog = 13,
    DeleteAdDialog = 14,
    AdRewardAvatarDialog = 15,
    AdRewardPetDialog = 16,
    UseRocketShieldDialog = 17,
    PurchaseInformationDialog = 18,
    SaveFailedDialog = 19,
    ApplicationExitConfirmDialog = 20,
    SkinActivity = 21,
    Mission = 22,
    MissionSelectDialog = 23,
    MissionSkipDialog = 24,
    MissionLockDialog = 25,
    MissionReleaseDialog = 26,
    Apartment = 27,
    ApartmentCoinDialog = 28,
    PowerUpDialog = 29,
    DebugOption = 30,
    Gravity = 31,
    PetActivity = 32,
    SpringActivity = 33,
    RandomGiftDialog = 34,
    RandomGiftSkinDialog = 35,
    SurpriseGiftDialog = 36,
    ChallengeUnlockedDialog = 37,
    GetTofuDialog = 38,
    GetGoldDialog = 39,
    LoginBonusListDialog = 40,
    LoginBonusDetailDialog = 41,
    GetPetLoginDialog = 42,
    GetAvatarLoginDialog = 43,
    LoadingDialog = 44,
    AdAlertPopup = 45,
    TrackingDialog = 46,
    History = 47,
}

/// <summary>How a scene loaded by the scene manager is unloaded.</summary>
public enum SceneType
{
    /// <summary>Unloaded by every full transition.</summary>
    Default = 0,
    /// <summary>Survives full transitions; removed only by an explicit unload.</summary>
    ManualUnloadOnly = 1,
}

public static class GameScenesExtensions
{
    static readonly string[] names = BuildNames();

    static string[] BuildNames()
    {
        var values = Enum.GetValues<GameScenes>();
        var result = new string[values.Length];
        foreach (var v in values) result[(int)v] = v.ToString();
        return result;
    }

    /// <summary>All values, in number order.</summary>
    public static IReadOnlyList<string> AllNames => names;

    /// <summary>Whether the value is one of the game's scenes.</summary>
    public static bool IsDefined(this GameScenes scene) => (uint)scene < (uint)names.Length;

    /// <summary>The scene's registered name (cached: no string is built per call).</summary>
    public static string SceneName(this GameScenes scene) =>
        scene.IsDefined() ? names[(int)scene] : ((int)scene).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The scene whose name this is, if any.</summary>
    public static bool TryParse(string? name, out GameScenes scene)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                scene = (GameScenes)i;
                return true;
            }
        }
        scene = default;
        return false;
    }

    /// <summary>A dialog's scene-cache key: its scene name followed by the argument's role ("ContinueDialogYesCallback").</summary>
    public static string CacheKey(this GameScenes scene, string role) => scene.SceneName() + role;

    /// <summary>Screens are reached by a full transition; every other scene is a dialog shown over one.</summary>
    public static bool IsScreen(this GameScenes scene) => scene switch
    {
        GameScenes.SplashScreen or GameScenes.Main or GameScenes.Gacha or GameScenes.Campaign
            or GameScenes.Mission or GameScenes.Apartment or GameScenes.SkinActivity
            or GameScenes.DebugOption or GameScenes.Gravity or GameScenes.PetActivity
            or GameScenes.SpringActivity => true,
        _ => false,
    };
}
