using Tofu.Engine;

namespace Tofu.Game;

/// <summary>Record operations the unlock rules read: days played, login bonuses, missions cleared, campaign counters.</summary>
public sealed partial class GameData
{
    public const string ThreeDaysInRowEvent = "Open_Game_3D_in_Row";

    /// <summary>The local calendar date of now is later than that of the last play.</summary>
    public bool IsTodayFirstLogin
    {
        get
        {
            // The device clock's own offset, so a clock stand-in with its own zone is read alike.
            var offset = TimeSpan.FromMinutes(Math.Round((Clock.Now - Clock.UtcNow).TotalMinutes));
            var last = TimeStamp.ToUtc(lastPlayTime);
            if (last == DateTime.MinValue) return true;
            return Clock.Now.Date > (last + offset).Date;
        }
    }

    /// <summary>
    /// The player is here now: the first visit of a new local day counts that day (once), then the
    /// consecutive days are stepped and the last play is stamped. Every stamp goes through here, so
    /// a save after midnight cannot move the stamp into the new day before that day is counted.
    /// </summary>
    /// <returns>True when this visit counted a new day.</returns>
    public bool StampVisit()
    {
        bool newDay = IsTodayFirstLogin;
        if (newDay) dailyLoginCount++;
        UpdateLastPlayTime();
        return newDay;
    }

    /// <summary>Counts consecutive days on UTC dates, then stamps the last play with now.</summary>
    public void UpdateLastPlayTime()
    {
        var last = TimeStamp.ToUtc(lastPlayTime).Date;
        var today = Clock.UtcNow.Date;
        if (last < today)
        {
            if (last.AddDays(1) == today)
            {
                if (AddConsecutiveDays(ConsecutiveDaysType.Login) == 3) GameEvents.Log(ThreeDaysInRowEvent);
            }
            else
            {
                ResetConsecutiveDays(ConsecutiveDaysType.Login);
            }
        }
        lastPlayTime = TimeStamp.Now();
    }

    public int AddConsecutiveDays(ConsecutiveDaysType type)
    {
        int i = (int)type;
        while (consecutiveDaysList.Count <= i) consecutiveDaysList.Add(0);
        return ++consecutiveDaysList[i];
    }

    public void ResetConsecutiveDays(ConsecutiveDaysType type)
    {
        int i = (int)type;
        while (consecutiveDaysList.Count <= i) consecutiveDaysList.Add(0);
        consecutiveDaysList[i] = 0;
    }

    public bool HasLoginBonus(LoginBonusData bonus) => loginBonusIdList.Contains(bonus.id);

    public bool IsGettableLoginBonus(LoginBonusData bonus) => dailyLoginCount >= bonus.days && !HasLoginBonus(bonus);

    /// <summary>
    /// Grants a bonus that is due and not yet received: the collectible of an avatar row, the coins
    /// of a coin row (the caller passes coins on to the coin display, which the round's save writes
    /// back over <see cref="point"/>). Otherwise nothing. It does not save.
    /// </summary>
    public void AddLoginBonus(LoginBonusData bonus)
    {
        if (!IsGettableLoginBonus(bonus)) return;
        switch (bonus.Category)
        {
            case LoginBonusCategory.Avatar: AddAvatar(bonus.value); break;
            case LoginBonusCategory.Coin: point += bonus.value; break;
            default: return;
        }
        loginBonusIdList.Add(bonus.id);
    }

    /// <summary>The login bonus that grants a collectible: the row of category Avatar with that id as its value.</summary>
    public static LoginBonusData? FindLoginBonusOfAvatar(int avatarId)
    {
        List<LoginBonusData> rows;
        try
        {
            rows = SpreadsheetDataManager.GetBaseDataList<LoginBonusData>(Const.LoginBonusDataSheet);
        }
        catch (MasterDataException ex)
        {
            Debug.LogError("GameData: " + ex.Message);
            return null;
        }
        return rows.Find(r => r.Category == LoginBonusCategory.Avatar && r.value == avatarId);
    }

    public static int MissionToKey(int id, int stage) => stage + id * 1000;

    public bool CheckMissionCleared(int id, int stage) => missionClearedList.Contains(MissionToKey(id, stage));

    /// <summary>Records the stage as cleared (once); the list never shrinks.</summary>
    public void MissionClear(int id, int stage)
    {
        int key = MissionToKey(id, stage);
        if (!missionClearedList.Contains(key)) missionClearedList.Add(key);
    }

    /// <summary>Counts one more failure of the stage; answers the new count.</summary>
    public int AddMissionFailedCount(int id, int stage)
    {
        int key = MissionToKey(id, stage);
        int n = missionFailedCountDictionary.TryGetValue(key, out int old) ? old + 1 : 1;
        missionFailedCountDictionary[key] = n;
        return n;
    }

    /// <summary>Failures of the stage so far; 0 before the first.</summary>
    public int GetMissionFailedCount(int id, int stage) =>
        missionFailedCountDictionary.TryGetValue(MissionToKey(id, stage), out int n) ? n : 0;
}
