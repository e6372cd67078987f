using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>Game-wide constants: default collectibles, thresholds, ratios, cache keys and table names.</summary>
public static partial class Const
{
    /// <summary>Version stamp of a brand-new record before it is replaced.</summary>
    public const string DefaultAppVersion = "0.1.0";

    // Collectibles every player owns; wearing the default pet shows no pet.
    public const int DefaultAvatarId = 1;
    public const int DefaultBackgroundId = 1001;
    public const int DefaultPetId = 2001;
    public const int DefaultStackObjectId = 3001;

    // First ids of the background, pet and stack-object ranges.
    public const int backgroundIdMin = 1000;
    public const int petIdMin = 2000;
    public const int tofuIdMin = 3000;

    /// <summary>Best score from which the best-score line is shown.</summary>
    public const int ShowableHighScoreLineMinScore = 10;
    /// <summary>Combo count from which a fever begins.</summary>
    public const int FeverBeginableJustJumpCount = 10;

    /// <summary>Seconds between two rewarded advertisements of the gacha-coin kind.</summary>
    public const float AdRewardIntervalGachaCoin = 1.0f;
    /// <summary>Seconds between two rewarded advertisements of the avatar kind.</summary>
    public const float AdRewardIntervalAvatar = 1.0f;

    /// <summary>Seconds from getting a pet egg to hatching (24 hours).</summary>
    public const int PetBirthTime = 86400;
    /// <summary>Seconds by which one watched advertisement brings the hatching forward (a fifth of a day).</summary>
    public const int PetBirthSubTime = 17280;

    // Range of the block count before a reward block (max exclusive).
    public const int SpawnableRewardTofuCountMin = 8;
    public const int SpawnableRewardTofuCountMax = 25;
    /// <summary>Chance that a round (from the second play on) plans a reward block.</summary>
    public const float SpawnableRewardTofuPercentage = 0.8f;
    /// <summary>Chance that the planned reward block is a pet egg.</summary>
    public const float SpawnablePetTofuPercentage = 0.65f;

    /// <summary>Blocks of the running rocket flight; the spawner overwrites it when a rocket starts.</summary>
    public static int RocketContinueTofuCount = 20;
    /// <summary>Blocks a rocket climbs before power-ups.</summary>
    public const int RocketJumpCount = 12;
    /// <summary>Chance of a rocket when an item block is placed.</summary>
    public const float ItemRocketRatio = 0.75f;
    /// <summary>Blocks between two item blocks.</summary>
    public const int ItemTofuSpawnInterval = 20;

    /// <summary>Plays from which the title screen may offer an advertisement item …</summary>
    public const int TitleAdItemDisplayedPlayCount = 3;
    /// <summary>… and the random threshold it must reach.</summary>
    public const float TitleAdItemDisplayedRatio = 0.7f;
    /// <summary>Plays needed before the campaign button can show.</summary>
    public const int CampaignDisplayedPlayCount = 3;

    /// <summary>Stages per mission reward.</summary>
    public const int MissionRewardInterval = 4;
    /// <summary>Failed attempts per skip offer.</summary>
    public const int MissionSkipFailedCountMagnification = 3;
    /// <summary>Best score that unlocks missions.</summary>
    public const int MissionUnlockScore = 50;

    /// <summary>Multiplier of the apartment's coins for watching an advertisement.</summary>
    public const float ApartmentAdRewardMagnification = 2.0f;
    /// <summary>Coins waiting from which the apartment's coin bag shows.</summary>
    public const int ApartmentRewardButtonShowablePoint = 1;
    /// <summary>Coins waiting from which the title screen's apartment badge shows.</summary>
    public const int ApartmentRewardBadgeShowablePoint = 100;

    /// <summary>Word id of the support mail's subject.</summary>
    public const int MailSubjectId = 100001;

    // Scene-cache keys.
    public const string CampaignDataTag = "CampaignData";
    public const string StackedObjectCountTag = "StackedObjectCount";
    public const string FirstGachaTag = "FirstGacha";
    public const string AdRewardAvatarSkipCacheTag = "AdRewardAvatarSkipCache";
    public const string AdRewardAvatarPlayCountCacheTag = "AdRewardAvatarPlayCountCache";

    // Master table names.
    public const string AvatarDataSheet = "AvatarData";
    public const string SpawnSetDataSheet = "SpawnSetData";
    public const string SpawnDataSheet = "SpawnData";
    public const string MissionDataSheet = "MissionData";
    public const string MissionSpawnDataSheet = "MissionSpawnData";
    public const string LoginBonusDataSheet = "LoginBonusData";
    public const string TalvekEventDataSheet = "TalvekEventData";
    public const string CampaignDataSheet = "CampaignData";
    public const string ApartmentDataSheet = "ApartmentData";

    /// <summary>Every master table name.</summary>
    public static readonly IReadOnlyList<string> AllDataSheets = new[]
    {
        AvatarDataSheet, SpawnSetDataSheet, SpawnDataSheet, MissionDataSheet, MissionSpawnDataSheet,
        LoginBonusDataSheet, TalvekEventDataSheet, CampaignDataSheet, ApartmentDataSheet,
    };

    /// <summary>Font resource per language, in the order of the language list.</summary>
    public static readonly string[] LanguageFontArray =
    {
        "natumemozi",            // Japan
        "natumemozi",            // English
        "DFPYuanW7-GB",          // ChinaCn
        "DFPGHaoTaiWangBeiW4",   // ChinaTw
        "NotoSans-SemiBold",     // Indonesian
        "NotoSansThai-SemiBold", // Thai
        "NotoSans-SemiBold",     // Korean
        "NotoSans-SemiBold",     // Spanish
        "NotoSans-SemiBold",     // Portuguese
        "NotoSans-SemiBold",     // French
        "NotoSans-SemiBold",     // German
        "NotoSans-SemiBold",     // Vietnamese
    };

    // Addresses are deployment settings, not code.
    public static string LineURL => AppSettings.LineURL;
    public static string TwitterURL => AppSettings.TwitterURL;
    public static string PrivacyPolicyURL => AppSettings.PrivacyPolicyURL;
    public static string MailAddress => AppSettings.MailAddress;
}
