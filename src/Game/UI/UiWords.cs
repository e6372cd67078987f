using Tofu.Platform;

namespace Tofu.Game.UI;

/// <summary>
/// The ids of the interface texts (the string tables hold them under "UI_" + id, in every language)
/// and their lookup in the game's language. Screens only ever hold ids; the words are data.
/// </summary>
public static class UiWords
{
    // Notifications and counters.
    public const int NotificationTitle = 1000;
    public const int NotificationRecall = 1002;
    /// <summary>{0} = the collectible the next day of play unlocks.</summary>
    public const int NotificationComeback = 1003;
    /// <summary>The coin counter's format, {0} = the coins.</summary>
    public const int CoinFormat = 2001;
    /// <summary>The text of an unlock condition is <see cref="ConditionBase"/> + the condition's value (3001 to 3028).</summary>
    public const int ConditionBase = 3000;

    // Dialogs shared by every screen.
    public const int ExitTitle = 5001;
    public const int ExitMessage = 5002;
    public const int ExitConfirm = 5003;
    public const int Cancel = 5004;
    public const int SaveFailedTitle = 5011;
    /// <summary>The three reasons a save fails: the disk is full, the folder may not be written, the disk refused.</summary>
    public const int SaveFailedDiskFull = 5012;
    public const int ContactUs = 5013;
    public const int Close = 5014;
    public const int SaveFailedNoPermission = 5015;
    public const int SaveFailedOther = 5016;
    public const int Back = 5021;
    public const int ComingSoon = 5022;
    public const int Yes = 5023;
    public const int No = 5024;
    public const int Ok = 5025;
    public const int Loading = 5026;

    // Settings.
    public const int Settings = 5031;
    public const int SoundEffects = 5032;
    public const int Vibration = 5033;
    public const int Language = 5034;
    public const int PrivacyPolicy = 5035;
    public const int FollowUs = 5036;
    public const int LinePage = 5037;
    public const int On = 5038;
    public const int Off = 5039;
    /// <summary>{0} = the version number.</summary>
    public const int Version = 5040;
    public const int ChooseLanguage = 5041;
    public const int LanguageRestarts = 5042;
    /// <summary>Each language's own name is <see cref="LanguageNameBase"/> + 1 + its <see cref="LanguageDataType"/> (5051 to 5062).</summary>
    public const int LanguageNameBase = 5050;

    // Title screen and round.
    public const int TapToStart = 5101;
    public const int Best = 5102;
    public const int NewRecord = 5103;
    public const int Rocket = 5104;
    public const int Shield = 5105;
    public const int ItemReady = 5106;
    public const int GetWithVideo = 5107;
    public const int MoreGames = 5108;
    public const int GetReady = 5109;
    public const int Perfect = 5110;
    public const int Fever = 5111;
    /// <summary>{0} = perfect landings in a row.</summary>
    public const int Combo = 5112;
    public const int Score = 5113;
    public const int Coins = 5114;
    public const int Go = 5115;
    /// <summary>The splash's line under the game's name.</summary>
    public const int SplashTagline = 5170;
    public const int UseItem = 5151;
    public const int DebugOptions = 5152;
    public const int LowGravity = 5153;
    public const int SpringEvent = 5154;
    public const int SurpriseGift = 5155;
    public const int GotCoins = 5156;

    // Continue dialog.
    public const int ContinueTitle = 5201;
    public const int ContinueMessage = 5202;
    public const int ContinueYes = 5203;
    public const int ContinueNo = 5204;

    // Power-ups: names by kind are PowerUpNameBase + kind, descriptions PowerUpInfoBase + kind.
    public const int PowerUps = 5301;
    public const int PowerUpNameBase = 5302;
    public const int PowerUpInfoBase = 5306;
    public const int Upgrade = 5310;
    public const int NotEnoughCoins = 5311;
    public const int MaxLevel = 5312;

    // Missions.
    public const int Missions = 5401;
    public const int ChooseStage = 5402;
    /// <summary>{0} = the stage number.</summary>
    public const int StageNumber = 5403;
    /// <summary>{0} = the goal height in blocks.</summary>
    public const int StageGoal = 5404;
    public const int NextReward = 5405;
    public const int SkipStageTitle = 5406;
    public const int SkipStageMessage = 5407;
    public const int Skip = 5408;
    public const int MissionLockedTitle = 5409;
    /// <summary>{0} = the best score that unlocks missions.</summary>
    public const int MissionLockedMessage = 5410;
    public const int MissionReleasedTitle = 5411;
    public const int MissionReleasedMessage = 5412;
    public const int Play = 5413;
    public const int StageClear = 5414;
    public const int SoClose = 5415;
    public const int TryAgain = 5416;
    public const int NextStage = 5417;
    public const int Goal = 5418;
    public const int MoreMissionsSoon = 5419;

    // Collection.
    public const int Collection = 5501;
    public const int TabOutfits = 5502;
    public const int TabBackgrounds = 5503;
    public const int TabTofu = 5504;
    public const int TabPets = 5505;
    public const int Random = 5506;
    public const int New = 5507;
    public const int HowToGet = 5508;
    public const int Buy = 5509;
    public const int WatchVideo = 5510;
    public const int GoToGacha = 5511;
    public const int GoToEvent = 5512;
    public const int OpenEgg = 5513;
    public const int HatchSooner = 5514;
    /// <summary>{0} = the time left.</summary>
    public const int HatchesIn = 5515;
    public const int ReadyToHatch = 5516;
    public const int Wearing = 5517;
    public const int Owned = 5518;

    // Gacha.
    public const int Gacha = 5601;
    public const int Draw = 5602;
    public const int FreeCoins = 5603;
    /// <summary>{0} = the time left.</summary>
    public const int FreeCoinsIn = 5604;
    public const int CollectedEverything = 5605;
    public const int YouGotIt = 5606;

    // Reward dialogs.
    public const int NewItem = 5701;
    public const int WatchVideoToGet = 5702;
    public const int Get = 5703;
    public const int GotIt = 5704;
    public const int NewOutfit = 5711;
    public const int NewBackground = 5712;
    public const int NewTofu = 5713;
    public const int SpecialTofuOutfit = 5714;
    public const int PetEgg = 5721;
    public const int FoundPetEgg = 5722;
    public const int TakeHome = 5723;
    public const int PetHatched = 5724;
    public const int PetEggByVideo = 5725;
    public const int WhoWillHatch = 5726;

    // Apartment.
    public const int Apartment = 5801;
    public const int RoomCoins = 5802;
    public const int Collect = 5803;
    public const int CollectDouble = 5804;
    public const int DoubleByVideo = 5805;
    public const int RoomComplete = 5806;
    public const int UnderConstruction = 5807;

    // Login bonus.
    public const int LoginBonus = 5901;
    public const int Received = 5902;
    public const int ComeBackTomorrow = 5903;
    /// <summary>A coin bonus's name in the languages without a fixed form; {0} = the coins.</summary>
    public const int CoinBonusName = 5904;
    /// <summary>The day badge of a bonus; {0} = the day.</summary>
    public const int LoginDayNumber = 5905;
    /// <summary>{0} = the days played.</summary>
    public const int DaysPlayed = 5906;

    // Campaigns.
    public const int SpecialEvent = 6001;
    public const int LimitedTime = 6002;
    /// <summary>{0} = the time left.</summary>
    public const int EndsIn = 6003;
    public const int StartingSoon = 6004;
    public const int AllRewardsAtOnce = 6005;
    public const int SeeEvent = 6006;
    public const int Completed = 6007;
    public const int Sale = 6008;
    /// <summary>The title's campaign button.</summary>
    public const int Event = 6009;
    /// <summary>Heading of a new campaign's announcement.</summary>
    public const int NewEvent = 6010;
    public const int SummerEvent = 6011;
    public const int HalloweenEvent = 6012;
    public const int WinterEvent = 6013;

    // Advertisements and purchases.
    public const int NoVideoTitle = 6101;
    public const int NoVideoMessage = 6102;
    public const int RemoveAds = 6103;
    public const int RemoveAdsMessage = 6104;
    public const int Purchase = 6105;
    public const int PurchaseThanks = 6106;
    public const int PurchaseFailed = 6107;
    public const int Advertisement = 6108;
    /// <summary>{0} = the seconds left.</summary>
    public const int CloseIn = 6109;
    public const int RewardEarned = 6110;
    public const int AboutPurchases = 6111;
    public const int YourPrivacy = 6112;
    public const int RestorePurchases = 6113;
    public const int RewardVideosStay = 6114;
    /// <summary>{0} = whole seconds until a rewarded advertisement pays.</summary>
    public const int AdRewardIn = 6121;
    public const int AdForfeit = 6122;
    /// <summary>The made-up game the stand-in network advertises, its line and its button.</summary>
    public const int AdGameName = 6123;
    public const int AdTagline = 6124;
    public const int AdPlay = 6125;

    // The phone's own prompts, played on the desktop.
    public const int ReviewTitle = 6201;
    public const int ReviewMessage = 6202;
    public const int ReviewRate = 6203;
    public const int ReviewLater = 6204;
    public const int ConfirmPurchase = 6205;
    /// <summary>{0} = the product, {1} = its price.</summary>
    public const int ConfirmPurchaseMessage = 6206;
    public const int PaymentBuy = 6207;
    public const int PaymentFail = 6208;
    public const int Share = 6209;
    public const int ScreenshotSaved = 6210;
    public const int TestStoreNote = 6211;
    public const int ReviewStars = 6212;
    public const int ReviewSubmit = 6213;

    // The first rounds' hint and the round history.
    public const int FirstRoundHint = 6401;
    public const int History = 6411;
    public const int HistoryScores = 6412;
    public const int HistoryBestSoFar = 6413;
    public const int HistoryBestPerDay = 6414;
    public const int HistoryJustShare = 6415;
    public const int HistoryCoinsPerDay = 6416;
    public const int HistoryEmpty = 6417;
    /// <summary>{0} = rounds played in the history, {1} = the best score in it.</summary>
    public const int HistorySummary = 6418;

    public const int MailSubject = 100001;

    /// <summary>Name of the player's language (for the support mail); set by the language manager.</summary>
    public static Func<string>? languageName;

    public static string LanguageName => languageName?.Invoke() ?? LanguageManager.GetDeviceLanguageDataType().ToString();

    /// <summary>Replaces the tables' lookup (tests); null or empty answers fall through to the tables.</summary>
    public static Func<int, string?>? lookup;

    /// <summary>The text of the id in the game's language; English when the language lacks it; its key when no table has it.</summary>
    public static string GetWordUI(int id)
    {
        var custom = lookup?.Invoke(id);
        if (!string.IsNullOrEmpty(custom)) return custom;
        return LanguageManager.Word(LanguageManager.StringTableName, LanguageManager.UiKey(id));
    }

    /// <summary>The game's words for the phone stand-in's prompts, by the stand-in's keys; null for keys it does not know.</summary>
    public static string? StandInWord(string key)
    {
        int id = key switch
        {
            StandInTexts.StoreTitle => ConfirmPurchase,
            StandInTexts.StoreNote => TestStoreNote,
            StandInTexts.StoreBuy => PaymentBuy,
            StandInTexts.StoreCancel => Cancel,
            StandInTexts.StoreFail => PaymentFail,
            StandInTexts.ReviewTitle => ReviewTitle,
            StandInTexts.ReviewMessage => ReviewStars,
            StandInTexts.ReviewSubmit => ReviewSubmit,
            StandInTexts.ReviewNotNow => ReviewLater,
            StandInTexts.AdLabel => Advertisement,
            StandInTexts.AdRewardIn => AdRewardIn,
            StandInTexts.AdCloseIn => CloseIn,
            StandInTexts.AdRewardEarned => RewardEarned,
            StandInTexts.AdForfeit => AdForfeit,
            StandInTexts.AdGameName => AdGameName,
            StandInTexts.AdTagline => AdTagline,
            StandInTexts.AdPlay => AdPlay,
            _ => 0,
        };
        return id == 0 ? null : GetWordUI(id);
    }

    /// <summary>The heading a screen or dialog shows for itself; 0 for the scenes that show none.</summary>
    public static int SceneTitle(GameScenes scene) => scene switch
    {
        GameScenes.ContinueDialog => ContinueTitle,
        GameScenes.AvatarDialog or GameScenes.SkinActivity => Collection,
        GameScenes.GetAvatarDialog or GameScenes.AdRewardAvatarDialog or GameScenes.RandomGiftSkinDialog or GameScenes.GetAvatarLoginDialog => NewOutfit,
        GameScenes.GetRewardDialog => NewItem,
        GameScenes.GetBackgroundDialog => NewBackground,
        GameScenes.GetPetVideoDialog => PetEgg,
        GameScenes.GetPetDialog or GameScenes.GetPetLoginDialog => PetHatched,
        GameScenes.Gacha => Gacha,
        GameScenes.Campaign or GameScenes.CampaignInfoDialog => SpecialEvent,
        GameScenes.SettingsDialog => Settings,
        GameScenes.DeleteAdDialog => RemoveAds,
        GameScenes.AdRewardPetDialog => FoundPetEgg,
        GameScenes.UseRocketShieldDialog => UseItem,
        GameScenes.PurchaseInformationDialog => AboutPurchases,
        GameScenes.SaveFailedDialog => SaveFailedTitle,
        GameScenes.ApplicationExitConfirmDialog => ExitTitle,
        GameScenes.Mission => Missions,
        GameScenes.MissionSelectDialog => ChooseStage,
        GameScenes.MissionSkipDialog => SkipStageTitle,
        GameScenes.MissionLockDialog => MissionLockedTitle,
        GameScenes.MissionReleaseDialog or GameScenes.ChallengeUnlockedDialog => MissionReleasedTitle,
        GameScenes.Apartment => Apartment,
        GameScenes.ApartmentCoinDialog => RoomCoins,
        GameScenes.PowerUpDialog => PowerUps,
        GameScenes.DebugOption => DebugOptions,
        GameScenes.Gravity => LowGravity,
        GameScenes.PetActivity => TabPets,
        GameScenes.SpringActivity => SpringEvent,
        GameScenes.RandomGiftDialog or GameScenes.SurpriseGiftDialog => SurpriseGift,
        GameScenes.GetTofuDialog => NewTofu,
        GameScenes.GetGoldDialog => GotCoins,
        GameScenes.LoginBonusListDialog or GameScenes.LoginBonusDetailDialog => LoginBonus,
        GameScenes.LoadingDialog => Loading,
        GameScenes.AdAlertPopup => NoVideoTitle,
        GameScenes.TrackingDialog => YourPrivacy,
        _ => 0,
    };
}
