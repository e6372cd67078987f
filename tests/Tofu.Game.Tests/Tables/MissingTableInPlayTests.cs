/*
 * Steps real frames with a behaviour that requests an absent table in every Update, to show that
 * the failure is logged per frame and does not stop play.
 */
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Game.Tests.Tables;

public class MissingTableInPlayTests
{
    sealed class SpawnSetReader : Behaviour
    {
        public int frames;

        protected override void Update()
        {
            // Counted before the request, so a frame whose request throws still counts.
            frames++;
            SpreadsheetDataManager.GetBaseDataList<SpawnSetData>(Const.SpawnSetDataSheet);
        }
    }

    [Fact]
    public void A_missing_table_is_an_error_naming_it_and_play_goes_on()
    {
        using var host = new HeadlessHost();
        using var f = new TableFixture();
        var managers = new GameObject("Managers");
        managers.AddComponent<SpreadsheetDataManager>();
        var reader = new GameObject("Reader").AddComponent<SpawnSetReader>();

        host.Step(3);

        Assert.True(SpreadsheetDataManager.ExistsInstance);
        Assert.Equal(3, reader.frames);
        Assert.Equal(3, host.Errors.Count);
        Assert.All(host.Errors, e => Assert.Contains("Master table \"SpawnSetData\" is missing", e));

        // Once the table exists the same reader succeeds: two more frames leave the error count at
        // 3.
        f.Write(Const.SpawnSetDataSheet, "[{\"id\": 1}]");
        host.Step(2);
        Assert.Equal(3, host.Errors.Count);
    }
}
