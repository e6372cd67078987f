/*
 * Loads the game's data tables through SpreadsheetDataManager and holds them against the content
 * rules, the record types, the authored JSON and the intended difficulty curve. The manager's
 * cache and the AppSettings override are static, so the constructor resets both before each test
 * and Dispose empties the cache after it. The authored files are found relative to this source
 * file, so the tests need the source tree they were compiled from.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tofu.Game;
using Tofu.Publisher;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Content;

/// <summary>The tables as shipped: encrypted by the build, loaded the way the game loads them.</summary>
public class ShippedContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so this runs before all of
    /// them.
    /// </summary>
    public ShippedContentTests()
    {
        AppSettings.Override(null);
        SpreadsheetDataManager.ClearCache();
    }

    public void Dispose() => SpreadsheetDataManager.ClearCache();

    [Fact]
    public void The_shipped_tables_keep_every_content_rule()
    {
        // Check returns its findings as a collection, so one failing run prints every problem it
        // returned, one per line, instead of stopping at the first.
        var problems = MasterDataCheck.Check(MasterDataCheck.Tables.Load(), LoggedEvents.Names, AppSettings.ProductPrefix);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Pairs each table with the record type of its rows. A table left out of this list is not
    /// covered by the strict member check below.
    /// </summary>
    public static TheoryData<string, Type> TableTypes => new()
    {
        { Const.AvatarDataSheet, typeof(AvatarData) },
        { Const.SpawnSetDataSheet, typeof(SpawnSetData) },
        { Const.SpawnDataSheet, typeof(SpawnData) },
        { Const.MissionDataSheet, typeof(MissionData) },
        { Const.MissionSpawnDataSheet, typeof(MissionSpawnData) },
        { Const.LoginBonusDataSheet, typeof(LoginBonusData) },
        { Const.CampaignDataSheet, typeof(CampaignData) },
        { Const.ApartmentDataSheet, typeof(ApartmentData) },
        { Const.TalvekEventDataSheet, typeof(TalvekEventData) },
    };

    [Theory]
    [MemberData(nameof(TableTypes))]
    public void Every_member_of_a_shipped_table_is_a_field_of_its_record(string table, Type type)
    {
        // The loader skips unknown members, so a misspelt one would silently keep its default.
        var strict = new JsonSerializerOptions(JsonHelper.Options) { UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow };
        var json = SpreadsheetDataManager.LoadData(table);
        // A table is a JSON array, hence the array type. The exception is caught so that the
        // failure message can name the table.
        var ex = Record.Exception(() => JsonSerializer.Deserialize(json, type.MakeArrayType(), strict));
        Assert.True(ex is null, $"{table}: {ex?.Message}");
    }

    [Fact]
    public void The_shipped_tables_are_exactly_the_authored_json()
    {
        var sources = Directory.GetFiles(DataFolder(), "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllText);
        // Both sides are sorted ordinally, so only the names matter: a JSON file with no entry in
        // AllDataSheets fails as surely as an entry with no file.
        Assert.Equal(Const.AllDataSheets.OrderBy(n => n, StringComparer.Ordinal), sources.Keys.OrderBy(n => n, StringComparer.Ordinal));
        // The comparison is exact, so a difference in whitespace or line endings alone also fails.
        foreach (var (table, text) in sources)
            Assert.True(text == SpreadsheetDataManager.LoadData(table), $"{table}: the shipped table differs from src/Game/Data/{table}.json; rebuild.");
    }

    [Fact]
    public void Blocks_get_faster_and_hazards_more_varied_as_the_score_grows()
    {
        var sets = SpreadsheetDataManager.GetBaseDataList<SpawnSetData>(Const.SpawnSetDataSheet);
        var spawns = SpreadsheetDataManager.GetBaseDataList<SpawnData>(Const.SpawnDataSheet);
        // Sets sharing a selectableScoreMin form one tier. Its speed is the mean of its rows'
        // midpoints, each row counting equally: rows of 2 to 4 and 4 to 6 give (3 + 5) / 2 = 4.
        var tiers = sets.GroupBy(s => s.selectableScoreMin).OrderBy(g => g.Key).Select(g =>
        {
            var rows = spawns.Where(d => g.Any(s => s.group == d.group)).ToList();
            return (min: g.Key, speed: rows.Average(d => (d.speedMin + d.speedMax) / 2), kinds: rows.Select(d => d.tofuType).Distinct().Count());
        }).ToList();

        Assert.True(tiers.Count >= 6, "a curve needs several tiers");
        // The opening tier must hold the Default type and no other; an empty tier fails too, since
        // the expected list has one element.
        Assert.Equal(new[] { TofuType.Default }, spawns.Where(d => sets.Any(s => s.selectableScoreMin == 0 && s.group == d.group)).Select(d => d.tofuType).Distinct());
        for (int i = 1; i < tiers.Count; i++)
        {
            Assert.True(tiers[i].speed >= tiers[i - 1].speed, $"the tier from score {tiers[i].min} is slower than the one before");
            // Variety may shrink only while at least five kinds remain: 7 then 5 passes, 5 then 4
            // fails.
            Assert.True(tiers[i].kinds >= tiers[i - 1].kinds || tiers[i].kinds >= 5, $"the tier from score {tiers[i].min} has fewer kinds of object");
        }
    }

    /// <summary>
    /// The compiler fills thisFile with this file's path, so callers must pass no argument. Three
    /// steps up from the Content folder lead to the repository root.
    /// </summary>
    static string DataFolder([CallerFilePath] string thisFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "../../../src/Game/Data"));
}
