/*
 * Checks by seeded random trials that the game record survives interrupted saves and damaged
 * storage. One test throws from inside the atomic file write and reloads after a restart; the
 * other plants a damaged main file and a damaged backup in PlayerPrefs, then loads, saves and
 * compares the outcome with a small model of the load rules. Both work on static state
 * (GameDataManager, AtomicFile.FaultHook, PlayerPrefs), so each trial has to clear what the last
 * one left before it loads again.
 */
using System.Text;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Storage;

public sealed class GameDataDurabilityTests : IDisposable
{
    readonly StorageTestEnv env = new(inMemoryFolder: true);
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the echo writer as it was
    /// before the constructor silences it, and Dispose can put it back for other tests.
    /// </summary>
    readonly TextWriter? echo = Debug.Echo;

    public GameDataDurabilityTests()
    {
        Debug.Echo = null;
    }

    public void Dispose()
    {
        Debug.Echo = echo;
        env.Dispose();
    }

    /// <summary>
    /// A type of its own, so that the simulated stop can't be mistaken for a real input or output
    /// error.
    /// </summary>
    sealed class Crash : Exception
    {
    }

    [Fact]
    public void ASaveInterruptedAtAnyStepLeavesTheOldOrTheNewRecord()
    {
        var rng = new System.Random(20261201);
        int old = 0;
        int stepsPerSave = 2 * Enum.GetValues<AtomicWriteStep>().Length;
        for (int round = 0; round < 150; round++)
        {
            var record = GameDataManager.GameData;
            Assert.Equal(old, record.playCount);
            record.playCount = old + 1;
            // Points and avatar count both follow from the play count, so a record mixed from an
            // old and a new save would break one of the equations checked after the load.
            record.point = (old + 1) * 3;
            record.avatarIdList.Add(old + 5);

            // Throwing at the chosen step and at every later one: the process is gone from there on.
            int crashAt = rng.Next(stepsPerSave + 1);
            int seen = 0;
            // The hook counts its calls: with crashAt = 2 the first two steps pass, and the third
            // and all later ones throw. When crashAt is at least the number of calls, the save
            // completes. SaveGameData is called without a try, so it must not let the exception
            // out.
            AtomicFile.FaultHook = (_, _) =>
            {
                if (seen++ >= crashAt) throw new Crash();
            };
            GameDataManager.SaveGameData();
            // Removed before the restart, so that only the save is disturbed and not the load that
            // follows.
            AtomicFile.FaultHook = null;

            env.Restart();
            var loaded = GameDataManager.GameData;
            Assert.Empty(env.LoadWarnings);
            Assert.Contains(loaded.playCount, new[] { old, old + 1 });
            Assert.Equal(loaded.playCount * 3, loaded.point);
            Assert.Equal(loaded.playCount == 0 ? 4 : 4 + loaded.playCount, loaded.avatarIdList.Count);
            // The next round builds on whichever record survived, since a lost save leaves the
            // count where it was.
            old = loaded.playCount;
        }
        // Without this the test would also pass if each save were lost, as the old record is an
        // accepted result in every round.
        Assert.True(old > 30, "most saves should have come through");
        Assert.Empty(env.Host.Errors);
        // A stop in the middle of a write may leave a temporary file, but none may remain after
        // the restarts.
        Assert.Empty(Directory.GetFiles(env.Host.DataDir, "*.tmp"));
    }

    public enum Damage { Intact, Missing, Truncated, BitFlipped, WrongKey, NotJson, NotBase64, EmptyText }

    /// <summary>
    /// The counts differ so that the loaded record shows its source: 7 is the main copy, 5 the
    /// backup and 0 a new record. The main count must stay the larger one, as the model in Expected
    /// relies on it.
    /// </summary>
    const int MainPlays = 7;
    const int BackupPlays = 5;

    [Fact]
    public void CorruptedCopiesNeverBreakTheLoad()
    {
        var rng = new System.Random(4242);
        var mainText = StorageTestEnv.Encode(MainPlays);
        var backupText = StorageTestEnv.Encode(BackupPlays);
        var wrongMain = StorageTestEnv.EncodeUnderOtherKey(MainPlays);
        var wrongBackup = StorageTestEnv.EncodeUnderOtherKey(BackupPlays);
        var damages = Enum.GetValues<Damage>();
        var backupKey = KorvuStorageManager.GetBackupKey(KorvuStorageFilename.Main_Data, Const.GameDataTag);

        for (int i = 0; i < 3000; i++)
        {
            var mainDamage = damages[rng.Next(damages.Length)];
            var backupDamage = damages[rng.Next(damages.Length)];
            bool damageFile = rng.Next(2) == 0;    // the .korvu file itself, or only the record text inside it

            // Drops the record held in memory, so that the next read of GameData loads from the
            // copies planted below.
            GameDataManager.Reset();
            env.LoadWarnings.Clear();
            var mainFile = MainFile(mainDamage, damageFile, mainText, wrongMain, rng);
            if (mainFile is null) File.Delete(StorageTestEnv.MainPath);
            else File.WriteAllBytes(StorageTestEnv.MainPath, mainFile);
            var backup = Damaged(backupDamage, backupText, wrongBackup, rng);
            if (backup is null) PlayerPrefs.DeleteKey(backupKey);
            else PlayerPrefs.SetString(backupKey, backup);

            var record = GameDataManager.GameData;
            // The load above comes first, then the save writes over the planted copies. That is
            // the moment at which unreadable data could be lost, so the kept copies are looked up
            // only after it.
            GameDataManager.SaveGameData();

            var what = $"case {i}: main {mainDamage} (file {damageFile}), backup {backupDamage}, warnings [{string.Join(", ", env.LoadWarnings)}] {Head(mainFile)}";
            Assert.True(env.SaveWarnings.Count == 0, what);
            var keptMain = KeptCopy("Main_Data.korvu");
            var keptBackup = KeptCopy("Main_Data.backup");
            Assert.True(record.avatarIdList.Count == 4 && record.lastAdRewardTimeList.Count == 11, what);
            // The state is null for a flipped bit, and then only the looser checks in the else
            // branch apply. The backup is a bare record text with no file around it, so its damage
            // is always judged as text.
            var mainState = ExpectedState(mainDamage, damageFile);
            var backupState = ExpectedState(backupDamage, damageFile: false);
            if (mainState is not null && backupState is not null)
            {
                Assert.True(Expected(mainState, backupState, out var plays, out var warnings), what);
                Assert.Equal(plays, record.playCount);
                Assert.True(warnings.SequenceEqual(env.LoadWarnings), what);
                // Exactly the copies that could not be read are kept aside, byte for byte.
                Assert.True((mainState is "ExistsClashed" or "DeserializeFailed") == keptMain is not null, what);
                Assert.True((backupState == "DeserializeFailed") == keptBackup is not null, what);
            }
            else
            {
                // A flipped bit may or may not hit something that matters; the outcome must still be one of these.
                Assert.True(record.playCount is MainPlays or BackupPlays or 0, what);
                if (record.playCount == MainPlays) Assert.Empty(env.LoadWarnings);
                if (record.playCount == BackupPlays) Assert.True(env.LoadWarnings.Count == 2 && env.LoadWarnings[1].EndsWith("_Succeeded", StringComparison.Ordinal), what);
            }
            if (keptMain is not null) Assert.True(keptMain.AsSpan().SequenceEqual(mainFile), what);
            if (keptBackup is not null) Assert.True(Encoding.UTF8.GetString(keptBackup) == backup, what);

            // Whatever the damage, the save lost nothing that could not be read: each stored copy
            // was readable, is kept aside, or (under a damaged tag) still sits in the main file.
            var oldRecord = RecordText(mainFile);
            // A main file counts as readable only if its outer JSON gives a record text and that
            // text decodes; either step can fail alone.
            bool mainReadable = oldRecord is not null && Decodes(oldRecord);
            bool mainStays = oldRecord is not null && File.ReadAllText(StorageTestEnv.MainPath).Contains(oldRecord, StringComparison.Ordinal);
            if (mainFile is not null) Assert.True(keptMain is not null || mainReadable || mainStays, what);
            if (backup is not null) Assert.True(keptBackup is not null || Decodes(backup), what);
            // A new record never wins over a copy that could be read.
            if (record.playCount == 0)
            {
                // Zero plays means a new record was made, which is allowed only when neither copy
                // could have been used.
                Assert.False(backup is not null && Decodes(backup), what);
                Assert.False(mainReadable && keptMain is null && !mainStays, what);
            }

            // KeptCopy accepts at most one file per name, so copies left from this case would fail
            // the next one.
            foreach (var f in Directory.GetFiles(env.Host.DataDir, "*.unreadable")) File.Delete(f);
        }
        Assert.Empty(env.Host.Errors);
    }

    byte[]? KeptCopy(string baseName)
    {
        var kept = env.Kept(baseName);
        Assert.True(kept.Length <= 1);
        return kept.Length == 0 ? null : File.ReadAllBytes(kept[0]);
    }

    static string? RecordText(byte[]? file)
    {
        if (file is null) return null;
        try
        {
            return StorageTestEnv.RecordTextOf(Encoding.UTF8.GetString(file));
        }
        catch (Exception)
        {
            return null;
        }
    }

    static string Head(byte[]? b) { var t = b is null ? "" : Encoding.UTF8.GetString(b); return t[..Math.Min(60, t.Length)]; }

    /// <summary>
    /// Uses the game's own decoder, so a text counts as readable exactly when the game can decode
    /// it; an exception is the answer no.
    /// </summary>
    static bool Decodes(string text)
    {
        try
        {
            GameDataManager.StringToGameData(text);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    static byte[]? MainFile(Damage damage, bool damageFile, string text, string wrongKeyText, System.Random rng)
    {
        if (damage == Damage.Missing) return null;
        // Only these three kinds can strike the file's own bytes. The others change the record
        // text inside a well-formed file, even when damageFile is set.
        if (damageFile && damage is Damage.Truncated or Damage.BitFlipped or Damage.NotJson)
        {
            var good = Encoding.UTF8.GetBytes(Korvu(text));
            return damage switch
            {
                Damage.Truncated => good[..rng.Next(good.Length)],
                Damage.BitFlipped => Flip(good, rng),
                _ => RandomBytes(rng),
            };
        }
        return Encoding.UTF8.GetBytes(Korvu(Damaged(damage, text, wrongKeyText, rng)!));
    }

    /// <summary>
    /// Next excludes its upper bound, so a truncated text loses at least one character and may end
    /// up empty. In the flipped case a byte whose top bit changes is no longer ASCII and decodes to
    /// a question mark. Only Missing gives null, which MainFile has already returned for before it
    /// calls this.
    /// </summary>
    static string? Damaged(Damage damage, string text, string wrongKeyText, System.Random rng) => damage switch
    {
        Damage.Intact => text,
        Damage.Missing => null,
        Damage.Truncated => text[..rng.Next(text.Length)],
        Damage.BitFlipped => Encoding.ASCII.GetString(Flip(Encoding.ASCII.GetBytes(text), rng)),
        Damage.WrongKey => wrongKeyText,
        Damage.NotJson => Encoding.Latin1.GetString(RandomBytes(rng)),
        Damage.NotBase64 => text.Insert(rng.Next(text.Length), "!*"),
        _ => "",
    };

    // The file as a save writes it, for any record text.
    static string Korvu(string recordText)
    {
        // The record is serialized first and then stored as a string inside the outer JSON, so the
        // file holds JSON within JSON. Damage to the record text therefore leaves the outer file
        // well formed.
        var data = System.Text.Json.JsonSerializer.Serialize(new { target = new[] { recordText } });
        return System.Text.Json.JsonSerializer.Serialize(new { target = new[] { new { tag = "GameData", data } } });
    }

    static byte[] Flip(byte[] bytes, System.Random rng)
    {
        var copy = (byte[])bytes.Clone();
        // An exclusive or with a single set bit always changes the byte: 0x41 with bit 1 flipped
        // becomes 0x43.
        copy[rng.Next(copy.Length)] ^= (byte)(1 << rng.Next(8));
        return copy;
    }

    static byte[] RandomBytes(System.Random rng)
    {
        var b = new byte[rng.Next(1, 64)];
        rng.NextBytes(b);
        b[0] = (byte)'<';    // never valid JSON
        return b;
    }

    /// <summary>The load state a damage surely gives, or null when it depends on where the bit landed.</summary>
    static string? ExpectedState(Damage damage, bool damageFile) => damage switch
    {
        Damage.Intact => "Succeeded",
        Damage.Missing => "NoFile",
        Damage.BitFlipped => null,
        Damage.Truncated or Damage.NotJson when damageFile => "ExistsClashed",
        _ => "DeserializeFailed",
    };

    /// <summary>
    /// Models the load for two known states. A readable main copy wins silently; otherwise a
    /// readable backup gives 5 plays and two warnings, for example "NoFile" and "NoFile_Succeeded"
    /// when the main file is missing.
    /// </summary>
    static bool Expected(string main, string backup, out int plays, out string[] warnings)
    {
        if (main == "Succeeded")
        {
            plays = MainPlays;    // the backup has fewer plays, so the main copy stays
            warnings = Array.Empty<string>();
            return true;
        }
        if (backup == "Succeeded")
        {
            plays = BackupPlays;
            warnings = new[] { main, main + "_Succeeded" };
            return true;
        }
        // With neither copy readable a new record starts at 0. A missing backup gives no warning,
        // even if the main copy was damaged; otherwise both states are joined, as in
        // "ExistsClashed_DeserializeFailed".
        plays = 0;
        warnings = backup == "NoFile" ? Array.Empty<string>() : new[] { main + "_" + backup };
        return true;
    }
}
