/*
 * Tests how master tables are read from encrypted resources: the errors for broken ones, the
 * caching of good ones, and the parsing of their text fields. Tests that read a table first create
 * a TableFixture, which points the resources and the key at a temporary folder and empties the
 * static cache, then write a table and request it through SpreadsheetDataManager. The parsing
 * tests build records directly and need no fixture.
 */
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Game.Tests.Tables;

public class SpreadsheetDataManagerTests
{
    /// <summary>
    /// Each row holds a label, a writer that breaks the table and a part of the expected message.
    /// The "missing" writer writes nothing. The "cut short" one keeps 20 Base64 characters, which
    /// decode to 15 bytes, fewer than the 16 of the IV alone.
    /// </summary>
    public static TheoryData<string, Func<TableFixture, string>, string> BrokenTables => new()
    {
        { "missing", f => "", "is missing" },
        { "not Base64", f => f.WriteRaw("AvatarData", "this is not base64!"), "cannot be decrypted" },
        { "cut short", f => f.WriteRaw("AvatarData", TableFixture.Encrypt("[]", TableFixture.Key)[..20]), "cannot be decrypted" },
        { "another key", f => f.Write("AvatarData", "[{\"id\": 1}]", "ZzZzZzZzZzZzZzZz"), "cannot be decrypted" },
        { "an object", f => f.Write("AvatarData", "{\"id\": 1}"), "is not a JSON array" },
        { "numbers", f => f.Write("AvatarData", "[1, 2]"), "is not a JSON array" },
        { "a null row", f => f.Write("AvatarData", "[{\"id\": 1}, null]"), "is not a JSON array" },
        { "plain JSON", f => f.WriteRaw("AvatarData", "[{\"id\": 1}]"), "cannot be decrypted" },
    };

    /// <summary>
    /// The label only names the case in the test report, so the method discards it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_fails_with_its_name_caches_nothing_and_loads_once_mended(string _, Func<TableFixture, string> write, string expected)
    {
        using var f = new TableFixture();
        write(f);

        var ex = Assert.Throws<MasterDataException>(() => SpreadsheetDataManager.GetBaseDataList<AvatarData>("AvatarData"));

        Assert.Equal("AvatarData", ex.TableName);
        Assert.Contains("\"AvatarData\"", ex.Message);
        Assert.Contains(expected, ex.Message);
        // ToString also covers inner exceptions and the stack trace, so the key must not surface
        // through a wrapped error either.
        Assert.DoesNotContain(TableFixture.Key, ex.ToString());
        Assert.False(SpreadsheetDataManager.ExistsDataList("AvatarData"));

        // Loading the mended file without clearing the cache proves that the failure itself was
        // not remembered.
        f.Write("AvatarData", "[{\"id\": 7}]");
        Assert.Equal(7, Assert.Single(SpreadsheetDataManager.GetBaseDataList<AvatarData>("AvatarData")).id);
    }

    [Fact]
    public void A_table_is_decoded_once_and_its_records_are_shared()
    {
        using var f = new TableFixture();
        var path = f.Write("AvatarData", "[{\"id\": 1, \"value\": 5}, {\"id\": 2}]");

        var first = SpreadsheetDataManager.GetBaseDataList<AvatarData>("AvatarData");
        // With the file gone, a second decode would fail, so the later requests can only be served
        // from the cache.
        File.Delete(path);
        first[0].value = 99;
        // Shrinks only the caller's list: the next request still returns two records, so each
        // caller gets a list of its own. The records inside are shared, which is why the 99 set
        // above shows up there.
        first.RemoveAt(1);
        var second = SpreadsheetDataManager.GetBaseDataList<AvatarData>("AvatarData");

        Assert.True(SpreadsheetDataManager.ExistsDataList("AvatarData"));
        Assert.Equal(2, second.Count);
        Assert.Same(second[0], SpreadsheetDataManager.GetBaseDataList<AvatarData>("AvatarData")[0]);
        Assert.Equal(99, second[0].value);
    }

    [Fact]
    public void Missing_members_keep_the_records_initial_values()
    {
        using var f = new TableFixture();
        f.Write("SpawnData", "[{\"id\": 1, \"group\": 3}]");
        f.Write("MissionData", "[{\"id\": 1, \"maxStage\": 9}]");
        // One row leaves the member out and the other sets it to null; both must give an empty
        // list.
        f.Write("CampaignData", "[{\"id\": 1}, {\"id\": 2, \"avatarDataIdArray\": null}]");

        var spawn = Assert.Single(SpreadsheetDataManager.GetBaseDataList<SpawnData>("SpawnData"));
        var mission = Assert.Single(SpreadsheetDataManager.GetBaseDataList<MissionData>("MissionData"));
        var campaigns = SpreadsheetDataManager.GetBaseDataList<CampaignData>("CampaignData");

        Assert.Equal((TofuType.Default, 3), (spawn.tofuType, spawn.group));
        Assert.Equal("", mission.rewardIds);
        Assert.Empty(mission.RewardIds);
        // Half of 9 is expected as 4, rounded down.
        Assert.Equal(4, mission.HalfStage);
        Assert.All(campaigns, c => Assert.Empty(c.AvatarDataIdList));
    }

    /// <summary>
    /// Null and empty text both mean no ids, not an error.
    /// </summary>
    [Theory]
    [InlineData("12,1005", new[] { 12, 1005 })]
    [InlineData("7", new[] { 7 })]
    [InlineData("", new int[0])]
    [InlineData(null, new int[0])]
    public void Id_lists_parse_in_order_and_an_empty_text_is_an_empty_list(string? text, int[] expected)
    {
        Assert.Equal(expected, new MissionData { rewardIds = text! }.RewardIds);
        Assert.Equal(expected, new CampaignData { avatarDataIdArray = text! }.AvatarDataIdList);
    }

    /// <summary>
    /// Only a wholly empty text counts as an empty list. An empty piece, even after a trailing
    /// comma as in "12,", is an error, and the message names the row by its type and id.
    /// </summary>
    [Theory]
    [InlineData("12,,5")]
    [InlineData("12,x")]
    [InlineData("12,")]
    public void A_malformed_id_list_fails_naming_the_row(string text)
    {
        var ex = Assert.Throws<FormatException>(() => new MissionData { id = 3, rewardIds = text }.RewardIds);
        Assert.Contains("MissionData 3", ex.Message);
    }

    /// <summary>
    /// Both "#RRGGBB" and colour names are accepted. Unreadable, empty and null texts fall back to
    /// opaque white instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f)]
    [InlineData("red", 1f, 0f, 0f)]
    [InlineData("#00FF00", 0f, 1f, 0f)]
    [InlineData("not a colour", 1f, 1f, 1f)]
    [InlineData("", 1f, 1f, 1f)]
    [InlineData(null, 1f, 1f, 1f)]
    public void Colour_texts_parse_as_html_and_anything_else_is_white(string? text, float r, float g, float b)
    {
        var c = new AvatarData { defaultCameraColor = text! }.DefaultCameraColor;
        Assert.Equal(new Color(r, g, b, 1), c);
    }

    [Fact]
    public void Asking_for_the_wrong_record_type_names_the_table()
    {
        using var f = new TableFixture();
        f.Write("AvatarData", "[{\"id\": 1}]");
        // Fills the cache with AvatarData records first, so the request below meets a cached table
        // of another type.
        SpreadsheetDataManager.GetBaseDataList<AvatarData>("AvatarData");

        var ex = Assert.Throws<MasterDataException>(() => SpreadsheetDataManager.GetBaseDataList<SpawnData>("AvatarData"));
        Assert.Contains("\"AvatarData\"", ex.Message);
        // A base type of the records is fine.
        Assert.Single(SpreadsheetDataManager.GetBaseDataList<ChooseData>("AvatarData"));
    }

    [Fact]
    public void A_key_setting_of_the_wrong_length_fails_without_showing_the_key()
    {
        // The setting gets 11 characters, while Write still encrypts with the fixture's
        // 16-character default, so the table itself is well formed and the setting is what fails.
        using var f = new TableFixture("ShortKey123");
        f.Write("AvatarData", "[]");

        var ex = Assert.Throws<MasterDataException>(() => SpreadsheetDataManager.GetBaseDataList<AvatarData>("AvatarData"));
        Assert.Contains("16 ASCII", ex.Message);
        Assert.DoesNotContain("ShortKey123", ex.ToString());
    }
}
