using System.Runtime.Serialization;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The player's progress: one instance per run, owned by <see cref="GameDataManager"/>.
/// Features change the fields directly and save through the manager. Persisted arrays
/// are scratch copies of the working lists and maps, valid only right after
/// <see cref="PreSerialize"/> or before <see cref="PreDeserialize"/>.
/// Feature operations live in further partial files beside this one.
/// </summary>
[DataContract(Name = "GameData", Namespace = ContractNamespace)]
public sealed partial class GameData
{
    /// <summary>The data-contract namespace of types declared without one; the stored XML uses it.</summary>
    public const string ContractNamespace = "http://schemas.datacontract.org/2004/07/";

    /// <summary>One advertisement time per reward purpose (AdRewardType values up to Count).</summary>
    public const int AdRewardTimeCount = 11;

    [DataMember(Name = "Data0")] public long beginPlayTime;
    [DataMember(Name = "Data1")] public string lastPlayedVersion;
    [DataMember(Name = "Data2")] public long lastPlayTime;
    [DataMember(Name = "Data3")] public int playCount;
    [DataMember(Name = "Data4")] public int point;
    [DataMember(Name = "Data5")] public int highScore;
    [DataMember(Name = "Data6")] public int totalScore;
    [DataMember(Name = "Data7")] public int gachaCount;
    [DataMember(Name = "Data8")] public int[]? consecutiveDaysArray;
    [DataMember(Name = "Data9")] public int justJumpCount;
    [DataMember(Name = "Data10")] public int rocketCount;
    [DataMember(Name = "Data11")] public int shieldCount;
    [DataMember(Name = "Data12")] public long beginPlayTimeForCampaign;

    [DataMember(Name = "Data101")] public int dailyLoginCount;
    [DataMember(Name = "Data102")] public int[]? loginBonusIdArray;

    [DataMember(Name = "Data201")] public int avatarId;
    [DataMember(Name = "Data202")] public int backgroundId;
    [DataMember(Name = "Data203")] public int stackObjectId;
    [DataMember(Name = "Data204")] public int petId;
    [DataMember(Name = "Data205")] public bool isRandomAvatar;
    [DataMember(Name = "Data206")] public bool isRandomBackground;
    [DataMember(Name = "Data207")] public bool isRandomStackObject;
    [DataMember(Name = "Data208")] public bool isRandomPet;
    [DataMember(Name = "Data209")] public int[]? avatarIdArray;
    [DataMember(Name = "Data210")] public int[]? newAvatarIdArray;
    [DataMember(Name = "Data211")] public int[]? avatarIdArrayShowed;
    [DataMember(Name = "Data212")] public long lastPetBirthTime;
    [DataMember(Name = "Data213")] public int[]? eggsAvatarArray;
    [DataMember(Name = "Data214")] public int[]? petsAvatarArray;

    [DataMember(Name = "Data301")] public int[]? missionClearedArray;
    [DataMember(Name = "Data302")] public KeyValueOfintint[]? missionFailedCountArray;

    [DataMember(Name = "Data401")] public int _adCountReward;
    [DataMember(Name = "Data402")] public int adCountInterstitial;
    [DataMember(Name = "Data403")] public long[]? lastAdRewardTimeArray;
    [DataMember(Name = "Data404")] public long lastAdRewardTime;
    [DataMember(Name = "Data405")] public bool enableAdRocket;
    [DataMember(Name = "Data406")] public bool enableAdShield;

    [DataMember(Name = "Data501")] public bool isDeleteAd;

    [DataMember(Name = "Data601")] public long lastTimeShowedTalvekBadge;

    [DataMember(Name = "Data701")] public int lastPlayCampaignId;
    [DataMember(Name = "Data702")] public KeyValueOfintint[]? campaignArray;

    [DataMember(Name = "Data801")] public ApartmentRoomData[]? apartmentRoomDataArray;

    [DataMember(Name = "Data901")] public KeyValueOfintint[]? powerUpArray;

    // Working copies; rebuilt by PreDeserialize, copied back by PreSerialize.
    public List<int> consecutiveDaysList;
    public List<int> loginBonusIdList;
    public List<int> avatarIdList;
    public List<int> newAvatarIdList;
    public List<int> avatarIdListShowed;
    public List<int> eggsAvatarList;
    public List<int> petsAvatarList;
    public List<int> missionClearedList;
    public Dictionary<int, int> missionFailedCountDictionary;
    public List<long> lastAdRewardTimeList;
    public Dictionary<int, int> campaignDictionary;
    public List<ApartmentRoomData> apartmentRoomDataList;
    public Dictionary<int, int> powerUpDictionary;

    /// <summary>
    /// A brand-new record. The loader does not run this: a decoded record has only what
    /// its text holds. Lists start empty here (a decoded record gets them from
    /// <see cref="OnDeserialized"/>).
    /// </summary>
    public GameData()
    {
        var now = TimeStamp.Now();
        beginPlayTime = now;
        lastPlayTime = now;
        beginPlayTimeForCampaign = now;
        lastPlayedVersion = Const.DefaultAppVersion;
        dailyLoginCount = 1;
        lastPlayCampaignId = -1;
        avatarId = Const.DefaultAvatarId;
        backgroundId = Const.DefaultBackgroundId;
        stackObjectId = Const.DefaultStackObjectId;
        petId = Const.DefaultPetId;
        consecutiveDaysList = new();
        loginBonusIdList = new();
        avatarIdList = new();
        newAvatarIdList = new();
        avatarIdListShowed = new();
        eggsAvatarList = new();
        petsAvatarList = new();
        missionClearedList = new();
        missionFailedCountDictionary = new();
        lastAdRewardTimeList = new();
        campaignDictionary = new();
        apartmentRoomDataList = new();
        powerUpDictionary = new();
    }

    /// <summary>Rewarded advertisements watched.</summary>
    public int AdCountReward
    {
        get => _adCountReward;
        set => _adCountReward = value;
    }

    /// <summary>Copies every working list and map into its persisted array (lists in order, maps in enumeration order).</summary>
    public void PreSerialize()
    {
        consecutiveDaysArray = ToArray(consecutiveDaysList);
        loginBonusIdArray = ToArray(loginBonusIdList);
        avatarIdArray = ToArray(avatarIdList);
        newAvatarIdArray = ToArray(newAvatarIdList);
        avatarIdArrayShowed = ToArray(avatarIdListShowed);
        eggsAvatarArray = ToArray(eggsAvatarList);
        petsAvatarArray = ToArray(petsAvatarList);
        missionClearedArray = ToArray(missionClearedList);
        missionFailedCountArray = DictionaryToArray(missionFailedCountDictionary);
        lastAdRewardTimeArray = ToArray(lastAdRewardTimeList);
        campaignArray = DictionaryToArray(campaignDictionary);
        apartmentRoomDataArray = ToArray(apartmentRoomDataList);
        powerUpArray = DictionaryToArray(powerUpDictionary);
    }

    /// <summary>Rebuilds every working list and map from its persisted array; an absent array gives an empty one.</summary>
    public void PreDeserialize()
    {
        consecutiveDaysList = ToList(consecutiveDaysArray);
        loginBonusIdList = ToList(loginBonusIdArray);
        avatarIdList = ToList(avatarIdArray);
        newAvatarIdList = ToList(newAvatarIdArray);
        avatarIdListShowed = ToList(avatarIdArrayShowed);
        eggsAvatarList = ToList(eggsAvatarArray);
        petsAvatarList = ToList(petsAvatarArray);
        missionClearedList = ToList(missionClearedArray);
        missionFailedCountDictionary = ArrayToDictionary(missionFailedCountArray);
        lastAdRewardTimeList = ToList(lastAdRewardTimeArray);
        campaignDictionary = ArrayToDictionary(campaignArray);
        apartmentRoomDataList = ToRoomList(apartmentRoomDataArray);
        powerUpDictionary = ArrayToDictionary(powerUpArray);
    }

    /// <summary>Repairs run after every load, whatever the source (file, backup or a new record).</summary>
    public void OnDeserialized()
    {
        PreDeserialize();

        // Only the missing defaults: a record owning just one of them must not get a duplicate.
        if (avatarIdList.Count < 2)
        {
            AppendIfMissing(avatarIdList, Const.DefaultAvatarId);
            AppendIfMissing(avatarIdList, Const.DefaultBackgroundId);
        }
        AppendIfMissing(avatarIdList, Const.DefaultPetId);
        AppendIfMissing(avatarIdList, Const.DefaultStackObjectId);

        while (lastAdRewardTimeList.Count < AdRewardTimeCount) lastAdRewardTimeList.Add(0);

        if (beginPlayTimeForCampaign == 0) beginPlayTimeForCampaign = TimeStamp.Now();
    }

    /// <summary>Stamps the running version when it differs from the stored one (a malformed stored version always differs).</summary>
    public void UpdateVersionStamp(string applicationVersion)
    {
        if (applicationVersion.CompareVersion(lastPlayedVersion) != 0) lastPlayedVersion = applicationVersion;
    }

    public static KeyValueOfintint[] DictionaryToArray(Dictionary<int, int>? map)
    {
        if (map is null) return Array.Empty<KeyValueOfintint>();
        var result = new KeyValueOfintint[map.Count];
        int i = 0;
        foreach (var entry in map) result[i++] = new KeyValueOfintint(entry);
        return result;
    }

    /// <summary>Entries in order; a repeated key keeps its last value (saves never write one, but a stored record may carry it).</summary>
    public static Dictionary<int, int> ArrayToDictionary(KeyValueOfintint[]? array)
    {
        var map = new Dictionary<int, int>();
        if (array is null) return map;
        foreach (var entry in array)
        {
            if (entry is null) continue;
            map[entry.Key] = entry.Value;
        }
        return map;
    }

    static T[] ToArray<T>(List<T>? list) => list is null ? Array.Empty<T>() : list.ToArray();

    static List<T> ToList<T>(T[]? array) => array is null ? new List<T>() : new List<T>(array);

    // A nil entry in a stored room array would crash every feature that walks the rooms.
    static List<ApartmentRoomData> ToRoomList(ApartmentRoomData[]? array)
    {
        var list = new List<ApartmentRoomData>();
        if (array is null) return list;
        foreach (var room in array)
        {
            if (room is not null) list.Add(room);
        }
        return list;
    }

    static void AppendIfMissing(List<int> list, int id)
    {
        if (!list.Contains(id)) list.Add(id);
    }
}
