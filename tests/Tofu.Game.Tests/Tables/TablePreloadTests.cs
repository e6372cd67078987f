/*
 * Tests the background preload of the master tables, in which a worker decodes them ahead of the
 * first request. A preloaded table is not yet cached: GetBaseDataList takes it over on request,
 * and only if the key, the resources folder and the cache are still those the preload ran under.
 * The first two tests read the shipped tables and clear the static cache themselves; the others
 * use a TableFixture with small hand-made tables. Each preload is awaited before the next step, so
 * the results do not depend on timing.
 */
using System.Text.Json;
using Tofu.Engine;
using Tofu.Game;
using Tofu.Publisher;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Tables;

public class TablePreloadTests
{
    /// <summary>
    /// Pairs each table with a read that returns JSON text, so tables of different record types fit
    /// one array and compare by content. A table added to Const.AllDataSheets needs a row here too,
    /// or the comparison of names below fails.
    /// </summary>
    static readonly (string table, Func<string> read)[] shipped =
    {
        (Const.AvatarDataSheet, () => Json(SpreadsheetDataManager.GetBaseDataList<AvatarData>(Const.AvatarDataSheet))),
        (Const.SpawnSetDataSheet, () => Json(SpreadsheetDataManager.GetBaseDataList<SpawnSetData>(Const.SpawnSetDataSheet))),
        (Const.SpawnDataSheet, () => Json(SpreadsheetDataManager.GetBaseDataList<SpawnData>(Const.SpawnDataSheet))),
        (Const.MissionDataSheet, () => Json(SpreadsheetDataManager.GetBaseDataList<MissionData>(Const.MissionDataSheet))),
        (Const.MissionSpawnDataSheet, () => Json(SpreadsheetDataManager.GetBaseDataList<MissionSpawnData>(Const.MissionSpawnDataSheet))),
        (Const.LoginBonusDataSheet, () => Json(SpreadsheetDataManager.GetBaseDataList<LoginBonusData>(Const.LoginBonusDataSheet))),
        (Const.TalvekEventDataSheet, () => Json(SpreadsheetDataManager.GetBaseDataList<TalvekEventData>(Const.TalvekEventDataSheet))),
        (Const.CampaignDataSheet, () => Json(SpreadsheetDataManager.GetBaseDataList<CampaignData>(Const.CampaignDataSheet))),
        (Const.ApartmentDataSheet, () => Json(SpreadsheetDataManager.GetBaseDataList<ApartmentData>(Const.ApartmentDataSheet))),
    };

    static string Json<T>(List<T> records) => JsonSerializer.Serialize(records, JsonHelper.Options);

    [Fact]
    public async Task Every_shipped_table_comes_out_of_the_preload_as_a_first_request_reads_it()
    {
        SpreadsheetDataManager.ClearCache();
        var direct = shipped.Select(t => t.read()).ToArray();
        // Drops what the direct reads cached; otherwise the second round would return those same
        // records and prove nothing about the preload.
        SpreadsheetDataManager.ClearCache();
        try
        {
            // Both sides are sorted, so only the set of names counts, not the order of the rows.
            Assert.Equal(Const.AllDataSheets.OrderBy(n => n), shipped.Select(t => t.table).OrderBy(n => n));
            // The timeout turns a stuck worker into a failed test instead of a hung run.
            await SpreadsheetDataManager.PreloadInBackground().WaitAsync(TimeSpan.FromSeconds(30));
            // Decoded, but cached only once asked for, as before.
            Assert.All(shipped, t => Assert.False(SpreadsheetDataManager.ExistsDataList(t.table)));
            Assert.Equal(direct, shipped.Select(t => t.read()).ToArray());
        }
        finally
        {
            SpreadsheetDataManager.ClearCache();
        }
    }

    [Fact]
    public void A_game_started_after_Prepare_reaches_the_title_on_the_tables_the_worker_decoded()
    {
        SpreadsheetDataManager.ClearCache();
        try
        {
            // Comes before the host starts, with no wait for the worker, so the start has to cope
            // whether or not decoding has finished.
            GameBootstrap.Prepare();
            using var host = Scenes.GameHost.StartAtMain();
            Assert.True(SpreadsheetDataManager.ExistsDataList(Const.AvatarDataSheet));
            Assert.Empty(host.Errors);
        }
        finally
        {
            // The cache is static, so it is emptied even after a failure to keep the shipped
            // tables out of later tests.
            SpreadsheetDataManager.ClearCache();
        }
    }

    [Fact]
    public async Task The_request_takes_what_the_worker_decoded()
    {
        using var f = new TableFixture();
        var path = f.Write(Const.SpawnSetDataSheet, "[{\"ratio\": 2.5}]");
        await SpreadsheetDataManager.PreloadInBackground().WaitAsync(TimeSpan.FromSeconds(30));
        // Removing the file leaves the worker's result as the only source of the 2.5.
        File.Delete(path);
        Assert.Equal(2.5f, Assert.Single(SpreadsheetDataManager.GetBaseDataList<SpawnSetData>(Const.SpawnSetDataSheet)).ratio);
    }

    /// <summary>
    /// Runs three cases in turn: a changed key, a cleared cache and a changed folder. Each uses a
    /// different table and rewrites it with another value after the preload, so a stale result
    /// would show as the old number, 1.
    /// </summary>
    [Fact]
    public async Task A_preload_made_under_another_key_or_folder_or_before_a_clear_is_not_used()
    {
        using var f = new TableFixture();
        f.Write(Const.SpawnSetDataSheet, "[{\"ratio\": 1}]");
        await SpreadsheetDataManager.PreloadInBackground().WaitAsync(TimeSpan.FromSeconds(30));
        const string otherKey = "ZxCvBnMaSdFgHjKl";
        AppSettings.Override(new Dictionary<string, string> { ["AesKey"] = otherKey });
        f.Write(Const.SpawnSetDataSheet, "[{\"ratio\": 2}]", otherKey);
        // Reads 2, from the file under the new key, and not the 1 preloaded under the old one.
        Assert.Equal(2f, Assert.Single(SpreadsheetDataManager.GetBaseDataList<SpawnSetData>(Const.SpawnSetDataSheet)).ratio);

        SpreadsheetDataManager.ClearCache();
        // Goes back to the fixture's key, which Write uses by default, before the next preload.
        AppSettings.Override(new Dictionary<string, string> { ["AesKey"] = TableFixture.Key });
        f.Write(Const.LoginBonusDataSheet, "[{\"id\": 1}]");
        await SpreadsheetDataManager.PreloadInBackground().WaitAsync(TimeSpan.FromSeconds(30));
        // The clear must discard the finished preload as well as the cache, so the request below
        // reads 4 from the file.
        SpreadsheetDataManager.ClearCache();
        f.Write(Const.LoginBonusDataSheet, "[{\"id\": 4}]");
        Assert.Equal(4, Assert.Single(SpreadsheetDataManager.GetBaseDataList<LoginBonusData>(Const.LoginBonusDataSheet)).id);

        f.Write(Const.MissionDataSheet, "[{\"id\": 1}]");
        await SpreadsheetDataManager.PreloadInBackground().WaitAsync(TimeSpan.FromSeconds(30));
        var otherRoot = Path.Combine(f.Root, "other");
        Directory.CreateDirectory(Path.Combine(otherRoot, "Data"));
        File.WriteAllText(Path.Combine(otherRoot, "Data", Const.MissionDataSheet + ".txt"), TableFixture.Encrypt("[{\"id\": 3}]", TableFixture.Key));
        // Only the folder changes here. The first folder still holds the table with id 1, so
        // getting 3 shows that the folder is part of the check.
        Resources.Root = otherRoot;
        try
        {
            Assert.Equal(3, Assert.Single(SpreadsheetDataManager.GetBaseDataList<MissionData>(Const.MissionDataSheet)).id);
        }
        finally
        {
            Resources.Root = f.Root;
        }
    }

    [Fact]
    public async Task A_table_the_worker_could_not_read_is_reported_by_its_request_and_loads_once_mended()
    {
        using var f = new TableFixture();
        // The fixture holds no tables at all, yet the awaited task must not throw: a failed read
        // stays silent until its table is requested.
        await SpreadsheetDataManager.PreloadInBackground().WaitAsync(TimeSpan.FromSeconds(30));
        var ex = Assert.Throws<MasterDataException>(() => SpreadsheetDataManager.GetBaseDataList<CampaignData>(Const.CampaignDataSheet));
        Assert.Contains("is missing", ex.Message);
        // Neither the worker's failure nor the request's is kept, so the new file loads without a
        // clear.
        f.Write(Const.CampaignDataSheet, "[{\"id\": 5}]");
        Assert.Equal(5, Assert.Single(SpreadsheetDataManager.GetBaseDataList<CampaignData>(Const.CampaignDataSheet)).id);
    }
}
