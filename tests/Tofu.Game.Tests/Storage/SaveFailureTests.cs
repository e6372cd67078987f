/*
 * Checks what happens when the disk refuses a save, from the dialog the player sees to the exit
 * code and log of a whole desktop run. Refusals are injected through the static
 * AtomicFile.FaultHook, which throws in place of a write, so no full or read-only disk is needed.
 * The dialog tests start the game at its main scene and step frames, while the host tests call
 * Program.Main or AutoplayRunner and then inspect the log, the console or the files left behind.
 * The hook, the command-line language and the console are process-wide, so each has to be put back
 * after use.
 */
using Tofu.Desktop;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Platform;
using Tofu.Toolkit;
using static Tofu.Game.Tests.Scenes.GameHost;

namespace Tofu.Game.Tests.Storage;

/// <summary>Saves the disk refuses: the dialog that tells the player, and the desktop host's own saves.</summary>
public sealed class SaveFailureTests : IDisposable
{
    /// <summary>
    /// Only a path is made here, not the folder. xUnit builds a new instance for each test, so the
    /// GUID gives each test its own folder, and Dispose has to check that it exists before deleting
    /// it.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tofu-savefail-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cleared here as well as inside the tests, because an assertion that throws first would
        // skip the inline reset and leave later tests with failing writes.
        AtomicFile.FaultHook = null;
        LanguageManager.commandLineLanguage = null;
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// IOException carries the system's code in HResult: the plain errno on Unix, and on Windows
    /// the Win32 error in the low 16 bits under 0x8007 (0x70 is 112). The Windows literals exceed
    /// int.MaxValue, hence the unchecked casts.
    /// </summary>
    static readonly int ENOSPC = OperatingSystem.IsWindows() ? unchecked((int)0x80070070) : 28;
    static readonly int EROFS = OperatingSystem.IsWindows() ? unchecked((int)0x80070013) : 30;

    public enum Refusal { Permission, ReadOnlyDisk, DiskFull, Other }

    /// <summary>
    /// Other passes no code, so its HResult stays at the IOException default and matches neither of
    /// the two codes above.
    /// </summary>
    static Exception Make(Refusal refusal) => refusal switch
    {
        Refusal.Permission => new UnauthorizedAccessException("Access to the path is denied."),
        Refusal.ReadOnlyDisk => new IOException("Read-only file system", EROFS),
        Refusal.DiskFull => new IOException("No space left on device", ENOSPC),
        _ => new IOException("Input/output error"),
    };

    // The error of each copy, and the message the dialog must show.
    public static TheoryData<Refusal, Refusal, int> Kinds => new()
    {
        { Refusal.Permission, Refusal.Permission, UiWords.SaveFailedNoPermission },
        { Refusal.ReadOnlyDisk, Refusal.ReadOnlyDisk, UiWords.SaveFailedNoPermission },
        { Refusal.DiskFull, Refusal.DiskFull, UiWords.SaveFailedDiskFull },
        { Refusal.Permission, Refusal.DiskFull, UiWords.SaveFailedDiskFull },
        { Refusal.Other, Refusal.Permission, UiWords.SaveFailedNoPermission },
        { Refusal.Other, Refusal.Other, UiWords.SaveFailedOther },
    };

    /// <summary>
    /// The mixed rows fix which error wins when the two copies fail differently: a full disk on the
    /// backup outranks a permission error on the main copy, and a permission error outranks an
    /// unknown one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheSaveFailedDialogNamesTheKindOfFailure(Refusal main, Refusal backup, int messageId)
    {
        using var host = StartAtMain();
        // Touches the record before the hook is set, so that loading it cannot run into the
        // injected fault.
        _ = GameDataManager.GameData;
        // The main copy is told apart by its .korvu ending; a write to any other path gets the
        // backup's error.
        AtomicFile.FaultHook = (path, _) => throw Make(path.EndsWith(".korvu", StringComparison.Ordinal) ? main : backup);
        GameDataManager.SaveGameData();
        // Writes work again before the frames run, so the dialog can only stem from the one save
        // above.
        AtomicFile.FaultHook = null;
        host.Step(2);

        Assert.True(SceneManager.IsLoaded("SaveFailedDialog"));
        var message = GameObject.Find("Message")!.GetComponent<Text>()!.text;
        Assert.Equal(UiWords.GetWordUI(messageId), message);
        // Guards against blaming a full disk for another failure, which would send the player off
        // to free space in vain.
        if (messageId != UiWords.SaveFailedDiskFull) Assert.DoesNotContain("disk space", message);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheSaveFailedDialogSpeaksEveryLanguageOfTheGame()
    {
        var ids = new[] { UiWords.SaveFailedTitle, UiWords.SaveFailedDiskFull, UiWords.SaveFailedNoPermission, UiWords.SaveFailedOther, UiWords.ContactUs, UiWords.Close, UiWords.MailSubject };
        var seen = new Dictionary<int, HashSet<string>>();
        foreach (var id in ids) seen[id] = new HashSet<string>(StringComparer.Ordinal);
        Assert.Equal(12, LocalizationSettings.AvailableLocales.Count);
        foreach (var locale in LocalizationSettings.AvailableLocales)
        {
            // Has to be set before the host starts, since the language is taken up during the
            // start; the assertion after it proves that it was.
            LanguageManager.commandLineLanguage = locale.Code;
            using var host = StartAtMain();
            Assert.Equal(locale.Code, LanguageManager.Instance!.GetLanguageCode());
            foreach (var id in ids)
            {
                var word = UiWords.GetWordUI(id);
                // A text starting with "UI_" is treated as a word missing from the table.
                Assert.False(word.StartsWith("UI_", StringComparison.Ordinal), locale.Code + " lacks " + id);
                seen[id].Add(word);
            }
            // The three kinds read differently in every language.
            Assert.Equal(3, new[] { UiWords.SaveFailedDiskFull, UiWords.SaveFailedNoPermission, UiWords.SaveFailedOther }.Select(UiWords.GetWordUI).Distinct().Count());

            // Shows the dialog directly, without a failing save, as only the wording in this
            // language is at stake.
            SaveFailedDialogManager.ShowDialog(Make(Refusal.Permission), Make(Refusal.Permission));
            host.Step(2);
            Assert.Equal(UiWords.GetWordUI(UiWords.SaveFailedNoPermission), GameObject.Find("Message")!.GetComponent<Text>()!.text);
            Assert.Empty(host.Errors);
        }
        // Each language has its own words, not English under another name.
        foreach (var id in ids)
            Assert.True(seen[id].Count == 12, id + " repeats a language");
    }

    [Fact]
    public void AFinalSaveTheDiskRefusesIsReportedAndTheRunEnds()
    {
        // A data folder that refuses every write, as a read-only folder does.
        AtomicFile.FaultHook = (_, _) => throw new UnauthorizedAccessException("Access to the path is denied.");

        // Runs the whole program in-process for 600 frames, with the hook still refusing writes
        // during shutdown.
        int code = Program.Main(new[] { "--headless", "--frames", "600", "--data-dir", dir, "--seed", "3" });

        AtomicFile.FaultHook = null;
        Assert.Equal(0, code);
        // The game's own saves on the way out, then the host's last one, each reported as a lost save.
        var warnings = Debug.Messages(LogLevel.Warning);
        // Two is the least that proves both sources: one from the game and one from the host. With
        // a single warning the slice below would be empty and Assert.All would pass without
        // checking anything.
        Assert.True(warnings.Count >= 2, string.Join("\n", warnings));
        Assert.All(warnings[..^1], w => Assert.Equal("DataSaveWarning: GameData MainAndBackupFailed (UnauthorizedAccessException)", w));
        Assert.StartsWith("DataSaveWarning: prefs.json could not be saved in " + dir + " (UnauthorizedAccessException", warnings[^1]);
        Assert.Empty(Debug.Messages(LogLevel.Error));
        // The hook refuses the atomic writes; the stand-in's call journal and the analytics log are appended on their own (and warn once when a real folder refuses them).
        var appended = new[] { global::Tofu.Platform.EventJournal.FileName, global::Tofu.Platform.AnalyticsService.FileName };
        // Any other file, including a temporary one left by a refused write, fails the test.
        Assert.Equal(Array.Empty<string>(), Directory.GetFiles(dir).Select(Path.GetFileName).Where(n => !appended.Contains(n)));
    }

    [Fact]
    public void AHomeDataFolderThatCannotBeMadeIsNamedInTheMessage()
    {
        if (!OperatingSystem.IsLinux()) return;    // the default folder comes from XDG_DATA_HOME there
        Directory.CreateDirectory(dir);
        // A plain file stands where the data home should be, so no folder can be created beneath
        // it.
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var oldError = Console.Error;
        var error = new StringWriter();
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", blocker);
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(new[] { "--headless", "--frames", "1" }));
        }
        finally
        {
            // Both are process-wide. If the variable was unset before, old is null, and setting
            // null removes it again.
            Console.SetError(oldError);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
        Assert.Contains("the data folder '" + Path.Combine(blocker, "TofuTower") + "' cannot be used", error.ToString());
    }

    [Fact]
    public void AutoplayIntoARealDataFolderStampsTheRealTime()
    {
        // Brackets the run, so the stamps can be checked against the real clock with one second of
        // slack at either end.
        var before = DateTime.UtcNow;
        int code = AutoplayRunner.Run(new AutoplayOptions { rounds = 1, seed = 1, dataDir = dir, output = TextWriter.Null });
        var after = DateTime.UtcNow;
        Assert.Equal(AutoplayRunner.Succeeded, code);

        using var host = new HeadlessHost(dataDir: dir);
        // Forgets the record cached by the run, so the next read has to come from the files in
        // dir.
        GameDataManager.Reset();
        var record = GameDataManager.GameData;
        Assert.Equal(1, record.playCount);
        foreach (var stamp in new[] { record.beginPlayTime, record.lastPlayTime })
            Assert.InRange(TimeStamp.ToUtc(stamp), before.AddSeconds(-1), after.AddSeconds(1));
        GameDataManager.Reset();
    }
}
