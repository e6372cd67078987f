/*
 * Checks that FontDiscovery.Discover saves its answers to a cache file and reuses them only while
 * they still hold. Each test gets a temporary folder with an empty shipped-fonts folder and a
 * cache path whose own folder does not exist yet. The usual pattern is to call Discover, alter a
 * font or the cache text, and call again, reading the out flag to learn whether the cache was
 * accepted. Tests that edit the cache rely on its third line being the Latin answer.
 */
using Tofu.Engine;
using Xunit;

namespace Tofu.Engine.Tests.Backend;

public sealed class FontDiscoveryTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tofu-fonts-" + Guid.NewGuid().ToString("N"));
    readonly string shipped;
    readonly string cache;

    public FontDiscoveryTests()
    {
        shipped = Path.Combine(dir, "Fonts");
        cache = Path.Combine(dir, "cache", "font-files.txt");
        Directory.CreateDirectory(shipped);
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void TheSecondStartReusesTheAnswersUntilTheFontSetChanges()
    {
        var first = FontDiscovery.Discover(shipped, cache, out bool firstCached);
        Assert.False(firstCached);
        Assert.True(File.Exists(cache));

        var second = FontDiscovery.Discover(shipped, cache, out bool secondCached);
        Assert.True(secondCached);
        Assert.Equal(first, second);

        // A font added to the game's folder (even one that turns out unusable) is a new font set.
        File.WriteAllText(Path.Combine(shipped, "Extra.ttf"), "not really a font");
        FontDiscovery.Discover(shipped, cache, out bool afterAdd);
        Assert.False(afterAdd);
        // The miss above also rewrote the cache for the new set, so this call hits.
        FontDiscovery.Discover(shipped, cache, out bool againAfterAdd);
        Assert.True(againAfterAdd);
    }

    [Fact]
    public void AKeptFontFileThatChangedOrWentIsSearchedForAgain()
    {
        // Kept outside the shipped folder, so touching it does not alter the shipped set; a miss
        // has to come from the file's own recorded details.
        var font = Path.Combine(dir, "Kept.ttf");
        File.WriteAllText(font, "font bytes");
        WriteCacheNaming(font);
        var files = FontDiscovery.Discover(shipped, cache, out bool cached);
        Assert.True(cached);
        Assert.Equal(font, files[(int)FontGroup.Latin]);

        // The time moves backwards and the length stays the same, so an older timestamp alone must
        // count as a change.
        File.SetLastWriteTimeUtc(font, File.GetLastWriteTimeUtc(font).AddMinutes(-5));
        files = FontDiscovery.Discover(shipped, cache, out cached);
        Assert.False(cached);
        Assert.NotEqual(font, files[(int)FontGroup.Latin]);

        // The miss above replaced the entry, so it is written again; otherwise deleting the file
        // would prove nothing.
        WriteCacheNaming(font);
        File.Delete(font);
        FontDiscovery.Discover(shipped, cache, out cached);
        Assert.False(cached);
    }

    /// <summary>
    /// An empty file, a well-formed one whose key does not match the current fonts, and text with
    /// NUL characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tofu-font-files 1\nkey 00\nLatin -\n")]
    [InlineData("garbage\n\0\0\nmore garbage")]
    public void AnUnreadableCacheIsIgnoredAndReplaced(string content)
    {
        // Discover has not run yet, so the cache folder must be made here.
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        File.WriteAllText(cache, content);
        FontDiscovery.Discover(shipped, cache, out bool cached);
        Assert.False(cached);
        FontDiscovery.Discover(shipped, cache, out cached);
        Assert.True(cached);
    }

    [Fact]
    public void ACacheThatCannotBeWrittenOnlyCostsTheSearch()
    {
        // The cache's folder is a file: nothing can be written there, and nothing is thrown.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "");
        var path = Path.Combine(blocked, "font-files.txt");
        var a = FontDiscovery.Discover(shipped, path, out bool cached);
        Assert.False(cached);
        Assert.Equal(a, FontDiscovery.Discover(shipped, path, out cached));
        // Nothing could be saved, so the second call searches again and reaches the same answers.
        Assert.False(cached);
    }

    [Fact]
    public void AKeptNoFontAnswerIsSearchedAgainAndMendedWhenTheFontIsThere()
    {
        // A font the game ships serves every script it covers, so the search will find it.
        var font = FontDiscovery.Find(FontGroup.Latin, null);
        if (font is null) return; // nothing to find on a machine without fonts; CI has them
        File.Copy(font!, Path.Combine(shipped, "Game.ttf"));
        // Runs after the copy so that the saved key already covers Game.ttf; copying later would
        // void the whole cache instead of testing one entry.
        FontDiscovery.Discover(shipped, cache, out _);
        var lines = File.ReadAllLines(cache);
        lines[2] = "Latin -";
        File.WriteAllLines(cache, lines);

        var files = FontDiscovery.Discover(shipped, cache, out bool cached);
        // The flag stays true although Latin was searched again: it speaks for the cache as a
        // whole, not for each group.
        Assert.True(cached);
        Assert.NotNull(files[(int)FontGroup.Latin]);
        Assert.NotEqual("Latin -", File.ReadAllLines(cache)[2]);
    }

    /// <summary>A cache for the current font set whose Latin answer is <paramref name="font"/>.</summary>
    void WriteCacheNaming(string font)
    {
        // A real run first writes a valid key for the current set, so only the Latin line needs
        // replacing. That line holds the write time in ticks, the length and the path; "font
        // bytes" gives a length of 10.
        FontDiscovery.Discover(shipped, cache, out _);
        var lines = File.ReadAllLines(cache);
        var info = new FileInfo(font);
        lines[2] = $"Latin {info.LastWriteTimeUtc.Ticks} {info.Length} {font}";
        File.WriteAllLines(cache, lines);
    }
}
