/*
 * Breaks the shipped content tables one case at a time and checks that MasterDataCheck reports it.
 * Each case loads the tables with Fresh, applies its action from Breaks, runs the check and looks
 * for a piece of the expected message. The actions change rows in place, which is why no two cases
 * share a set of tables. They also lean on ids, row positions and values of the shipped content,
 * so editing that content can mean editing a case here.
 */
using Tofu.Game;
using Tofu.Publisher;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Content;

/// <summary>Each rule of the content check fires on a table that breaks it (fresh copies of the shipped tables).</summary>
public class ContentRuleTests
{
    static MasterDataCheck.Tables Fresh()
    {
        // Only declared at this point: it runs in the initializer below, after the settings
        // override. Parsing the table text again on each call gives every case row objects of its
        // own.
        List<T> Read<T>(string table) => JsonHelper.JsonToArray<T>(SpreadsheetDataManager.LoadData(table)).ToList();
        AppSettings.Override(null);
        return new MasterDataCheck.Tables
        {
            avatars = Read<AvatarData>(Const.AvatarDataSheet),
            spawnSets = Read<SpawnSetData>(Const.SpawnSetDataSheet),
            spawns = Read<SpawnData>(Const.SpawnDataSheet),
            missions = Read<MissionData>(Const.MissionDataSheet),
            missionSpawns = Read<MissionSpawnData>(Const.MissionSpawnDataSheet),
            loginBonuses = Read<LoginBonusData>(Const.LoginBonusDataSheet),
            campaigns = Read<CampaignData>(Const.CampaignDataSheet),
            apartments = Read<ApartmentData>(Const.ApartmentDataSheet),
            events = Read<TalvekEventData>(Const.TalvekEventDataSheet),
        };
    }

    /// <summary>
    /// Single throws when the id is missing or doubled, so a case whose item has left the shipped
    /// table stops at once with an exception.
    /// </summary>
    static AvatarData Item(MasterDataCheck.Tables t, int id) => t.avatars.Single(a => a.id == id);

    /// <summary>
    /// Each entry holds a label for the test output, the damage, and a fragment of the message.
    /// Rows in messages count from 1, so apartments[2] is reported as row 3. Rewards come every
    /// four stages: 20 stages need 5, and item 20, fourth in its mission's list, must have the
    /// value 4 * 4 = 16, which is why 12 is reported.
    /// </summary>
    public static TheoryData<string, Action<MasterDataCheck.Tables>, string> Breaks => new()
    {
        { "pet out of range", t => Item(t, 2002).id = 2000, "outside the range of category 3" },
        { "duplicate id", t => Item(t, 3).id = 2, "AvatarData row 3 (id 2): the id is used twice" },
        { "zero gacha weight", t => Item(t, 2).ratio = 0, "drawn for Gacha needs a positive ratio" },
        { "no egg pool", t => t.avatars.RemoveAll(a => a.Condition == AcquisitionCondition.PetEgg), "no item has the condition PetEgg" },
        { "pet as a reward", t => Item(t, 2007).acquisitionCondition = (int)AcquisitionCondition.HighScore, "a pet is obtained only from an egg or the gacha" },
        { "threshold of 0", t => Item(t, 12).value = 0, "HighScore needs a positive value" },
        { "login day mismatch", t => t.loginBonuses.Single(l => l.value == 9 && l.category == 2).days = 4, "days 4 differs from the PlayDays value 3" },
        { "coin equals an id", t => t.loginBonuses.First(l => l.category == 1).value = 1005, "equals a collectible id" },
        { "gap in scores", t => t.spawnSets.RemoveAll(s => s.selectableScoreMin == 30), "no spawn set for scores 30 to 59" },
        { "overlap in scores", t => t.spawnSets[0].selectableScoreMax = 15, "overlaps another range" },
        { "no open end", t => t.spawnSets.RemoveAll(s => s.selectableScoreMax == 0), "no spawn set for scores from 700 on" },
        { "scripted rocket", t => t.spawns[4].tofuType = TofuType.Rocket, "placed by the spawner" },
        { "scripted egg in a mission", t => t.missionSpawns[0].tofuType = TofuType.PetEgg, "MissionSpawnData row 1 (id 1): tofuType PetEgg" },
        { "stage without blocks", t => t.missionSpawns.RemoveAll(s => s.missionId == 2 && s.stage == 7), "stage 7 has no block to land on" },
        { "short reward list", t => t.missions[0].rewardIds = "19,1005", "lists 2 rewards; 20 stages need 5" },
        { "empty reward list", t => t.missions[1].rewardIds = "", "lists 0 rewards" },
        { "reward that is missing", t => t.missions[0].rewardIds = "19,1005,3005,20,999", "reward 999 is not in AvatarData" },
        { "mission stage value", t => Item(t, 20).value = 12, "value 12 should be 16" },
        { "zero reward interval", t => t.apartments[2].rewardInterval = 0, "ApartmentData row 3 (id 3): rewardInterval must be positive" },
        { "apartment reward", t => t.apartments[0].rewardAvatarId = 2, "does not have the condition ApartmentRoom" },
        { "campaign overlap", t => t.campaigns[1].beginHours = 100, "overlap" },
        { "campaign product", t => t.campaigns[0].productId = "bundle_summer", "does not start with the product prefix" },
        { "missing event", t => t.events.RemoveAll(e => e.eventName == "Game_StartGame"), "no row for the logged event \"Game_StartGame\"" },
        { "missing stage event", t => t.events.RemoveAll(e => e.eventName == "Challenge_Space_Failed_24"), "\"Challenge_Space_Failed_24\"" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_rule_is_reported_by_table_row_and_rule(string _, Action<MasterDataCheck.Tables> breakIt, string expected)
    {
        var t = Fresh();
        breakIt(t);

        // The event names come from LoggedEvents and not from the tables, so a row removed from
        // the event table shows up as missing.
        var problems = MasterDataCheck.Check(t, LoggedEvents.Names, AppSettings.ProductPrefix);

        // Looks for one matching problem among all those returned, since a single break may upset
        // more than one rule.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }
}
