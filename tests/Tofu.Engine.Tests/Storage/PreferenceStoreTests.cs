/*
 * Checks that saved preferences survive damaged files, refused writes and interrupted saves. The
 * tests put files straight into the host's data directory, call PlayerPrefs.Reload so that the
 * store reads them, and then look at both the values and the files left behind.
 * AtomicFile.FaultHook simulates a failing disk, and AtomicFile.KeepAside is also tested directly
 * for the names of its copies.
 */
using System.Text;
using Tofu.Engine;

namespace Tofu.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one works with its own host.
    /// </summary>
    readonly HeadlessHost host = new();

    /// <summary>
    /// The hook and the loaded preferences are static and would reach the next test. They are reset
    /// here, while the host still exists, even if a test failed halfway.
    /// </summary>
    public void Dispose()
    {
        AtomicFile.FaultHook = null;
        PlayerPrefs.Reload();
        host.Dispose();
    }

    string[] KeptPrefs() => Directory.GetFiles(host.DataDir, "prefs.json.*.unreadable");

    /// <summary>
    /// The second and third texts are valid JSON but not an object of keys and values, so they
    /// count as unreadable too.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "{\"Main_Data?tag=GameData\":\"QUJD",     // cut short by a crash of an older writer
        "null",
        "[\"a\"]",
        "\u0000\u0001garbage",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableStoreIsKeptAsideBeforeTheNextSaveReplacesIt(string broken)
    {
        File.WriteAllText(PlayerPrefs.FilePath, broken);
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("Main_Data?tag=GameData"));

        PlayerPrefs.SetString("k", "v");
        PlayerPrefs.Save();
        // The second save finds a readable store and must not add another copy, which the Single
        // below confirms.
        PlayerPrefs.Save();

        var kept = Assert.Single(KeptPrefs());
        Assert.Equal(broken, File.ReadAllText(kept));
        Assert.Contains(host.Warnings, w => w.Contains(kept, StringComparison.Ordinal));
        PlayerPrefs.Reload();
        Assert.Equal("v", PlayerPrefs.GetString("k"));
    }

    [Fact]
    public void AStoreThatCannotBeKeptAsideIsLeftInPlaceAndTheSaveFails()
    {
        File.WriteAllText(PlayerPrefs.FilePath, "{broken");
        PlayerPrefs.Reload();
        PlayerPrefs.SetString("k", "v");
        // Fails only for the copy's own path. A save that skipped the failed copy would therefore
        // go through and destroy the broken file.
        AtomicFile.FaultHook = (path, _) =>
        {
            if (path.EndsWith(AtomicFile.UnreadableSuffix, StringComparison.Ordinal)) throw new UnauthorizedAccessException("read-only");
        };

        Assert.Throws<UnauthorizedAccessException>(PlayerPrefs.Save);
        Assert.Equal("{broken", File.ReadAllText(PlayerPrefs.FilePath));

        AtomicFile.FaultHook = null;
        // The failed save has not dropped the need for a copy: the next one makes it first and
        // then writes.
        PlayerPrefs.Save();
        Assert.Equal("{broken", File.ReadAllText(Assert.Single(KeptPrefs())));
    }

    [Fact]
    public void ATrySaveTheDiskRefusesIsOneWarningAndTheValuesWaitForTheNextSave()
    {
        PlayerPrefs.SetInt("Desktop.FullScreen", 1);
        // Refuses each write, whatever its path.
        AtomicFile.FaultHook = (_, _) => throw new UnauthorizedAccessException("read-only");

        Assert.False(PlayerPrefs.TrySave());
        Assert.Contains(host.Warnings, w => w.StartsWith("DataSaveWarning: prefs.json", StringComparison.Ordinal));
        Assert.False(File.Exists(PlayerPrefs.FilePath));

        AtomicFile.FaultHook = null;
        Assert.True(PlayerPrefs.TrySave());
        // Reading the file again proves that the value reached the disk and was not merely still
        // in memory.
        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("Desktop.FullScreen"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AReadableStoreIsNeverKeptAside()
    {
        PlayerPrefs.SetString("k", "v");
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        PlayerPrefs.SetString("k", "w");
        PlayerPrefs.Save();
        Assert.Empty(KeptPrefs());
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void TemporaryFilesOfAnInterruptedWriteAreRemovedWhenTheStoreIsRead()
    {
        PlayerPrefs.SetString("k", "v");
        PlayerPrefs.Save();
        // What a crash between the temporary write and the rename leaves behind.
        var leftovers = new[] { ".prefs.json.4242.0badf00d.tmp", ".prefs.json.17.12345678.tmp" };
        foreach (var l in leftovers) File.WriteAllText(Path.Combine(host.DataDir, l), "{\"k\":\"");
        // Has the same form but belongs to another file name, so reading this store must leave it
        // alone.
        File.WriteAllText(Path.Combine(host.DataDir, ".other.json.1.2.tmp"), "not ours");

        PlayerPrefs.Reload();
        Assert.Equal("v", PlayerPrefs.GetString("k"));

        foreach (var l in leftovers) Assert.False(File.Exists(Path.Combine(host.DataDir, l)), l);
        Assert.True(File.Exists(Path.Combine(host.DataDir, ".other.json.1.2.tmp")));
    }

    [Fact]
    public void EveryDifferentUnreadableCopyGetsANameOfItsOwnAndTheSameCopyIsKeptOnce()
    {
        var path = Path.Combine(host.DataDir, "Main_Data.korvu");
        var names = new List<string>();
        foreach (var text in new[] { "first", "second", "first", "third" })
        {
            File.WriteAllText(path, text);
            // The third round stores "first" again and gets the existing name back. A different
            // text within the same second gets the next number, hence -2 and -3.
            names.Add(AtomicFile.KeepAside(path));
        }
        // Moves the time part of the stamp from 090000 to 090101, where no name is taken, so the
        // numbering starts over.
        host.Clock.Advance(TimeSpan.FromSeconds(61));
        File.WriteAllText(path, "fourth");
        names.Add(AtomicFile.KeepAside(path));

        Assert.Equal(
            new[] { "20261201T090000Z", "20261201T090000Z-2", "20261201T090000Z", "20261201T090000Z-3", "20261201T090101Z" }
                .Select(s => Path.Combine(host.DataDir, "Main_Data.korvu." + s + ".unreadable")),
            names);
        Assert.Equal(new[] { "first", "second", "first", "third", "fourth" }, names.Select(File.ReadAllText));
        // The source is copied and not moved, so it is still there afterwards.
        Assert.Equal("fourth", File.ReadAllText(path));

        // A copy kept from bytes (a stored text that is not a file of its own) is named the same way.
        var fromBytes = AtomicFile.KeepAside(Path.Combine(host.DataDir, "Main_Data.backup"), Encoding.UTF8.GetBytes("text"));
        Assert.Equal(Path.Combine(host.DataDir, "Main_Data.backup.20261201T090101Z.unreadable"), fromBytes);
    }
}
