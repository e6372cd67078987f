/*
 * Checks that preferences written by Save come back after Reload, and that a file write failing
 * partway leaves the earlier content in place. Each test builds its own HeadlessHost, while
 * PlayerPrefs and AtomicFile are reached through static members.
 */
using Tofu.Engine;

namespace Tofu.Engine.Tests.Core;

public sealed class PreferenceTests
{
    [Fact]
    public void ValuesSurviveAReloadAndACorruptFileGivesAnEmptyStore()
    {
        using var host = new HeadlessHost();
        PlayerPrefs.SetString("Main_Data?tag=GameData", "abc");
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal("abc", PlayerPrefs.GetString("Main_Data?tag=GameData"));
        File.WriteAllText(PlayerPrefs.FilePath, "{ not json");
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("Main_Data?tag=GameData"));
        Assert.Single(host.Warnings);
    }

    [Theory]
    [InlineData(AtomicWriteStep.BeforeTempWrite)]
    [InlineData(AtomicWriteStep.AfterPartialWrite)]
    [InlineData(AtomicWriteStep.BeforeFlush)]
    [InlineData(AtomicWriteStep.AfterFlush)]
    [InlineData(AtomicWriteStep.BeforeRename)]
    public void AnInterruptedWriteLeavesTheOldFile(AtomicWriteStep step)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataDir, "f.txt");
        AtomicFile.WriteAllText(path, "old");
        // Throws only at the step under test. The hook is static, so the finally must clear it or
        // later writes would fail too.
        AtomicFile.FaultHook = (_, s) => { if (s == step) throw new IOException("crash"); };
        try
        {
            Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new content"));
        }
        finally
        {
            AtomicFile.FaultHook = null;
        }
        Assert.Equal("old", File.ReadAllText(path));
        // The pattern also matches longer names beginning with f.txt, so a leftover temporary file
        // named that way would fail here.
        Assert.Single(Directory.GetFiles(host.DataDir, "f.txt*"));
    }
}
