using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The missions as mission mode plays them, checked as they are read: a mission whose stages the
/// game cannot play (a stage without rows or without a block to land on, a reward list shorter
/// than its reward stages, a reward that names no collectible) is named in one error and left
/// out, so no stage of it can be started and fail half-way.
/// </summary>
public static class MissionTables
{
    static List<MissionData>? playable;
    static List<MissionData>? readFrom;

    /// <summary>The playable missions in table order (the page order).</summary>
    public static List<MissionData> Playable()
    {
        List<MissionData> all;
        List<MissionSpawnData> rows;
        try
        {
            all = SpreadsheetDataManager.GetBaseDataList<MissionData>(Const.MissionDataSheet);
            rows = SpreadsheetDataManager.GetBaseDataList<MissionSpawnData>(Const.MissionSpawnDataSheet);
        }
        catch (MasterDataException ex)
        {
            Debug.LogError("MissionTables: " + ex.Message);
            return new List<MissionData>();
        }
        // The tables are decoded once; so is their check.
        if (playable is not null && ReferenceEquals(readFrom, all)) return playable;
        var list = new List<MissionData>(all.Count);
        foreach (var m in all)
        {
            var problem = Problem(m, rows);
            if (problem is null) list.Add(m);
            else Debug.LogError($"MissionTables: mission {m.id} cannot be played and is left out: {problem}.");
        }
        readFrom = all;
        playable = list;
        return list;
    }

    /// <summary>What keeps a mission from being played, or null.</summary>
    public static string? Problem(MissionData m, List<MissionSpawnData> rows)
    {
        if (m.maxStage < 1 || m.maxStage > 999) return $"maxStage {m.maxStage} is outside 1 to 999";
        List<int> rewards;
        try { rewards = m.RewardIds; }
        catch (FormatException ex) { return ex.Message; }
        int needed = m.maxStage / Const.MissionRewardInterval;
        if (rewards.Count < needed) return $"rewardIds lists {rewards.Count} rewards for {needed} reward stages";
        for (int k = 0; k < needed; k++)
            if (Collectibles.Find(rewards[k]) is null) return $"the reward {rewards[k]} of stage {Const.MissionRewardInterval * (k + 1)} is no collectible";
        for (int stage = 1; stage <= m.maxStage; stage++)
        {
            bool any = false, landable = false;
            foreach (var r in rows)
            {
                if (r.missionId != m.id || r.stage != stage) continue;
                any = true;
                if (r.tofuType.IsStackable()) { landable = true; break; }
            }
            if (!any) return $"stage {stage} has no rows in {Const.MissionSpawnDataSheet}";
            if (!landable) return $"stage {stage} has no block to land on";
        }
        return null;
    }

    /// <summary>Forgets the checked list (a test that swaps the tables).</summary>
    public static void Reset()
    {
        playable = null;
        readFrom = null;
    }
}

/// <summary>A mission's progress in the player record: stages cleared in a row from stage 1, the open stages, the next reward.</summary>
public static class MissionProgress
{
    /// <summary>Stages cleared one after another from stage 1 (0 when stage 1 is not cleared).</summary>
    public static int ClearedInARow(GameData record, MissionData mission)
    {
        int n = 0;
        while (n < mission.maxStage && record.CheckMissionCleared(mission.id, n + 1)) n++;
        return n;
    }

    /// <summary>Stage 1 is always open; a later one once the stage before it is cleared.</summary>
    public static bool IsOpen(GameData record, MissionData mission, int stage) =>
        stage == 1 || (stage > 1 && stage <= mission.maxStage && record.CheckMissionCleared(mission.id, stage - 1));

    /// <summary>The stage a player goes on with: the first not cleared after the cleared run, the last one when all are.</summary>
    public static int FirstOpenStage(GameData record, MissionData mission) =>
        Math.Min(ClearedInARow(record, mission) + 1, mission.maxStage);

    /// <summary>
    /// The stage count the selection shows the next reward for: the cleared run, at most
    /// <c>maxStage</c> − 1 (so a mission of one stage shows its first reward).
    /// </summary>
    public static int RewardProgress(GameData record, MissionData mission) =>
        Math.Max(0, Math.Min(ClearedInARow(record, mission), mission.maxStage - 1));

    /// <summary>The collectible that the group of four holding <paramref name="stage"/> rewards; null when there is none.</summary>
    public static AvatarData? RewardOfStage(MissionData mission, int stage)
    {
        var ids = mission.RewardIds;
        int k = (stage - 1) / Const.MissionRewardInterval;
        return k >= 0 && k < ids.Count ? Collectibles.Find(ids[k]) : null;
    }

    static readonly HashSet<int> warnedKeys = new();

    /// <summary>
    /// Names, once per run, a cleared stage or a failure count of the record that the tables have no
    /// stage for (a mission taken out, or shortened): it is kept in the record, and the mission's
    /// progress counts only its own stages.
    /// </summary>
    public static void WarnAboutUnknownStages(GameData record, List<MissionData> missions)
    {
        foreach (var key in record.missionClearedList) Check(key, missions);
        foreach (var key in record.missionFailedCountDictionary.Keys) Check(key, missions);
    }

    static void Check(int key, List<MissionData> missions)
    {
        int id = key / 1000, stage = key % 1000;
        foreach (var m in missions)
            if (m.id == id && stage >= 1 && stage <= m.maxStage) return;
        if (!warnedKeys.Add(key)) return;
        Debug.LogWarning($"MissionProgress: the record names stage {stage} of mission {id}, which the tables do not have; it is kept and not played.");
    }
}
