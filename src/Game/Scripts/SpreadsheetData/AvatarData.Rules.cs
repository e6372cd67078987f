using System.Globalization;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>The unlock rules of a collectible and the paths of its assets.</summary>
public partial class AvatarData
{
    public const string AvatarsFolder = "Avatars/";
    public const string BackgroundsFolder = "Backgrounds/";
    public const string TablesFolder = "Tables/";
    public const string PetsFolder = "Pets/";
    public const string TofusFolder = "Tofus/";
    public const string ApartmentTofusFolder = "ApartmentTofus/";

    /// <summary>Word key of the <see cref="AcquisitionCondition.Mission"/> text.</summary>
    public const string MissionConditionKey = "Space/over";
    /// <summary>Word key of the <see cref="AcquisitionCondition.GravityPlayCount"/> text.</summary>
    public const string GravityConditionKey = "Gravity/Count";

    /// <summary>Whether the condition of this item is met by the record.</summary>
    public bool CheckGetAvatar(GameData gameData)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        return Condition switch
        {
            AcquisitionCondition.Coin => gameData.point >= value,
            AcquisitionCondition.AdVideo => true,
            AcquisitionCondition.Mission => CheckMission(gameData),
            AcquisitionCondition.ApartmentRoom => CheckApartmentRoom(gameData),
            _ => ProgressCounter(gameData) is int counter && counter >= value,
        };
    }

    /// <summary>Counter ÷ value for the conditions with a counter (not clamped), −1 for the others.</summary>
    public float GetAcquisitionConditionProgress(GameData gameData)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        if (ProgressCounter(gameData) is not int counter) return -1f;
        return (float)counter / value;
    }

    /// <summary>"counter/value" for the conditions with a counter, the empty text for the others.</summary>
    public string GetAcquisitionConditionProgressText(GameData gameData)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        if (ProgressCounter(gameData) is not int counter) return "";
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", counter, value);
    }

    /// <summary>How the item is obtained, in the game's language.</summary>
    public string AcquisitionConditionText
    {
        get
        {
            int c = acquisitionCondition;
            switch (Condition)
            {
                case AcquisitionCondition.Mission:
                    return LanguageManager.Word(LanguageManager.StringTableName, MissionConditionKey);
                case AcquisitionCondition.GravityPlayCount:
                    return FillValue(LanguageManager.Word(LanguageManager.StringTableName, GravityConditionKey));
            }
            string format = UiWords.GetWordUI(UiWords.ConditionBase + (Condition == AcquisitionCondition.LimitActivityPlayCount ? 12 : c));
            return Condition is AcquisitionCondition.Default or AcquisitionCondition.Gacha or AcquisitionCondition.AdRewardTofu
                or AcquisitionCondition.DeleteAd or AcquisitionCondition.PetEgg or AcquisitionCondition.Coin
                ? format
                : FillValue(format);
        }
    }

    string FillValue(string format)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, value);
        }
        catch (FormatException)
        {
            // A translation with a broken placeholder still says something readable.
            return format;
        }
    }

    /// <summary>The counter a condition compares with its value; none for the conditions without one.</summary>
    int? ProgressCounter(GameData d) => Condition switch
    {
        AcquisitionCondition.PlayDays => d.dailyLoginCount,
        AcquisitionCondition.HighScore => d.highScore,
        AcquisitionCondition.TotalScore => d.totalScore,
        AcquisitionCondition.PlayCount => d.playCount,
        AcquisitionCondition.GachaCount => d.gachaCount,
        AcquisitionCondition.AdCount => d.AdCountReward,
        _ when Condition.IsCampaign() => d.GetCampaignData(Condition),
        _ => null,
    };

    // Met once the stage 4 × (k + 1) is cleared, k the place of this id in the first mission that lists it.
    bool CheckMission(GameData d)
    {
        foreach (var mission in ReadTable<MissionData>(Const.MissionDataSheet))
        {
            List<int> ids;
            try
            {
                ids = mission.RewardIds;
            }
            catch (FormatException ex)
            {
                Debug.LogWarning("AvatarData: " + ex.Message + " The mission is passed over.");
                continue;
            }
            int k = ids.IndexOf(id);
            if (k < 0) continue;
            return d.CheckMissionCleared(mission.id, Const.MissionRewardInterval * (k + 1));
        }
        return false;
    }

    bool CheckApartmentRoom(GameData d)
    {
        foreach (var room in ReadTable<ApartmentData>(Const.ApartmentDataSheet))
        {
            if (room.rewardAvatarId != id) continue;
            foreach (var r in d.apartmentRoomDataList)
                if (r.apartmentDataId == room.id) return r.stackedCount >= room.requiredStackObjectCount;
            return false;
        }
        return false;
    }

    static List<T> ReadTable<T>(string name) where T : class
    {
        try
        {
            return SpreadsheetDataManager.GetBaseDataList<T>(name);
        }
        catch (MasterDataException ex)
        {
            Debug.LogError("AvatarData: " + ex.Message);
            return new List<T>();
        }
    }

    // ---------------------------------------------------------------- assets

    /// <summary>The folder of the list icons of a category; none for <see cref="AvatarCategory.None"/>.</summary>
    public static string? IconFolder(AvatarCategory category) => category switch
    {
        AvatarCategory.Avatar => "AvatarIcons/",
        AvatarCategory.Background => "BackgroundIcons/",
        AvatarCategory.Pet => "PetIcons/",
        AvatarCategory.StackObject => "StackObjectIcons/",
        _ => null,
    };

    public Prefab? GetPrefab() => Resources.LoadPrefab(AvatarsFolder + prefabName);

    /// <summary>The list icon; none for category <see cref="AvatarCategory.None"/> or when it is not made.</summary>
    public Prefab? GetIconPrefab() => IconFolder(Category) is { } folder ? Resources.LoadPrefab(folder + prefabName) : null;

    public Prefab? GetBackgroundPrefab() => Resources.LoadPrefab(BackgroundsFolder + prefabName);

    public Prefab? GetTablePrefab() => Resources.LoadPrefab(TablesFolder + prefabName);

    public Prefab? GetPetPrefab() => Resources.LoadPrefab(PetsFolder + prefabName);
}
