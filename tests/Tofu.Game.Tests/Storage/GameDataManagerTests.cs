/*
 * Checks how the static GameDataManager loads, saves and replaces the play record, which is stored
 * twice: in a main file and as a backup text in PlayerPrefs. A test puts copies in place, calls
 * env.Restart() to act out a new start, and then reads GameDataManager.GameData, whose first read
 * does the load. It judges the result by the record, the collected warnings and errors, and the
 * damaged files found through env.Kept. Manager, preferences, settings and the write hook are
 * static, so the order of these steps matters.
 */
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Storage;

public sealed class GameDataManagerTests : IDisposable
{
    readonly StorageTestEnv env = new();

    public void Dispose() => env.Dispose();

    public enum Copy { None, Plays10, Plays12, PlaysMinus3, NotJson, Undecryptable }

    /// <summary>
    /// Stores one copy in the given state. None writes nothing and removes nothing. NotJson exists
    /// for the main file only: as a backup it ends in the null text, so such a row would really
    /// test a missing backup.
    /// </summary>
    static void Put(Copy copy, bool main)
    {
        string? text = copy switch
        {
            Copy.Plays10 => StorageTestEnv.Encode(10),
            Copy.Plays12 => StorageTestEnv.Encode(12),
            Copy.PlaysMinus3 => StorageTestEnv.Encode(-3),
            Copy.Undecryptable => StorageTestEnv.EncodeUnderOtherKey(1),
            _ => null,
        };
        if (main)
        {
            if (copy == Copy.NotJson) File.WriteAllText(StorageTestEnv.MainPath, "{\"target\":[{\"tag\"");
            else if (text is not null) StorageTestEnv.PutMain(text);
        }
        else if (text is not null)
        {
            StorageTestEnv.PutBackup(text);
        }
    }

    // main, backup, plays of the loaded record (0 = new), warnings in order
    public static TheoryData<Copy, Copy, int, string[]> LoadCases => new()
    {
        { Copy.None, Copy.None, 0, new string[0] },
        { Copy.Plays10, Copy.None, 10, new string[0] },
        { Copy.None, Copy.Plays12, 12, new[] { "NoFile", "NoFile_Succeeded" } },
        { Copy.NotJson, Copy.Plays12, 12, new[] { "ExistsClashed", "ExistsClashed_Succeeded" } },
        { Copy.Undecryptable, Copy.Plays12, 12, new[] { "DeserializeFailed", "DeserializeFailed_Succeeded" } },
        { Copy.Undecryptable, Copy.Undecryptable, 0, new[] { "DeserializeFailed_DeserializeFailed" } },
        { Copy.None, Copy.Undecryptable, 0, new[] { "NoFile_DeserializeFailed" } },
        { Copy.NotJson, Copy.None, 0, new string[0] },
        { Copy.Plays10, Copy.Plays12, 12, new[] { "Old" } },
        { Copy.Plays12, Copy.Plays10, 12, new string[0] },
        { Copy.Plays12, Copy.Plays12, 12, new string[0] },
        { Copy.Plays10, Copy.Undecryptable, 10, new string[0] },
        // A stored copy always wins over a new record, whatever its play count.
        { Copy.PlaysMinus3, Copy.None, -3, new string[0] },
        { Copy.PlaysMinus3, Copy.Undecryptable, -3, new string[0] },
        { Copy.None, Copy.PlaysMinus3, -3, new[] { "NoFile", "NoFile_Succeeded" } },
        { Copy.PlaysMinus3, Copy.Plays10, 10, new[] { "Old" } },
    };

    /// <summary>
    /// A usable copy beats an unusable one, and of two usable copies in these rows the one with
    /// more plays wins: main 10 with backup 12 loads 12 and warns Old, while main 12 with backup 10
    /// loads 12 in silence. When the backup stands in for the main file, the reason is reported
    /// first and then the same name with _Succeeded.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoadCases))]
    public void LoadingPicksTheUsableCopyAndReportsWhatFailed(Copy main, Copy backup, int plays, string[] warnings)
    {
        Put(main, main: true);
        Put(backup, main: false);
        env.Restart();

        var record = GameDataManager.GameData;

        Assert.True(GameDataManager.IsLoaded);
        Assert.Equal(plays, record.playCount);
        Assert.Equal(warnings, env.LoadWarnings);
        Assert.Equal(new[] { 1, 1001, 2001, 3001 }, record.avatarIdList);
        Assert.Equal(StorageTestEnv.Version, record.lastPlayedVersion);
        Assert.Empty(env.Host.Errors);

        // What was loaded is what the next start finds.
        GameDataManager.SaveGameData();
        env.Restart();
        Assert.Equal(plays, GameDataManager.GameData.playCount);
        // Restart has emptied the warning list, and the save has rewritten both copies, so no
        // damaged or older copy is left to report.
        Assert.Empty(env.LoadWarnings);
    }

    /// <summary>
    /// Without the environment's handler the load warnings go to the log, one line per state, in
    /// the order in which they arise.
    /// </summary>
    [Fact]
    public void AnUnhookedLoadWarningIsLoggedWithItsStates()
    {
        env.Unhook();
        Put(Copy.Plays12, main: false);
        env.Restart();
        _ = GameDataManager.GameData;
        Assert.Equal(new[] { "Load Warning :NoFile", "Load Warning :NoFile_Succeeded" }, env.Host.Warnings);
    }

    /// <summary>
    /// Whether a copy is kept depends on that copy alone, not on which one was loaded: with main 10
    /// and an undecryptable backup the load gives no warning, yet the backup is kept. The second
    /// save must not keep a damaged copy again.
    /// </summary>
    [Theory]
    [InlineData(Copy.Undecryptable, Copy.Undecryptable, true, true)]
    [InlineData(Copy.NotJson, Copy.None, true, false)]
    [InlineData(Copy.NotJson, Copy.Plays12, true, false)]
    [InlineData(Copy.None, Copy.Undecryptable, false, true)]
    [InlineData(Copy.Undecryptable, Copy.Plays12, true, false)]
    [InlineData(Copy.Plays10, Copy.Undecryptable, false, true)]
    [InlineData(Copy.Plays10, Copy.Plays12, false, false)]
    [InlineData(Copy.None, Copy.None, false, false)]
    public void EveryUnreadableCopyIsKeptAsideBeforeTheSaveReplacesIt(Copy main, Copy backup, bool mainKept, bool backupKept)
    {
        Put(main, main: true);
        Put(backup, main: false);
        byte[]? mainBytes = File.Exists(StorageTestEnv.MainPath) ? File.ReadAllBytes(StorageTestEnv.MainPath) : null;
        env.Restart();
        var backupText = PlayerPrefs.GetString("Main_Data?tag=GameData");

        _ = GameDataManager.GameData;
        GameDataManager.SaveGameData();
        GameDataManager.SaveGameData();

        var mainCopies = env.Kept("Main_Data.korvu");
        var backupCopies = env.Kept("Main_Data.backup");
        Assert.Equal(mainKept ? 1 : 0, mainCopies.Length);
        Assert.Equal(backupKept ? 1 : 0, backupCopies.Length);
        if (mainKept) Assert.Equal(mainBytes, File.ReadAllBytes(mainCopies[0]));
        if (backupKept) Assert.Equal(backupText, File.ReadAllText(backupCopies[0]));
        // The log says where each copy went.
        foreach (var kept in mainCopies.Concat(backupCopies))
            Assert.Contains(env.Host.Warnings, w => w.Contains(kept, StringComparison.Ordinal));
        Assert.Empty(env.SaveWarnings);
    }

    /// <summary>
    /// Three damaged starts leave two kept files: the texts ending in x and xx get one each, and
    /// the third start, which repeats the second text, adds none. A different text must not
    /// overwrite a file kept earlier.
    /// </summary>
    [Fact]
    public void EachUnreadableStartKeepsItsCopyUnderANameOfItsOwn()
    {
        var texts = new List<string>();
        for (int start = 0; start < 3; start++)
        {
            // Each start finds a different damaged main file and no backup; the third finds the second's again.
            var text = start == 2 ? texts[1] : "{\"target\":[{\"tag\":\"GameData\",\"data\":\"" + new string('x', start + 1);
            texts.Add(text);
            File.WriteAllText(StorageTestEnv.MainPath, text);
            // The save of the previous round left a good backup in the preferences; it has to go
            // so that the load finds nothing but the damaged main file.
            PlayerPrefs.DeleteAll();
            PlayerPrefs.Save();
            env.Restart();
            GameDataManager.GameData.playCount = start;
            GameDataManager.SaveGameData();
        }

        var kept = env.Kept("Main_Data.korvu");
        Assert.Equal(new[] { texts[0], texts[1] }, kept.Select(File.ReadAllText).Order(StringComparer.Ordinal));
        Assert.Equal(2, kept.Distinct().Count());
        env.Restart();
        Assert.Equal(2, GameDataManager.GameData.playCount);
    }

    /// <summary>
    /// The question must not repair, hide or report anything. It is answered with true because of
    /// the backup, although the main file is cut off, and the load after it still gives both
    /// warnings.
    /// </summary>
    [Fact]
    public void ExistsGameDataBeforeTheFirstLoadChangesNothingTheLoadSees()
    {
        Assert.False(GameDataManager.ExistsGameData());
        Put(Copy.NotJson, main: true);
        Put(Copy.Plays12, main: false);
        env.Restart();

        Assert.True(GameDataManager.ExistsGameData());

        Assert.Equal(12, GameDataManager.GameData.playCount);
        Assert.Equal(new[] { "ExistsClashed", "ExistsClashed_Succeeded" }, env.LoadWarnings);
    }

    /// <summary>
    /// One bad entry makes the whole main file unusable, for the existence check as for the load,
    /// even though the record's own entry is intact. The save would destroy that record, so the
    /// complete file has to be kept first.
    /// </summary>
    [Fact]
    public void AMainFileThatCannotBeParsedIsKeptWithItsIntactRecordWhenStartUpChecksFirst()
    {
        // The record's data set is whole; a second, broken data set makes the file unreadable.
        var record = StorageTestEnv.Encode(10);
        StorageTestEnv.PutMain(record);
        var text = File.ReadAllText(StorageTestEnv.MainPath);
        // Cuts off the closing ]} and adds it again after a second entry. The result is still
        // well-formed JSON; the null data is what makes the file unreadable.
        var broken = text[..^2] + ",{\"tag\":\"Other\",\"data\":null}]}";
        File.WriteAllText(StorageTestEnv.MainPath, broken);
        env.Restart();

        Assert.False(GameDataManager.ExistsGameData());   // as start-up asks, before the first load
        Assert.Equal(0, GameDataManager.GameData.playCount);
        GameDataManager.SaveGameData();

        var kept = Assert.Single(env.Kept("Main_Data.korvu"));
        Assert.Equal(broken, File.ReadAllText(kept));
        Assert.Equal(record, StorageTestEnv.RecordTextOf(text));
        Assert.Contains(record, File.ReadAllText(kept));
        Assert.Empty(env.Host.Errors);
    }

    /// <summary>
    /// With its store damaged the backup cannot be read, and the main copy is undecryptable, so the
    /// load ends in a new record. The next save writes to both places, which is why the store file
    /// has to be kept as a whole.
    /// </summary>
    [Fact]
    public void AnUnreadablePreferenceStoreIsKeptWhenTheMainCopyIsLostToo()
    {
        // The backup is the only copy of the record, and its store got damaged.
        Put(Copy.Plays12, main: false);
        var store = File.ReadAllText(PlayerPrefs.FilePath);
        var damaged = store[..^1];   // the closing brace lost: no longer JSON, the record text still whole
        File.WriteAllText(PlayerPrefs.FilePath, damaged);
        Put(Copy.Undecryptable, main: true);
        env.Restart();

        Assert.Equal(0, GameDataManager.GameData.playCount);
        GameDataManager.SaveGameData();

        var keptStore = Assert.Single(env.Kept("prefs.json"));
        Assert.Equal(damaged, File.ReadAllText(keptStore));
        Assert.Contains(env.Host.Warnings, w => w.Contains(keptStore, StringComparison.Ordinal));
        Assert.Single(env.Kept("Main_Data.korvu"));
        // The record can be recovered by hand from the kept store.
        using var repaired = System.Text.Json.JsonDocument.Parse(File.ReadAllText(keptStore) + "}");
        var backupText = repaired.RootElement.GetProperty("Main_Data?tag=GameData").GetString()!;
        Assert.Equal(12, GameDataManager.StringToGameData(backupText).playCount);
        Assert.Empty(env.SaveWarnings);
    }

    [Fact]
    public void TheNextSaveReplacesABrokenMainFileWithOneHoldingOnlyTheRecord()
    {
        Put(Copy.NotJson, main: true);
        Put(Copy.Plays12, main: false);
        env.Restart();

        GameDataManager.GameData.playCount = 13;
        GameDataManager.SaveGameData();
        var text = File.ReadAllText(StorageTestEnv.MainPath);
        GameDataManager.SaveGameData();
        var again = File.ReadAllText(StorageTestEnv.MainPath);

        Assert.NotEqual(text, again);
        foreach (var t in new[] { text, again })
        {
            Assert.Matches("^\\{\"target\":\\[\\{\"tag\":\"GameData\",\"data\":\"\\{\\\\\"target\\\\\":\\[\\\\\"[A-Za-z0-9+/=]+\\\\\"\\]\\}\"\\}\\]\\}$", t);
        }
        env.Restart();
        Assert.Equal(13, GameDataManager.GameData.playCount);
        Assert.Empty(env.LoadWarnings);
        // Two encodings of one record differ, as the two saves above show, so equal texts here
        // mean that a save puts one and the same encoding in both places.
        Assert.Equal(KorvuStorageManager.LoadBackup(KorvuStorageFilename.Main_Data, "GameData"),
                     KorvuStorageManager.Load<string>(KorvuStorageFilename.Main_Data, "GameData"));
    }

    /// <summary>
    /// Arrays are the stored form, lists and maps the working form that a save writes back into the
    /// arrays. If the load left the working form unfilled, a save straight after it would store
    /// empty arrays. Values such as 2005 before 2002 show that the order is kept too.
    /// </summary>
    [Fact]
    public void ASaveRightAfterALoadWritesTheArraysThatWereRead()
    {
        var stored = new GameData { petsAvatarArray = new[] { 2005, 2002 }, missionClearedArray = new[] { 3001, 1001 } };
        // Has to run before the map entries are set, because it builds the maps from the arrays.
        stored.OnDeserialized();
        stored.powerUpDictionary[4] = 2;
        stored.powerUpDictionary[2] = 3;
        StorageTestEnv.PutMain(GameDataManager.GameDataToString(stored));
        env.Restart();

        var loaded = GameDataManager.GameData;
        GameDataManager.SaveGameData();

        Assert.Equal(new[] { 2005, 2002 }, loaded.petsAvatarArray);
        Assert.Equal(new[] { 3001, 1001 }, loaded.missionClearedArray);
        Assert.Equal(new[] { (4, 2), (2, 3) }, loaded.powerUpArray!.Select(e => (e.Key, e.Value)));
        Assert.Equal(stored.avatarIdArray, loaded.avatarIdArray);
    }

    public enum Fail { None, Main, Backup, Both }

    /// <summary>
    /// After a single failure the record survives in the other copy: with Fail.Main the restart
    /// finds playCount 5 in the backup. When both writes fail, nothing was stored and the restart
    /// gives a new record with 0.
    /// </summary>
    [Theory]
    [InlineData(Fail.None, null)]
    [InlineData(Fail.Backup, "GameData BackupFailed")]
    [InlineData(Fail.Main, "GameData MainFailed")]
    [InlineData(Fail.Both, "GameData MainAndBackupFailed")]
    public void ASaveReportsWhichCopyWasLost(Fail fail, string? warning)
    {
        GameDataManager.GameData.playCount = 5;
        AtomicFile.FaultHook = (path, step) =>
        {
            bool main = path.EndsWith(".korvu", StringComparison.Ordinal);
            // For a single failure the two comparisons must agree. Fail.Main gives true == true
            // for the main file and true == false for the backup; Fail.Backup gives false == true
            // and false == false. Throwing before the rename keeps the new text from reaching its
            // target.
            if (step == AtomicWriteStep.BeforeRename && (fail == Fail.Both || (fail == Fail.Main) == main))
                throw new IOException(main ? "main" : "backup");
        };
        // Fail.None would also satisfy the comparison for the backup (false == false), so the hook
        // is removed for that case.
        if (fail == Fail.None) AtomicFile.FaultHook = null;

        GameDataManager.SaveGameData();
        AtomicFile.FaultHook = null;

        Assert.Equal(warning is null ? new string[0] : new[] { warning }, env.SaveWarnings);
        if (fail == Fail.Both)
        {
            var (mainError, backupError) = Assert.Single(env.SaveFailures);
            Assert.Equal(("main", "backup"), (mainError.Message, backupError.Message));
        }
        else
        {
            Assert.Empty(env.SaveFailures);
        }

        // Whatever survived is the new record; the record is never lost while one copy was written.
        env.Restart();
        Assert.Equal(fail == Fail.Both ? 0 : 5, GameDataManager.GameData.playCount);
    }

    /// <summary>
    /// An unusable key must stop the save as well as the load: the load falls back to a new record,
    /// and saving that would replace the good file with its 12 plays. The last key has sixteen
    /// characters, a valid AES length, but none of them is ASCII, so a length check alone would
    /// pass it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tooShortKey")]
    [InlineData("ÄÖÜäöüßÄÖÜäöüßÄÖ")]
    public void ABadKeySettingIsAnErrorThatNeitherShowsTheKeyNorOverwritesTheSave(string key)
    {
        Put(Copy.Plays12, main: true);
        env.Restart();
        StorageTestEnv.UseKey(key);

        Assert.Equal(0, GameDataManager.GameData.playCount);
        var error = Assert.Single(env.Host.Errors);
        Assert.Contains("AesKey", error);
        if (key.Length > 0) Assert.DoesNotContain(key, error);
        Assert.ThrowsAny<InvalidOperationException>(() => GameDataManager.SaveGameData());

        StorageTestEnv.UseKey(StorageTestEnv.Key);
        env.Restart();
        Assert.Equal(12, GameDataManager.GameData.playCount);
    }

    [Fact]
    public void TheShippedKeySettingSavesAndLoadsTheRecord()
    {
        // Null drops the test settings, so the save and the later load both use the shipped key.
        AppSettings.Override(null);
        GameDataManager.GameData.highScore = 77;
        GameDataManager.SaveGameData();
        env.Restart();
        Assert.Equal(77, GameDataManager.GameData.highScore);
        Assert.Empty(env.SaveWarnings);
        Assert.Empty(env.LoadWarnings);
        Assert.Empty(env.Host.Errors);
    }

    /// <summary>
    /// A rejected text returns false and leaves playCount at 3. An accepted one is repaired like a
    /// loaded record: the bare one gains the default ids, eleven advertisement times and the
    /// running version in place of 0.9.
    /// </summary>
    [Fact]
    public void OverwritingTakesOnlyAUsableTextAndRepairsIt()
    {
        GameDataManager.GameData.playCount = 3;
        var bare = new GameData { playCount = 40, lastPlayedVersion = "0.9" };
        var text = GameDataManager.GameDataToString(bare);

        Assert.False(GameDataManager.OverWriteGameData("not base64!"));
        Assert.Equal(3, GameDataManager.GameData.playCount);

        Assert.True(GameDataManager.OverWriteGameData(text));
        var record = GameDataManager.GameData;
        Assert.Equal(40, record.playCount);
        Assert.Equal(new[] { 1, 1001, 2001, 3001 }, record.avatarIdList);
        Assert.Equal(11, record.lastAdRewardTimeList.Count);
        Assert.Equal(StorageTestEnv.Version, record.lastPlayedVersion);
    }

    [Fact]
    public void TheSupportMailCarriesTheDeviceInformationAndAnInquiryId()
    {
        var record = GameDataManager.GameData;
        record.playCount = 8;
        var id = "0f8fad5b-d9cb-469f-a165-70867728950e";
        // Passing the id makes the whole body predictable; the URL call below passes none, and its
        // pattern checks that one is generated.
        var body = GameDataManager.GetSupportMailBody("English", id);
        Assert.Equal(
            "\r\n\r\n\r\n---------Device Info---------\r\n" +
            "Device       : " + Application.DeviceModel + "\r\n" +
            "OS           : " + Application.OperatingSystemText + "\r\n" +
            "Ver          : 1.2.0\r\n" +
            "Language     : English\r\n" +
            "Data         : " + record.beginPlayTime + "/1.2.0/8\r\n" +
            "Inquiry ID   : " + id + "\r\n" +
            "--------------------------\r\n",
            body);

        AppSettings.Override(new Dictionary<string, string> { ["AesKey"] = StorageTestEnv.Key, ["MailAddress"] = "help@example.org" });
        var url = GameDataManager.GetSupportMailUrl("Hello & bye", "English");
        // An unescaped & in the subject would end that field and start another.
        Assert.StartsWith("mailto:help@example.org?subject=Hello%20%26%20bye&body=%0D%0A", url);
        Assert.Matches("Inquiry%20ID%20%20%20%3A%20[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}%0D%0A", url);
        GameDataManager.OpenSupportMail("s", "English");
        Assert.DoesNotContain(Debug.Snapshot(), e => e.Message.Contains("help@example.org", StringComparison.Ordinal));
    }
}
