/*
 * Tests the loaded master tables row by row and against each other, and collects each broken rule
 * as a line of text instead of stopping at the first. Check makes one problem list and one id
 * index and hands them to a method per subject. CheckAvatars has to run before the others because
 * it fills the index in which missions, login bonuses, campaigns and apartments look up their
 * collectibles. Links between tables are mostly tested from both ends: a reward must exist with
 * the right condition, and an item with that condition must be rewarded somewhere. The tables are
 * only read.
 */
using System.Globalization;
using Tofu.Publisher;

namespace Tofu.Game;

/// <summary>
/// Checks the master tables against the limits the game's code relies on: ids in their ranges,
/// every unlock condition backed by the table that grants it, positive weights in every drawn
/// pool, a spawn set for every score, rows for every mission stage, positive reward intervals,
/// an event row for every logged name. Each problem names the table, the row and the rule.
/// </summary>
public static class MasterDataCheck
{
    /// <summary>The tables as the game loads them.</summary>
    public sealed class Tables
    {
        /// <summary>
        /// The lists start empty rather than null, so a caller can fill just some tables by hand;
        /// the checks then report what an empty table lacks instead of failing on it.
        /// </summary>
        public List<AvatarData> avatars = new();
        public List<SpawnSetData> spawnSets = new();
        public List<SpawnData> spawns = new();
        public List<MissionData> missions = new();
        public List<MissionSpawnData> missionSpawns = new();
        public List<LoginBonusData> loginBonuses = new();
        public List<CampaignData> campaigns = new();
        public List<ApartmentData> apartments = new();
        public List<TalvekEventData> events = new();

        /// <summary>Every table through <see cref="SpreadsheetDataManager"/>.</summary>
        public static Tables Load() => new()
        {
            avatars = SpreadsheetDataManager.GetBaseDataList<AvatarData>(Const.AvatarDataSheet),
            spawnSets = SpreadsheetDataManager.GetBaseDataList<SpawnSetData>(Const.SpawnSetDataSheet),
            spawns = SpreadsheetDataManager.GetBaseDataList<SpawnData>(Const.SpawnDataSheet),
            missions = SpreadsheetDataManager.GetBaseDataList<MissionData>(Const.MissionDataSheet),
            missionSpawns = SpreadsheetDataManager.GetBaseDataList<MissionSpawnData>(Const.MissionSpawnDataSheet),
            loginBonuses = SpreadsheetDataManager.GetBaseDataList<LoginBonusData>(Const.LoginBonusDataSheet),
            campaigns = SpreadsheetDataManager.GetBaseDataList<CampaignData>(Const.CampaignDataSheet),
            apartments = SpreadsheetDataManager.GetBaseDataList<ApartmentData>(Const.ApartmentDataSheet),
            events = SpreadsheetDataManager.GetBaseDataList<TalvekEventData>(Const.TalvekEventDataSheet),
        };
    }

    /// <summary>The stage events are these prefixes followed by the stage number, for every stage of every mission.</summary>
    public static readonly string[] StageEventPrefixes = { "Challenge_Space_Start_", "Challenge_Space_Finish_", "Challenge_Space_Failed_" };

    /// <summary>
    /// Conditions whose items are drawn by weight. In such a draw a row of weight 0 leaves the
    /// running sum unchanged and can never be picked.
    /// </summary>
    static readonly AcquisitionCondition[] DrawnPools = { AcquisitionCondition.Gacha, AcquisitionCondition.AdRewardTofu, AcquisitionCondition.PetEgg };

    /// <summary>Conditions whose row carries no threshold; their value must stay 0 so nobody reads meaning into it.</summary>
    static readonly AcquisitionCondition[] NoValue =
    {
        AcquisitionCondition.Default, AcquisitionCondition.Gacha, AcquisitionCondition.AdRewardTofu, AcquisitionCondition.DeleteAd,
        AcquisitionCondition.PetEgg, AcquisitionCondition.EnglishDefault, AcquisitionCondition.NotAvailable,
    };

    /// <summary>Types the spawner places by itself; a script that names them would bypass its rules.</summary>
    static readonly TofuType[] InjectedTypes = { TofuType.Avatar, TofuType.Rocket, TofuType.Shield, TofuType.PetEgg };

    /// <summary>Every problem found; empty when the tables are sound.</summary>
    public static List<string> Check(Tables t, IEnumerable<string> loggedEventNames, string productPrefix)
    {
        var p = new List<string>();
        var byId = new Dictionary<int, AvatarData>();
        CheckAvatars(t, p, byId);
        CheckSpawnSets(t, p);
        CheckMissions(t, p, byId);
        CheckLoginBonuses(t, p, byId);
        CheckCampaigns(t, p, byId, productPrefix);
        CheckApartments(t, p, byId);
        CheckEvents(t, p, loggedEventNames);
        return p;
    }

    /// <summary>
    /// The index counts from 0 and the printed row from 1, so index 0 reads as row 1. The row
    /// number tells two rows apart when they share an id.
    /// </summary>
    static string Row(string table, int index, int id) => $"{table} row {index + 1} (id {id})";

    /// <summary>
    /// Reports the second and later uses of an id, not the first: ids 5, 7, 5 give one problem, for
    /// row 3.
    /// </summary>
    static void Unique<T>(List<T> rows, Func<T, int> id, string table, List<string> p)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < rows.Count; i++)
            if (!seen.Add(id(rows[i]))) p.Add($"{Row(table, i, id(rows[i]))}: the id is used twice.");
    }

    /// <summary>
    /// The ranges do not overlap, so a valid id belongs to one category. The pet range leaves out
    /// its round number: 1999 is still a background, 2001 is the first pet, and 2000 fits no
    /// category. A category without a case here fails for every id.
    /// </summary>
    static bool InRange(AvatarData a) => a.Category switch
    {
        AvatarCategory.Avatar => a.id >= 1 && a.id < 1000,
        AvatarCategory.Background => a.id >= 1000 && a.id < 2000,
        AvatarCategory.Pet => a.id > 2000 && a.id < 3000,
        AvatarCategory.StackObject => a.id >= 3000 && a.id < 4000,
        _ => false,
    };

    /// <summary>
    /// The first loop judges each item by itself and fills byId. The steps after it need the
    /// complete table, because they look for items that are absent or compare items with the
    /// campaigns.
    /// </summary>
    static void CheckAvatars(Tables t, List<string> p, Dictionary<int, AvatarData> byId)
    {
        const string table = "AvatarData";
        Unique(t.avatars, a => a.id, table, p);
        // Keyed by category and name together, so an avatar and a pet may share a prefab name
        // while two avatars may not.
        var prefabs = new HashSet<(int, string)>();
        for (int i = 0; i < t.avatars.Count; i++)
        {
            var a = t.avatars[i];
            var row = Row(table, i, a.id);
            // With a repeated id the first row stays in the index, and later lookups read that
            // row. Add would throw here and end the whole check, although Unique has already
            // reported the repeat.
            byId.TryAdd(a.id, a);
            if (!InRange(a)) p.Add($"{row}: id {a.id} is outside the range of category {a.category}.");
            if (a.acquisitionCondition < 1 || a.acquisitionCondition > 28) p.Add($"{row}: acquisitionCondition {a.acquisitionCondition} is not a condition.");
            if (a.nameId <= 0) p.Add($"{row}: nameId must be positive.");
            if (string.IsNullOrWhiteSpace(a.name)) p.Add($"{row}: the name is empty.");
            if (string.IsNullOrWhiteSpace(a.prefabName)) p.Add($"{row}: prefabName is empty.");
            else if (!prefabs.Add((a.category, a.prefabName))) p.Add($"{row}: prefabName \"{a.prefabName}\" is used twice in its category.");
            // The negated comparison also catches NaN, for which every ordering test is false.
            // Infinity needs its own test: one infinite weight makes the threshold of a weighted
            // draw infinite or NaN, no running sum passes it, and every draw falls through to the
            // last weighted row.
            if (!(a.ratio >= 0) || float.IsInfinity(a.ratio)) p.Add($"{row}: ratio {a.ratio} is not a weight.");
            var colours = new[] { a.defaultCameraColor, a.feverCameraColor, a.defaultSpriteColor, a.feverSpriteColor };
            foreach (var c in colours)
            {
                // An empty colour is a problem just for a background; other categories may leave
                // it out, but a text that is present must parse. The test runs per colour, so a
                // background lacking two colours gets two problems.
                bool empty = string.IsNullOrEmpty(c);
                if (a.Category == AvatarCategory.Background && empty) p.Add($"{row}: a background needs all four colours.");
                else if (!empty && !Engine.Color.TryParseHtml(c, out _)) p.Add($"{row}: \"{c}\" is not an HTML colour.");
            }
            // Comparing the two truths catches both mistakes at once: a default item with another
            // condition, and another item that claims the condition Default.
            bool isDefault = a.id is Const.DefaultAvatarId or Const.DefaultBackgroundId or Const.DefaultPetId or Const.DefaultStackObjectId;
            if (isDefault != (a.Condition == AcquisitionCondition.Default))
                p.Add($"{row}: exactly the four default items have the condition Default.");
            if (a.Category == AvatarCategory.Pet && a.id != Const.DefaultPetId && a.Condition is not (AcquisitionCondition.PetEgg or AcquisitionCondition.Gacha))
                p.Add($"{row}: a pet is obtained only from an egg or the gacha, or a declined pet would wait as an egg.");
            if (Array.IndexOf(NoValue, a.Condition) >= 0)
            {
                if (a.value != 0) p.Add($"{row}: condition {a.Condition} has no threshold, so value must be 0.");
            }
            else if (a.value <= 0) p.Add($"{row}: condition {a.Condition} needs a positive value.");
        }
        // The loop above sees just the rows that exist, so an absent default item has to be looked
        // for by id.
        foreach (var id in new[] { Const.DefaultAvatarId, Const.DefaultBackgroundId, Const.DefaultPetId, Const.DefaultStackObjectId })
            if (!byId.ContainsKey(id)) p.Add($"{table}: the default item {id} is missing.");
        // Goes through every value the enum defines, so adding a condition to the code without
        // giving it an item in the table is reported here.
        foreach (AcquisitionCondition c in Enum.GetValues<AcquisitionCondition>())
            if (!t.avatars.Exists(a => a.Condition == c)) p.Add($"{table}: no item has the condition {c}.");
        foreach (var pool in DrawnPools)
        {
            // A ratio of 0 passes the general weight test above, since items outside the drawn
            // pools need no weight. Inside a pool it would make the item unobtainable by drawing.
            var rows = t.avatars.FindAll(a => a.Condition == pool);
            foreach (var a in rows)
                if (!(a.ratio > 0)) p.Add($"{Row(table, t.avatars.IndexOf(a), a.id)}: a row drawn for {pool} needs a positive ratio.");
        }
        if (!t.avatars.Exists(a => a.IsAngel && a.Category == AvatarCategory.Avatar)) p.Add($"{table}: no angel avatar.");
        foreach (var cat in new[] { AvatarCategory.Avatar, AvatarCategory.Background })
            if (!t.avatars.Exists(a => a.Condition == AcquisitionCondition.DeleteAd && a.Category == cat))
                p.Add($"{table}: the ad-removal screen needs a DeleteAd item of category {cat}.");
        // The campaign conditions are recognised as one unbroken run of enum values, so a new one
        // must be placed between these two ends. A campaign whose reward text is broken counts as
        // having no rewards here, so its items can be reported as well as the text itself.
        for (int i = 0; i < t.avatars.Count; i++)
        {
            var a = t.avatars[i];
            if (a.Condition >= AcquisitionCondition.CampaignPlayCount && a.Condition <= AcquisitionCondition.CampaignShieldCount
                && !t.campaigns.Exists(c => SafeIds(c.avatarDataIdArray).Contains(a.id)))
                p.Add($"{Row(table, i, a.id)}: a campaign item must be a reward of some campaign.");
        }
    }

    /// <summary>
    /// One bad piece empties the whole result: "12,x" gives no ids, not 12. The bad text is not
    /// lost, because CheckCampaigns parses it again and reports it.
    /// </summary>
    static List<int> SafeIds(string? text)
    {
        try { return IdList.Parse(text, "ids"); }
        catch (FormatException) { return new List<int>(); }
    }

    /// <summary>
    /// Lists the types that do not count as a block to land on; any type not named here counts as
    /// one. A new type that cannot be landed on must be added, or a stage made up of it alone would
    /// pass.
    /// </summary>
    static bool IsStackable(TofuType type) => type is not (TofuType.FailObject or TofuType.OverFailObject or TofuType.OverDisappearFailGhost or TofuType.OverAppearFailGhost);

    /// <summary>
    /// Rules shared by endless and mission scripts. A wait may be 0 but a speed may not, and equal
    /// ends are a valid range, such as [2, 2] for a fixed wait. The negated comparisons make NaN
    /// fail too.
    /// </summary>
    static void CheckSpawnRow(SpawnDataParent s, string row, List<string> p)
    {
        if (!(s.intervalMin >= 0) || !(s.intervalMax >= s.intervalMin)) p.Add($"{row}: the interval [{s.intervalMin}, {s.intervalMax}] is not a range of waits.");
        if (!(s.speedMin > 0) || !(s.speedMax >= s.speedMin)) p.Add($"{row}: the speed [{s.speedMin}, {s.speedMax}] is not a range of positive speeds.");
        // An enum field can hold a number that has no name, so membership is tested explicitly,
        // here and for the type below.
        if (!Enum.IsDefined(s.spawnPositionType)) p.Add($"{row}: spawnPositionType {(int)s.spawnPositionType} is not a side.");
        if (!Enum.IsDefined(s.tofuType)) p.Add($"{row}: tofuType {(int)s.tofuType} is not a type.");
        else if (Array.IndexOf(InjectedTypes, s.tofuType) >= 0) p.Add($"{row}: tofuType {s.tofuType} is placed by the spawner and must not be scripted.");
        // Ghost types are recognised by their place in the enum, so their order there matters. A
        // delay of 0 is accepted, while the fade time must be above 0.
        if (s.tofuType is >= TofuType.DisappearGhost and <= TofuType.OverAppearFailGhost && (!(s.fValue1 >= 0) || !(s.fValue2 > 0)))
            p.Add($"{row}: a ghost needs a delay (fValue1 ≥ 0) and a fade time (fValue2 > 0).");
    }

    static void CheckSpawnSets(Tables t, List<string> p)
    {
        Unique(t.spawnSets, s => s.id, "SpawnSetData", p);
        Unique(t.spawns, s => s.id, "SpawnData", p);
        // Filled by the loop over spawn sets and read by the loop over spawns, so the sets must be
        // gone through first.
        var groups = new HashSet<int>();
        for (int i = 0; i < t.spawnSets.Count; i++)
        {
            var s = t.spawnSets[i];
            var row = Row("SpawnSetData", i, s.id);
            groups.Add(s.group);
            if (!(s.ratio > 0) || float.IsInfinity(s.ratio)) p.Add($"{row}: a spawn set needs a positive ratio.");
            if (s.selectableScoreMin < 0) p.Add($"{row}: selectableScoreMin is negative.");
            // The upper end is exclusive and 0 stands for no upper end: [10, 10) holds no score,
            // while a minimum of 10 with a maximum of 0 covers 10 and up.
            if (s.selectableScoreMax != 0 && s.selectableScoreMax <= s.selectableScoreMin) p.Add($"{row}: the score range [{s.selectableScoreMin}, {s.selectableScoreMax}) is empty.");
            var rows = t.spawns.FindAll(d => d.group == s.group);
            if (rows.Count == 0) p.Add($"{row}: group {s.group} has no SpawnData rows.");
            else if (!rows.Exists(d => IsStackable(d.tofuType))) p.Add($"{row}: group {s.group} has no block to land on.");
        }
        for (int i = 0; i < t.spawns.Count; i++)
        {
            var d = t.spawns[i];
            var row = Row("SpawnData", i, d.id);
            if (!groups.Contains(d.group)) p.Add($"{row}: group {d.group} belongs to no spawn set.");
            CheckSpawnRow(d, row, p);
        }
        // The score ranges must tile [0, ∞): sets that share a range form one weighted pool.
        var ranges = t.spawnSets.Where(s => s.selectableScoreMax == 0 || s.selectableScoreMax > s.selectableScoreMin)
            .Select(s => (min: s.selectableScoreMin, max: s.selectableScoreMax)).Distinct()
            .OrderBy(r => r.min).ThenBy(r => r.max == 0 ? long.MaxValue : r.max).ToList();
        // The lowest score not yet covered while walking the sorted ranges; open turns true once a
        // range without an upper end is met. Ranges [0, 10) and [15, ∞) leave reached at 10 when
        // 15 comes up, so scores 10 to 14 are reported as uncovered.
        long reached = 0;
        bool open = false;
        foreach (var r in ranges)
        {
            // An overlapping range does not move reached, so one mistake can show up twice: [0,
            // 10), [5, 20), [20, ∞) reports the overlap of [5, 20) and then a gap from 10 to 19.
            // After an open range, any further range overlaps.
            if (open || r.min < reached) { p.Add($"SpawnSetData: the score range [{r.min}, {Max(r.max)}) overlaps another range."); continue; }
            if (r.min > reached) p.Add($"SpawnSetData: no spawn set for scores {reached} to {r.min - 1}.");
            if (r.max == 0) open = true; else reached = r.max;
        }
        // With no usable range at all, reached is still 0 and the problem covers every score from
        // 0 on.
        if (!open) p.Add($"SpawnSetData: no spawn set for scores from {reached} on.");
    }

    static string Max(int max) => max == 0 ? "∞" : max.ToString(CultureInfo.InvariantCulture);

    static void CheckMissions(Tables t, List<string> p, Dictionary<int, AvatarData> byId)
    {
        Unique(t.missions, m => m.id, "MissionData", p);
        Unique(t.missionSpawns, m => m.id, "MissionSpawnData", p);
        if (t.missions.Count == 0) p.Add("MissionData: there is no mission.");
        // Maps a reward id to the mission that lists it and its position k in that list. The first
        // mission to list an item wins; the loop over avatars below derives the expected value
        // from k.
        var rewarded = new Dictionary<int, (MissionData mission, int k)>();
        for (int i = 0; i < t.missions.Count; i++)
        {
            var m = t.missions[i];
            var row = Row("MissionData", i, m.id);
            if (m.id <= 0) p.Add($"{row}: a mission id must be positive.");
            if (m.maxStage < 1 || m.maxStage > 999) p.Add($"{row}: maxStage {m.maxStage} is outside 1 to 999 (stage numbers are part of the mission key).");
            if (string.IsNullOrWhiteSpace(m.name) || m.nameId <= 0) p.Add($"{row}: the mission needs a name and a nameId.");
            if (!byId.TryGetValue(m.backgroundId, out var bg) || bg.Category != AvatarCategory.Background) p.Add($"{row}: backgroundId {m.backgroundId} is not a background.");
            if (!byId.TryGetValue(m.stackObjectId, out var so) || so.Category != AvatarCategory.StackObject) p.Add($"{row}: stackObjectId {m.stackObjectId} is not a stack object.");
            // Zero passes for all three; the mission's own jump power applies above 0 and its own
            // gravity below 0.
            if (m.jumpPower < 0 || m.gravity > 0 || m.firstInterval < 0) p.Add($"{row}: jumpPower and firstInterval must not be negative, gravity not positive.");
            List<int> ids;
            // The property parses the text on each read and throws on a bad piece. The empty list
            // lets the remaining checks of the row go on, so a broken text is usually followed by
            // the problem of too few rewards.
            try { ids = m.RewardIds; }
            catch (FormatException ex) { p.Add($"{row}: {ex.Message}"); ids = new(); }
            // Division rounded up, so a last, incomplete run of stages needs a reward too. With an
            // interval of 4, 8 stages give 11 / 4 = 2 rewards and 10 stages give 13 / 4 = 3.
            // Surplus ids are not a problem.
            int needed = (m.maxStage + Const.MissionRewardInterval - 1) / Const.MissionRewardInterval;
            if (ids.Count < needed) p.Add($"{row}: rewardIds lists {ids.Count} rewards; {m.maxStage} stages need {needed} (one per {Const.MissionRewardInterval} stages).");
            for (int k = 0; k < ids.Count; k++)
            {
                if (!byId.TryGetValue(ids[k], out var reward)) { p.Add($"{row}: reward {ids[k]} is not in AvatarData."); continue; }
                if (reward.Condition != AcquisitionCondition.Mission) p.Add($"{row}: reward {ids[k]} does not have the condition Mission.");
                rewarded.TryAdd(ids[k], (m, k));
            }
            // The cap keeps the loop short when maxStage is absurdly large; that value has been
            // reported above.
            for (int stage = 1; stage <= Math.Min(m.maxStage, 999); stage++)
                if (!t.missionSpawns.Exists(s => s.missionId == m.id && s.stage == stage && IsStackable(s.tofuType)))
                    p.Add($"{row}: stage {stage} has no block to land on in MissionSpawnData.");
        }
        // The way back from item to mission. The item's value must be the stage that rewards it:
        // with an interval of 4, the first id in rewardIds (k = 0) needs 4 and the third (k = 2)
        // needs 12.
        for (int i = 0; i < t.avatars.Count; i++)
        {
            var a = t.avatars[i];
            if (a.Condition != AcquisitionCondition.Mission) continue;
            if (!rewarded.TryGetValue(a.id, out var r)) p.Add($"{Row("AvatarData", i, a.id)}: no mission lists this Mission item in rewardIds.");
            else if (a.value != Const.MissionRewardInterval * (r.k + 1))
                p.Add($"{Row("AvatarData", i, a.id)}: value {a.value} should be {Const.MissionRewardInterval * (r.k + 1)}, the stage of mission {r.mission.id} that rewards it.");
        }
        for (int i = 0; i < t.missionSpawns.Count; i++)
        {
            var s = t.missionSpawns[i];
            var row = Row("MissionSpawnData", i, s.id);
            // Find gives null when no mission has the id. The row's own values are still checked
            // below, so an orphaned row can show several problems.
            var m = t.missions.Find(x => x.id == s.missionId);
            if (m is null) p.Add($"{row}: mission {s.missionId} does not exist.");
            else if (s.stage < 1 || s.stage > m.maxStage) p.Add($"{row}: stage {s.stage} is outside 1 to {m.maxStage}.");
            CheckSpawnRow(s, row, p);
        }
    }

    static void CheckLoginBonuses(Tables t, List<string> p, Dictionary<int, AvatarData> byId)
    {
        const string table = "LoginBonusData";
        Unique(t.loginBonuses, l => l.id, table, p);
        int lastDays = 0;
        for (int i = 0; i < t.loginBonuses.Count; i++)
        {
            var l = t.loginBonuses[i];
            var row = Row(table, i, l.id);
            if (l.days < 1) p.Add($"{row}: days must be at least 1.");
            if (l.days < lastDays) p.Add($"{row}: days {l.days} comes after {lastDays}; the ladder is listed in order.");
            // Keeps the highest day so far, not the previous one: days 1, 5, 3, 4 report both 3
            // and 4 against 5. Equal days are accepted, so one day can carry several bonuses.
            lastDays = Math.Max(lastDays, l.days);
            switch (l.Category)
            {
                case LoginBonusCategory.Coin:
                    if (l.value <= 0) p.Add($"{row}: a coin bonus needs a positive amount.");
                    // The same field holds an amount or an id depending on the category, which is
                    // why an amount must not match any known id.
                    if (byId.ContainsKey(l.value)) p.Add($"{row}: the coin amount {l.value} equals a collectible id, so it could be taken for that item.");
                    break;
                case LoginBonusCategory.Avatar:
                    if (!byId.TryGetValue(l.value, out var a)) p.Add($"{row}: collectible {l.value} is not in AvatarData.");
                    else if (a.Condition != AcquisitionCondition.PlayDays) p.Add($"{row}: collectible {l.value} does not have the condition PlayDays.");
                    else if (a.value != l.days) p.Add($"{row}: days {l.days} differs from the PlayDays value {a.value} of collectible {l.value}.");
                    // FindIndex gives the first avatar bonus with this collectible, so that first
                    // row passes and each later one is reported.
                    if (t.loginBonuses.FindIndex(x => x.Category == LoginBonusCategory.Avatar && x.value == l.value) != i)
                        p.Add($"{row}: collectible {l.value} is granted by two login bonuses.");
                    break;
                default:
                    p.Add($"{row}: category {l.category} is not Coin (1) or Avatar (2).");
                    break;
            }
        }
        for (int i = 0; i < t.avatars.Count; i++)
        {
            var a = t.avatars[i];
            if (a.Condition == AcquisitionCondition.PlayDays && !t.loginBonuses.Exists(l => l.Category == LoginBonusCategory.Avatar && l.value == a.id))
                p.Add($"{Row("AvatarData", i, a.id)}: a PlayDays item needs a login bonus of category Avatar with its id.");
        }
    }

    static void CheckCampaigns(Tables t, List<string> p, Dictionary<int, AvatarData> byId, string productPrefix)
    {
        const string table = "CampaignData";
        Unique(t.campaigns, c => c.id, table, p);
        if (t.campaigns.Count == 0) p.Add($"{table}: there is no campaign.");
        // Remembers which campaign first listed a reward. An id repeated inside one campaign is
        // caught as well, and the problem then names that same campaign.
        var owner = new Dictionary<int, int>();
        for (int i = 0; i < t.campaigns.Count; i++)
        {
            var c = t.campaigns[i];
            var row = Row(table, i, c.id);
            if (c.beginHours < 0 || c.showHours <= 0) p.Add($"{row}: a campaign needs beginHours ≥ 0 and showHours > 0.");
            if (string.IsNullOrWhiteSpace(c.infoName)) p.Add($"{row}: infoName is empty.");
            // All three names are required whichever platform runs the check. The added dot makes
            // the prefix end at a whole segment: prefix "abc" accepts "abc.pack" and refuses
            // "abcd.pack".
            foreach (var product in new[] { c.productId, c.productNameWithApple, c.productNameWithGooglePlay })
                if (string.IsNullOrEmpty(product) || !product.StartsWith(productPrefix + ".", StringComparison.Ordinal))
                    p.Add($"{row}: product \"{product}\" does not start with the product prefix setting.");
            List<int> ids;
            // A broken text skips just the reward checks, which is why the row's other rules are
            // tested before this point.
            try { ids = c.AvatarDataIdList; }
            catch (FormatException ex) { p.Add($"{row}: {ex.Message}"); continue; }
            if (ids.Count == 0) p.Add($"{row}: a campaign needs rewards.");
            foreach (var id in ids)
            {
                if (!byId.TryGetValue(id, out var a)) p.Add($"{row}: reward {id} is not in AvatarData.");
                else if (a.Condition < AcquisitionCondition.CampaignPlayCount || a.Condition > AcquisitionCondition.CampaignShieldCount)
                    p.Add($"{row}: reward {id} does not have a campaign condition.");
                if (owner.TryGetValue(id, out var other)) p.Add($"{row}: reward {id} is also a reward of campaign {other}.");
                else owner[id] = c.id;
            }
        }
        // Once sorted by start, comparing neighbours is enough to reveal that an overlap exists,
        // though not every overlapping pair is listed. The end hour is exclusive: a campaign from
        // 0 for 24 hours may be followed by one that begins at 24.
        var sorted = t.campaigns.OrderBy(c => c.beginHours).ToList();
        for (int i = 1; i < sorted.Count; i++)
            if (sorted[i].beginHours < sorted[i - 1].EndHours)
                p.Add($"{table}: campaigns {sorted[i - 1].id} and {sorted[i].id} overlap.");
    }

    static void CheckApartments(Tables t, List<string> p, Dictionary<int, AvatarData> byId)
    {
        const string table = "ApartmentData";
        Unique(t.apartments, a => a.id, table, p);
        if (t.apartments.Count == 0) p.Add($"{table}: there is no room.");
        // Starting at 0 with a strict comparison makes the first room need at least 1 stacked
        // object, and two rooms with the same count are refused.
        int lastRequired = 0;
        for (int i = 0; i < t.apartments.Count; i++)
        {
            var r = t.apartments[i];
            var row = Row(table, i, r.id);
            if (string.IsNullOrWhiteSpace(r.roomPrefabName)) p.Add($"{row}: roomPrefabName is empty.");
            if (!t.avatars.Exists(a => a.Category == AvatarCategory.Avatar && a.prefabName == r.residentPrefabName))
                p.Add($"{row}: resident \"{r.residentPrefabName}\" is not an avatar's prefabName.");
            if (r.requiredStackObjectCount <= lastRequired) p.Add($"{row}: requiredStackObjectCount {r.requiredStackObjectCount} must grow from room to room.");
            lastRequired = Math.Max(lastRequired, r.requiredStackObjectCount);
            if (!(r.rewardValue > 0)) p.Add($"{row}: rewardValue must be positive.");
            if (!(r.rewardInterval > 0)) p.Add($"{row}: rewardInterval must be positive.");
            if (!(r.rewardMaxTime >= r.rewardInterval)) p.Add($"{row}: rewardMaxTime must be at least one rewardInterval.");
            // The room's number is its position in the table, not its id: the third row (i = 2)
            // needs a reward whose value is 3. Reordering the rooms therefore means changing the
            // values of their reward items.
            if (!byId.TryGetValue(r.rewardAvatarId, out var reward)) p.Add($"{row}: rewardAvatarId {r.rewardAvatarId} is not in AvatarData.");
            else if (reward.Condition != AcquisitionCondition.ApartmentRoom) p.Add($"{row}: reward {r.rewardAvatarId} does not have the condition ApartmentRoom.");
            else if (reward.value != i + 1) p.Add($"{row}: reward {r.rewardAvatarId} has value {reward.value}; it should be {i + 1}, the room's number.");
        }
        for (int i = 0; i < t.avatars.Count; i++)
        {
            var a = t.avatars[i];
            if (a.Condition == AcquisitionCondition.ApartmentRoom && !t.apartments.Exists(r => r.rewardAvatarId == a.id))
                p.Add($"{Row("AvatarData", i, a.id)}: no apartment room rewards this ApartmentRoom item.");
        }
    }

    static void CheckEvents(Tables t, List<string> p, IEnumerable<string> logged)
    {
        const string table = "TalvekEventData";
        Unique(t.events, e => e.id, table, p);
        // Names are compared exactly, so two that differ just in letter case are different events,
        // and a logged name must match its row to the letter.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < t.events.Count; i++)
        {
            var e = t.events[i];
            var row = Row(table, i, e.id);
            if (string.IsNullOrEmpty(e.eventName)) p.Add($"{row}: eventName is empty.");
            else if (!names.Add(e.eventName)) p.Add($"{row}: \"{e.eventName}\" has two rows; only the first is ever used.");
            if (string.IsNullOrEmpty(e.adjustTokenForAndroid) || string.IsNullOrEmpty(e.adjustTokenForIos) || string.IsNullOrEmpty(e.firebaseToken) || string.IsNullOrEmpty(e.facebookToken))
                p.Add($"{row}: every service token must be set.");
        }
        // A copy, so the stage names can be appended without touching the caller's collection.
        var wanted = new List<string>(logged);
        // Max throws on an empty sequence, hence the separate case for no missions.
        int stages = t.missions.Count == 0 ? 0 : t.missions.Max(m => m.maxStage);
        // Numbers run to the highest maxStage of all missions, without leading zeros. If that is
        // 12, the three prefixes add 36 names, from "Challenge_Space_Start_1" to
        // "Challenge_Space_Failed_12".
        foreach (var prefix in StageEventPrefixes)
            for (int n = 1; n <= stages; n++) wanted.Add(prefix + n.ToString(CultureInfo.InvariantCulture));
        foreach (var name in wanted)
            if (!names.Contains(name)) p.Add($"{table}: no row for the logged event \"{name}\".");
    }
}
