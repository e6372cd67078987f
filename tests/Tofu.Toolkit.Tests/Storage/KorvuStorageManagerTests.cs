/*
 * Checks how KorvuStorageManager keeps tagged values in JSON files: the exact text on disk, the
 * list cached per file, damaged files, failed writes, backups in PlayerPrefs and the sorting of
 * system errors. The tests save through the manager or write a file behind its back, then read it
 * again, often after Reset, which drops the cached lists and so forces a fresh read from disk. The
 * manager, AtomicFile.FaultHook and ShowAlert are static, so the constructor and Dispose clear
 * that state around each test, and a HeadlessHost supplies the data folder.
 */
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Toolkit.Tests.Storage;

public sealed class KorvuStorageManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// storage is reset.
    /// </summary>
    readonly HeadlessHost host = new();

    public KorvuStorageManagerTests()
    {
        KorvuStorageManager.Reset();
    }

    /// <summary>
    /// The static hooks are cleared first, so neither an injected fault nor an alert handler
    /// reaches the next test, even when an assert failed midway.
    /// </summary>
    public void Dispose()
    {
        AtomicFile.FaultHook = null;
        KorvuStorageManager.ShowAlert = null;
        KorvuStorageManager.Reset();
        host.Dispose();
    }

    /// <summary>
    /// Reads the disk directly and not the manager's cached list, so it shows what was really
    /// written.
    /// </summary>
    static string FileText(KorvuStorageFilename file) => File.ReadAllText(KorvuStorageManager.GetFilePath(file));

    [Fact]
    public void FilesAreCompactJsonWithEachValueWrappedInItsOwnJsonText()
    {
        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, "Vibration", true);
        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, "LanguageDataType", 3);
        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, "VolumeSE", 0.5f);
        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, "Note", "a+b/c=\"q\"");

        // The data field is JSON text inside JSON, so its quotes are escaped once more. The quote
        // in the note becomes \" in the inner text and \\\" in the file, while +, / and = stay as
        // they are.
        Assert.Equal(
            "{\"target\":[" +
            "{\"tag\":\"Vibration\",\"data\":\"{\\\"target\\\":[true]}\"}," +
            "{\"tag\":\"LanguageDataType\",\"data\":\"{\\\"target\\\":[3]}\"}," +
            "{\"tag\":\"VolumeSE\",\"data\":\"{\\\"target\\\":[0.5]}\"}," +
            "{\"tag\":\"Note\",\"data\":\"{\\\"target\\\":[\\\"a+b/c=\\\\\\\"q\\\\\\\"\\\"]}\"}" +
            "]}",
            FileText(KorvuStorageFilename.Settings_Data));
        Assert.Equal(Path.Combine(host.DataDir, "Settings_Data.korvu"), KorvuStorageManager.GetFilePath(KorvuStorageFilename.Settings_Data));
        // 0xEF is the first byte of a UTF-8 byte order mark, which the file must not have.
        Assert.NotEqual(0xEF, File.ReadAllBytes(KorvuStorageManager.GetFilePath(KorvuStorageFilename.Settings_Data))[0]);

        // Without the reset the values would come from the cached list and the file would not be
        // parsed.
        KorvuStorageManager.Reset();
        Assert.True(KorvuStorageManager.Load<bool>(KorvuStorageFilename.Settings_Data, "Vibration"));
        Assert.Equal(3, KorvuStorageManager.Load<int>(KorvuStorageFilename.Settings_Data, "LanguageDataType"));
        Assert.Equal(0.5f, KorvuStorageManager.Load<float>(KorvuStorageFilename.Settings_Data, "VolumeSE"));
        Assert.Equal("a+b/c=\"q\"", KorvuStorageManager.Load<string>(KorvuStorageFilename.Settings_Data, "Note"));
    }

    [Fact]
    public void SavingAnExistingTagReplacesItInPlaceAndRemoveTakesItOut()
    {
        var f = KorvuStorageFilename.Settings_Data;
        KorvuStorageManager.Save(f, "A", 1);
        KorvuStorageManager.Save(f, "B", 2);
        KorvuStorageManager.Save(f, "C", 3);
        KorvuStorageManager.Save(f, "A", 10);
        // A keeps its first place with the new value 10; a replacement that removed and appended
        // would put B first.
        Assert.StartsWith("{\"target\":[{\"tag\":\"A\",\"data\":\"{\\\"target\\\":[10]}\"},{\"tag\":\"B\"", FileText(f));

        KorvuStorageManager.Remove(f, "B");
        // Removing an unknown tag does nothing and does not throw.
        KorvuStorageManager.Remove(f, "missing");
        KorvuStorageManager.Reset();
        Assert.Equal(10, KorvuStorageManager.Load<int>(f, "A"));
        Assert.False(KorvuStorageManager.Exists(f, "B"));
        Assert.Equal(3, KorvuStorageManager.LoadOrDefault(f, "C", -1));
        Assert.Equal(-1, KorvuStorageManager.LoadOrDefault(f, "B", -1));
        // Load throws for a missing tag, while LoadOrDefault returns the given value.
        Assert.Throws<KeyNotFoundException>(() => KorvuStorageManager.Load<int>(f, "B"));
    }

    [Fact]
    public void RemovingFromAMissingFileWritesNothing()
    {
        KorvuStorageManager.Remove(KorvuStorageFilename.Wallet_Data, "x");
        // Exists without a tag asks about the file itself.
        Assert.False(KorvuStorageManager.Exists(KorvuStorageFilename.Wallet_Data));
    }

    [Fact]
    public void AFileIsReadOncePerRunUntilReset()
    {
        var f = KorvuStorageFilename.Settings_Data;
        KorvuStorageManager.Save(f, "A", 1);
        // Changed behind the manager's back: the cached 1 is returned until Reset, then the 2 from
        // disk.
        File.WriteAllText(KorvuStorageManager.GetFilePath(f), "{\"target\":[{\"tag\":\"A\",\"data\":\"{\\\"target\\\":[2]}\"}]}");
        Assert.Equal(1, KorvuStorageManager.Load<int>(f, "A"));
        KorvuStorageManager.Reset();
        Assert.Equal(2, KorvuStorageManager.Load<int>(f, "A"));
    }

    /// <summary>
    /// Covers broken syntax, an empty file, and valid JSON of the wrong shape: a null document, a
    /// null entry, a null tag, a misnamed list and an entry without data. The misnamed list holds
    /// false, so getting the default true shows that it was not used.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"target\":[null]}")]
    [InlineData("{\"target\":[{\"tag\":null,\"data\":\"x\"}]}")]
    [InlineData("{\"targ%t\":[{\"tag\":\"Vibration\",\"data\":\"{\\\"target\\\":[false]}\"}]}")]   // a damaged name hides the list
    [InlineData("{\"target\":[{\"tag\":\"Vibration\"}]}")]
    public void ACorruptSettingsFileGivesDefaultsAndIsKeptAsideByTheSaveThatReplacesIt(string corrupt)
    {
        var f = KorvuStorageFilename.Settings_Data;
        File.WriteAllText(KorvuStorageManager.GetFilePath(f), corrupt);
        Assert.True(KorvuStorageManager.LoadOrDefault(f, "Vibration", true));
        Assert.Single(host.Warnings);

        KorvuStorageManager.Save(f, "Vibration", false);
        // The first save moves the damaged text aside and writes a sound file, so the second has
        // nothing to keep; the single copy asserted below depends on that.
        KorvuStorageManager.Save(f, "Vibration", true);
        KorvuStorageManager.Reset();
        Assert.True(KorvuStorageManager.Load<bool>(f, "Vibration"));
        Assert.Equal(corrupt, File.ReadAllText(Assert.Single(KeptCopies(f))));
    }

    [Fact]
    public void ACorruptFileOfAnotherDataSetRaisesOnEveryReadUntilASaveReplacesItAfterKeepingItAside()
    {
        var f = KorvuStorageFilename.Main_Data;
        File.WriteAllText(KorvuStorageManager.GetFilePath(f), "<<<");
        // Every check fails alike: a broken file never looks like a missing one.
        Assert.ThrowsAny<Exception>(() => KorvuStorageManager.Exists(f, "GameData"));
        Assert.ThrowsAny<Exception>(() => KorvuStorageManager.Exists(f, "GameData"));
        // Remove must not rewrite the file either, since that would destroy the text that could
        // still be recovered.
        Assert.ThrowsAny<Exception>(() => KorvuStorageManager.Remove(f, "GameData"));
        Assert.Equal("<<<", FileText(f));

        KorvuStorageManager.Save(f, "GameData", "abc");

        Assert.Equal("{\"target\":[{\"tag\":\"GameData\",\"data\":\"{\\\"target\\\":[\\\"abc\\\"]}\"}]}", FileText(f));
        var kept = Assert.Single(KeptCopies(f));
        // The kept name is the file name, a UTC stamp and the unreadable suffix. The stamp is
        // matched literally, so this relies on the headless host running with a fixed clock.
        Assert.Matches(@"/Main_Data\.korvu\.20261201T090000Z\.unreadable$", kept);
        Assert.Equal("<<<", File.ReadAllText(kept));
        Assert.Contains(host.Warnings, w => w.Contains(kept, StringComparison.Ordinal));
    }

    [Fact]
    public void ABrokenFileThatCannotBeKeptAsideStaysAndTheSaveFails()
    {
        var f = KorvuStorageFilename.Main_Data;
        File.WriteAllText(KorvuStorageManager.GetFilePath(f), "<<<");
        // Only the write of the copy fails. The save must fail with it and leave the broken text
        // in place, which shows that the copy is made before the file is replaced.
        AtomicFile.FaultHook = (path, _) =>
        {
            if (path.EndsWith(AtomicFile.UnreadableSuffix, StringComparison.Ordinal)) throw new IOException("no room for the copy");
        };
        Assert.Throws<IOException>(() => KorvuStorageManager.Save(f, "GameData", "abc"));
        Assert.Equal("<<<", FileText(f));
        Assert.Empty(KeptCopies(f));

        // Once the copy can be written, the next save goes through.
        AtomicFile.FaultHook = null;
        KorvuStorageManager.Save(f, "GameData", "abc");
        Assert.Equal("abc", KorvuStorageManager.Load<string>(f, "GameData"));
        Assert.Equal("<<<", File.ReadAllText(Assert.Single(KeptCopies(f))));
    }

    [Fact]
    public void ATemporaryFileLeftByAnInterruptedWriteIsRemovedWhenTheFileIsRead()
    {
        var f = KorvuStorageFilename.Settings_Data;
        KorvuStorageManager.Save(f, "A", 1);
        // A leading dot, the file's name, two further parts and .tmp make up the name that the
        // cleanup recognises. The first read after Reset removes the file, and the real data
        // stays.
        var leftover = Path.Combine(host.DataDir, ".Settings_Data.korvu.4242.0badf00d.tmp");
        File.WriteAllText(leftover, "{\"tar");
        KorvuStorageManager.Reset();
        Assert.Equal(1, KorvuStorageManager.Load<int>(f, "A"));
        Assert.False(File.Exists(leftover));
    }

    /// <summary>
    /// The enum member's name is the file name, so the pattern finds the stamped copies of that one
    /// file.
    /// </summary>
    static string[] KeptCopies(KorvuStorageFilename file) =>
        Directory.GetFiles(Path.GetDirectoryName(KorvuStorageManager.GetFilePath(file))!, file + ".korvu.*.unreadable");

    [Fact]
    public void BackupsAreStringsInThePreferenceStoreUnderTheFileAndTag()
    {
        KorvuStorageManager.SaveBackup(KorvuStorageFilename.Main_Data, "GameData", "text");
        // Reloading before the read means the backup must have reached the stored preferences, not
        // just memory.
        PlayerPrefs.Reload();
        Assert.Equal("text", PlayerPrefs.GetString("Main_Data?tag=GameData"));
        Assert.True(KorvuStorageManager.ExistsBackup(KorvuStorageFilename.Main_Data, "GameData"));
        Assert.Equal("text", KorvuStorageManager.LoadBackup(KorvuStorageFilename.Main_Data, "GameData"));
        Assert.Throws<KeyNotFoundException>(() => KorvuStorageManager.LoadBackup(KorvuStorageFilename.Settings_Data, "GameData"));
    }

    [Fact]
    public void SaveAndBackupWritesTheBackupEvenWhenTheFileFails()
    {
        // The fault hits only the .korvu file, just before its flush, so the preference store can
        // still be written. The error reaches the caller only after the backup is stored, and no
        // half-written file remains.
        AtomicFile.FaultHook = (path, step) =>
        {
            if (path.EndsWith(".korvu", StringComparison.Ordinal) && step == AtomicWriteStep.BeforeFlush) throw new IOException("disk");
        };
        Assert.Throws<IOException>(() => KorvuStorageManager.SaveAndBackup(KorvuStorageFilename.Main_Data, "GameData", "v"));
        AtomicFile.FaultHook = null;
        PlayerPrefs.Reload();
        Assert.Equal("v", KorvuStorageManager.LoadBackup(KorvuStorageFilename.Main_Data, "GameData"));
        Assert.False(KorvuStorageManager.Exists(KorvuStorageFilename.Main_Data));
    }

    [Fact]
    public void RawStringsReplaceTheWholeFileAndDropItsCachedList()
    {
        var f = KorvuStorageFilename.Purchaser_Data;
        KorvuStorageManager.Save(f, "A", 1);
        KorvuStorageManager.SaveRawString(f, "{\"target\":[]}");
        Assert.Equal("{\"target\":[]}", KorvuStorageManager.LoadRawString(f));
        // Tag A was in the cached list; it can only be gone if the raw save dropped that list and
        // the new text was read.
        Assert.False(KorvuStorageManager.Exists(f, "A"));
    }

    [Fact]
    public void AnotherDataFolderDoesNotSeeTheListsOfThePreviousOne()
    {
        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, "A", 1);
        // The cached lists belong to a data folder: the same file under another path must look
        // empty, and A must be there again after switching back.
        Application.PersistentDataPath = Path.Combine(host.DataDir, "other");
        try
        {
            Assert.False(KorvuStorageManager.Exists(KorvuStorageFilename.Settings_Data, "A"));
        }
        finally
        {
            Application.PersistentDataPath = host.DataDir;
        }
        Assert.True(KorvuStorageManager.Exists(KorvuStorageFilename.Settings_Data, "A"));
    }

    [Fact]
    public void ANoSpaceErrorFromTheSystemIsDiskFull()
    {
        // Linux offers /dev/full, a device on which writes fail for lack of space; on systems
        // without it the test ends here without checking anything.
        if (!File.Exists("/dev/full")) return;
        IOException? error = null;
        try
        {
            using var fs = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
            fs.Write(new byte[8192]);
            fs.Flush(flushToDisk: true);
        }
        catch (IOException ex)
        {
            error = ex;
        }
        Assert.NotNull(error);
        (string Title, string Message)? shown = null;
        // Records the alert instead of showing it. The title is the exception's message and the
        // text comes from the callback.
        KorvuStorageManager.ShowAlert = (t, m) => shown = (t, m);
        Assert.True(KorvuStorageManager.IsDiskFull(error!, () => "Free some space."));
        Assert.Equal((error!.Message, "Free some space."), shown);
    }

    /// <summary>
    /// The same number can mean different things: 39 is 0x27, the low part of 0x80070027, and
    /// counts as a full disk on Windows, but on Linux it is ENOTEMPTY. The codes therefore have to
    /// be judged by operating system.
    /// </summary>
    public static TheoryData<int, bool, bool> ResultCodes => new()
    {
        // code, disk full on Windows, disk full on Unix
        { unchecked((int)0x80070070), true, false },
        { unchecked((int)0x80070027), true, false },
        { 28, false, true },
        { 39, true, false },   // ENOTEMPTY on Linux
        { unchecked((int)0x80070005), false, false },
    };

    /// <summary>
    /// A refusal is recognised by exception type, by an inner exception or by the system's code.
    /// The disk-full code must not count as one; codes are picked for the system the test runs on.
    /// </summary>
    public static TheoryData<Exception, bool> AccessErrors => new()
    {
        { new UnauthorizedAccessException("denied"), true },
        { new IOException("wrapped", new UnauthorizedAccessException()), true },
        { new IOException("read-only", OperatingSystem.IsWindows() ? unchecked((int)0x80070013) : 30), true },
        { new IOException("full", OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28), false },
        { new IOException("plain"), false },
        { new InvalidOperationException("not a file error", null), false },
    };

    [Theory]
    [MemberData(nameof(AccessErrors))]
    public void RefusedWritesAreToldApartFromAFullDisk(Exception error, bool accessDenied)
    {
        Assert.Equal(accessDenied, KorvuStorageManager.IsAccessDeniedError(error));
    }

    [Theory]
    [MemberData(nameof(ResultCodes))]
    public void DiskFullCodesFollowTheOperatingSystem(int code, bool onWindows, bool onUnix)
    {
        var error = new IOException("e", code);
        bool expected = OperatingSystem.IsWindows() ? onWindows : onUnix;
        Assert.Equal(expected, KorvuStorageManager.IsDiskFullError(error));
        // The file error is also found when it is wrapped in an exception of another type.
        Assert.Equal(expected, KorvuStorageManager.IsDiskFullError(new InvalidOperationException("wrapped", error)));
        // IsDiskFull does not return false for other errors: it throws the same exception again,
        // so a caller cannot swallow it by ignoring the result.
        if (!expected) Assert.Same(error, Assert.Throws<IOException>(() => KorvuStorageManager.IsDiskFull(error, () => "")));
    }
}
