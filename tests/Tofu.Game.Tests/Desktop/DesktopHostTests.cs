/*
 * Checks the desktop program from its command line down to whole headless runs. Parsing tests call
 * CommandLine.TryParse directly, and the refusal tests also run Program.Main to see its exit code.
 * Gallery and wardrobe tests drive scenes inside a HeadlessHost, stepping frames by hand and then
 * reading the host's collected errors and warnings. The last tests start Program.Main in a
 * temporary data folder and inspect what it leaves there.
 */
using System.Numerics;
using Tofu.Desktop;
using Tofu.Engine;
using Tofu.Platform;

namespace Tofu.Game.Tests.Desktop;

/// <summary>
/// The refusal tests swap the process-wide Console.Error while Program.Main runs, so each restores
/// it in a finally block even when an assertion fails.
/// </summary>
public class DesktopHostTests
{
    /// <summary>
    /// Options that exclude one another cannot share a command line, so several are parsed in turn,
    /// each with the companions it needs, such as --screenshot for --screenshot-after.
    /// </summary>
    [Fact]
    public void EveryOptionIsRead()
    {
        // Covers both ways of giving a value, "--size=720x1280" and "--lang ZH_hant", and a value
        // that itself begins with a dash: -7 must be read as the seed and not as an option.
        var args = new[] { "--data-dir", "/tmp/tt", "--size=720x1280", "--lang", "ZH_hant", "--seed", "-7", "--headless", "--frames", "30", "--autoplay", "--rounds", "3" };
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        Assert.Equal("/tmp/tt", o.DataDir);
        // SizeGiven tells an explicit size from a default one, which the numbers alone could not
        // show.
        Assert.Equal((720, 1280, true), (o.Width, o.Height, o.SizeGiven));
        // The language is normalised: ZH_hant comes out as zh-Hant, with both case and separator
        // changed.
        Assert.Equal("zh-Hant", o.Language);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Headless && o.Autoplay);
        Assert.Equal((30, 3), (o.Frames, o.Rounds));
        // No --ads was passed, so this pins the default answer.
        Assert.Equal(AdFill.Fill, o.Ads);
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--autoplay", "--mission", "2", "--rounds", "5" }, out var m, out error), error);
        Assert.Equal((2, 5), (m.Mission, m.Rounds));
        Assert.True(CommandLine.TryParse(new[] { "--screenshot", "/tmp/s.png", "--screenshot-after", "Challenge_Space_Finish_3+30" }, out var s, out error), error);
        // The text after the plus sign is a frame count, split from the event name:
        // "Challenge_Space_Finish_3+30" gives that name and 30. The underscore and digit before it
        // stay in the name.
        Assert.Equal(("Challenge_Space_Finish_3", 30), (s.ScreenshotEvent, s.ScreenshotEventFrames));
        Assert.True(CommandLine.TryParse(new[] { "--screenshot", "/tmp/s.png", "--screenshot-after", "Game_StartGame" }, out s, out error), error);
        // Without a plus sign the count is 0.
        Assert.Equal(("Game_StartGame", 0), (s.ScreenshotEvent, s.ScreenshotEventFrames));
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--replay", "/tmp/r.tofureplay" }, out var r, out error), error);
        Assert.Equal("/tmp/r.tofureplay", r.Replay);
        Assert.True(CommandLine.TryParse(new[] { "--dev-apartment", "3,40,TOP" }, out var a, out error), error);
        // "3,40,TOP" splits into two numbers and a view whose case is ignored. The option also
        // selects the Apartment scene by itself, as the Scene assertion below shows.
        Assert.Equal(((int, int)?)(3, 40), a.DevApartment);
        Assert.Equal(ApartmentPreview.View.Top, a.DevApartmentView);
        Assert.Equal(GameScenes.Apartment, a.Scene);
    }

    /// <summary>
    /// The words are matched without regard to case, as "NoFill" beside the lower-case ones shows.
    /// </summary>
    [Theory]
    [InlineData("fill", AdFill.Fill)]
    [InlineData("NoFill", AdFill.NoFill)]
    [InlineData("fail", AdFill.Fail)]
    [InlineData("noreward", AdFill.NoReward)]
    public void TheAdsOptionTellsTheStandInNetworkHowToAnswer(string word, AdFill fill)
    {
        Assert.True(CommandLine.TryParse(new[] { "--ads", word, "--show-ad", "interstitial" }, out var o, out var error), error);
        Assert.Equal(fill, o.Ads);
        Assert.Equal(AdFormat.Interstitial, o.ShowAd);
    }

    /// <summary>
    /// The rows fall into three groups: options missing their value, values that do not parse or
    /// are out of range, and options that are valid alone but not together or not without a
    /// companion. For instance --headless alone is refused, while --headless with --frames,
    /// --autoplay or --replay is accepted elsewhere in this class.
    /// </summary>
    [Theory]
    [InlineData("--size", "720")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "720x-5")]
    [InlineData("--lang", " ")]
    [InlineData("--seed", "seven")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "1e3")]
    [InlineData("--data-dir", "")]
    [InlineData("--frames")]
    [InlineData("--fullscreen")]
    [InlineData("--help=yes")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "5", "--screenshot", "/tmp/x.png")]
    [InlineData("--now", "tomorrow")]
    [InlineData("--now", "01/02/2024")]
    [InlineData("--now", "2024-13-01")]
    [InlineData("--now", "2024-01-02 03:04")]
    [InlineData("--now")]
    [InlineData("--deeplink")]
    [InlineData("--mission", "1")]
    [InlineData("--screenshot-after", "Game_StartGame")]
    [InlineData("--screenshot", "/tmp/s.png", "--screenshot-after", "+30")]
    [InlineData("--screenshot", "/tmp/s.png", "--screenshot-after", "Game_StartGame+soon")]
    [InlineData("--screenshot", "/tmp/s.png", "--screenshot-after", "Game_StartGame+-3")]
    [InlineData("--autoplay", "--mission", "0")]
    [InlineData("--autoplay", "--mission", "one")]
    [InlineData("--autoplay", "--mission", "1", "--scene", "Gacha")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--replay")]
    [InlineData("--replay", " ")]
    [InlineData("--replay", "/tmp/r.tofureplay")]
    [InlineData("--headless", "--replay", "/tmp/r.tofureplay", "--autoplay")]
    [InlineData("--headless", "--replay", "/tmp/r.tofureplay", "--frames", "10")]
    [InlineData("--ads")]
    [InlineData("--show-ad", "banner")]
    [InlineData("--autoplay", "--rounds", "2", "--show-ad", "rewarded")]
    [InlineData("--gallery", "nonsense")]
    [InlineData("--dev-wear")]
    [InlineData("--dev-apartment", "2")]
    [InlineData("--dev-apartment", "2,-1")]
    [InlineData("--dev-apartment", "2,40,side")]
    [InlineData("--dev-apartment", "a,b")]
    [InlineData("--autoplay", "--rounds", "2", "--dev-apartment", "1,10")]
    [InlineData("--dev-wear", "8,x")]
    [InlineData("--dev-wear", "-8")]
    [InlineData("--dev-wear", ",")]
    [InlineData("--dev-coins")]
    [InlineData("--dev-coins", "-5")]
    [InlineData("--dev-coins", "1e3")]
    [InlineData("--dev-coins", "99999999999")]
    [InlineData("--dev-draw")]
    [InlineData("--dev-draw", "--scene", "Mission")]
    [InlineData("--autoplay", "--rounds", "2", "--deeplink", "tofutower://open?param=pomble")]
    public void BadValuesAreRefusedWithExitCode2(params string[] args)
    {
        // A refusal must come with a message, since that is all the user gets to explain exit code
        // 2.
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        var old = Console.Error;
        // Main is run only for its exit code, so whatever it writes to the error stream is
        // discarded to keep the test output readable.
        Console.SetError(TextWriter.Null);
        try { Assert.Equal(2, Program.Main(args)); }
        finally { Console.SetError(old); }
    }

    /// <summary>
    /// --rounds needs --autoplay and no gallery. Neither --headless nor a frame limit makes up for
    /// the missing bot, and the last row shows that --gallery rules rounds out even with
    /// --autoplay.
    /// </summary>
    [Theory]
    [InlineData("--rounds", "3")]
    [InlineData("--headless", "--rounds", "3")]
    [InlineData("--rounds=2", "--frames", "10")]
    [InlineData("--autoplay", "--gallery", "--rounds", "2")]
    public void RoundsAreRefusedWhereNoBotPlaysThem(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        // The message must name the offending option, so that a refusal for some other reason does
        // not pass.
        Assert.Contains("--rounds", error);
        var old = Console.Error;
        Console.SetError(TextWriter.Null);
        try { Assert.Equal(2, Program.Main(args)); }
        finally { Console.SetError(old); }
        // The counterpart: the same option is accepted once a bot plays, which shows that the
        // combination was refused and not the option.
        Assert.True(CommandLine.TryParse(new[] { "--autoplay", "--rounds", "3" }, out var o, out error), error);
        Assert.Equal(3, o.Rounds);
    }

    /// <summary>
    /// A missing, empty, negative or unreadable count is taken as the first start. Start 1 is
    /// followed by a wait of 250 and start 2 by 750; from start 3 on there is no further try, so a
    /// count of 17 also ends the relaunching.
    /// </summary>
    [Theory]
    // The count of starts as the variable holds it, which start that is, and the wait before the next (-1: none).
    [InlineData(null, 1, 250)]
    [InlineData("", 1, 250)]
    [InlineData("2", 2, 750)]
    [InlineData("3", 3, -1)]
    [InlineData("17", 17, -1)]
    [InlineData("-4", 1, 250)]
    [InlineData("many", 1, 250)]
    public void AWindowThatCouldNotReachItsDisplayIsTriedThreeTimesInAll(string? variable, int attempt, int wait)
    {
        Assert.Equal(attempt, Relaunch.Attempt(variable));
        // Here -1 stands for null, because the inline data declares the wait as a plain int.
        Assert.Equal(wait < 0 ? null : wait, Relaunch.DelayAfter(attempt));
    }

    /// <summary>
    /// The space in "8, 1005,2007" is deliberate input: ids are separated by commas and blanks
    /// around them are ignored.
    /// </summary>
    [Fact]
    public void TheGalleryTakesAPageAndDevWearTakesIds()
    {
        Assert.True(CommandLine.TryParse(new[] { "--gallery", "pets", "--dev-wear", "8, 1005,2007" }, out var o, out var error), error);
        Assert.True(o.Gallery);
        Assert.Equal("pets", o.GalleryPage);
        Assert.Equal(new[] { 8, 1005, 2007 }, o.Wear);
        Assert.True(CommandLine.TryParse(new[] { "--scene", "Gacha", "--dev-coins", "5000", "--dev-draw" }, out o, out error), error);
        Assert.Equal((5000, true), (o.Coins, o.Draw));
        // Without a page the gallery is the widget gallery, and the next option is read as one.
        Assert.True(CommandLine.TryParse(new[] { "--gallery", "--lang", "en" }, out o, out error), error);
        Assert.True(o.Gallery);
        Assert.Null(o.GalleryPage);
        Assert.Equal("en", o.Language);
    }

    /// <summary>
    /// Each page is registered before the shared gallery scene is loaded by name, then played for
    /// two seconds, so faults that appear only after the first frames are caught as well.
    /// </summary>
    [Theory]
    [InlineData("avatars")]
    [InlineData("pets")]
    [InlineData("backgrounds")]
    [InlineData("stackobjects")]
    [InlineData("secrets")]
    [InlineData("models")]
    [InlineData("petsandblocks")]
    public void EveryCollectionSheetBuildsAndPlaysWithoutAWord(string page)
    {
        // Guards the row itself: a page renamed in the gallery fails here with a clear reason.
        Assert.Contains(page, CollectionGallery.Pages);
        using var host = new HeadlessHost(720, 1280);
        CollectionGallery.Register(page);
        SceneManager.LoadScene(GalleryScene.Name);
        host.StepSeconds(2);
        // Finding the title proves that the sheet was built; an empty scene would also produce no
        // errors or warnings.
        Assert.NotNull(GameObject.Find("Title"));
        Assert.Empty(host.Errors);
        Assert.Empty(host.Warnings);
    }

    /// <summary>
    /// The four known ids belong to four categories, so each must land in its own worn slot and
    /// none may displace another.
    /// </summary>
    [Fact]
    public void DevWearOwnsAndWearsEachIdInItsCategoryAndNamesAnUnknownOne()
    {
        using var host = new HeadlessHost(720, 1280);
        DeveloperWear.Apply(new[] { 23, 1007, 2007, 3011, 424242 });
        var record = global::Tofu.Game.GameDataManager.GameData;
        Assert.Equal((23, 1007, 2007, 3011), (record.avatarId, record.backgroundId, record.petId, record.stackObjectId));
        // Single fails both when an id is missing and when it is listed twice.
        foreach (int id in new[] { 23, 1007, 2007, 3011 }) Assert.Single(record.avatarIdList, x => x == id);
        Assert.DoesNotContain(424242, record.avatarIdList);
        // The unknown id must be reported by number, in exactly one warning, and must not stop the
        // known ids from being applied.
        Assert.Single(host.Warnings, w => w.Contains("424242"));
        // Asked again: nothing is owned twice.
        DeveloperWear.Apply(new[] { 23 });
        Assert.Single(record.avatarIdList, x => x == 23);
    }

    /// <summary>
    /// The label serves as the visible proof of the click: it changes from "Play sound" to "Played
    /// ×1", and the count also shows that one tap is handled once.
    /// </summary>
    [Fact]
    public void TheGalleryPlaysHeadlessAndItsButtonPlaysTheSound()
    {
        using var host = new HeadlessHost(720, 1280);
        GalleryScene.Register("en");
        SceneManager.LoadScene(GalleryScene.Name);
        // The scene needs frames to come up before its objects can be looked up; likewise the
        // steps after the tap let the click reach the label.
        host.Step(30);
        var button = GameObject.Find("SoundButton")!;
        var label = button.GetComponentInChildren<Text>()!;
        Assert.Equal("Play sound", label.text);
        host.Tap(button.GetRectTransform().ScreenPosition + new Vector2(0, -40));
        host.Step(3);
        Assert.Equal("Played ×1", label.text);
        host.StepSeconds(2);
        Assert.Empty(host.Errors);
        Assert.Empty(host.Warnings);
    }

    /// <summary>
    /// A time without a zone is read as UTC, and one with an offset is converted: 12:04:05+09:00
    /// becomes 03:04:05Z. Missing seconds, or a missing time of day, count as zero.
    /// </summary>
    [Theory]
    [InlineData("2024-01-02T03:04:05.678Z", "2024-01-02T03:04:05.6780000Z")]
    [InlineData("2024-01-02T03:04:05", "2024-01-02T03:04:05.0000000Z")]
    [InlineData("2024-01-02T12:04:05+09:00", "2024-01-02T03:04:05.0000000Z")]
    [InlineData("2024-01-02T03:04Z", "2024-01-02T03:04:00.0000000Z")]
    [InlineData("2024-01-02", "2024-01-02T00:00:00.0000000Z")]
    public void NowTakesAnIsoTimeAsUtc(string text, string utc)
    {
        Assert.True(CommandLine.TryParse(new[] { "--now", text }, out var o, out var error), error);
        // The "O" format writes seven fractional digits and the zone mark, so the comparison
        // covers the full precision of the value.
        Assert.Equal(utc, o.Now!.Value.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(DateTimeKind.Utc, o.Now.Value.Kind);
    }

    /// <summary>
    /// The journal in the data folder is the evidence here, since Program.Main returns nothing but
    /// an exit code.
    /// </summary>
    [Fact]
    public void AHeadlessRunWithNowAndADeepLinkStampsItsCallsWithThatTimeAndHandsTheLinkOverOnTheMainScreen()
    {
        // The random folder name keeps runs from reading each other's journals, and the finally
        // block removes the folder even after a failed assertion.
        var dir = Path.Combine(Path.GetTempPath(), "tofu-desktop-" + Guid.NewGuid().ToString("N"));
        try
        {
            const string link = "tofutower://open?param=pomble";
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "600", "--data-dir", dir, "--now", "2031-07-08T09:10:11Z", "--deeplink", link }));
            var lines = File.ReadAllLines(Path.Combine(dir, EventJournal.FileName));
            // The prefix stops after the first digit of the minutes, so the clock may advance
            // during the run: stamps from 09:10:11 up to 09:19:59 match.
            Assert.All(lines, l => Assert.StartsWith("{\"time\":\"2031-07-08T09:1", l));
            // Single also requires that the link is handed over exactly once in the whole run.
            Assert.Contains("{\"time\":", lines.Single(l => l.Contains("\"method\":\"deepLink\"", StringComparison.Ordinal)));
            // The link is looked for as a serialised JSON string, quotes included, so it must have
            // been written whole and as a value of its own.
            Assert.Contains(System.Text.Json.JsonSerializer.Serialize(link), lines.Single(l => l.Contains("\"method\":\"deepLink\"", StringComparison.Ordinal)));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The frame limit is what ends this run. The data folder does not exist beforehand, so finding
    /// it afterwards shows that the program created it.
    /// </summary>
    [Fact]
    public void AHeadlessRunEndsAfterItsFramesWithExitCode0()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tofu-desktop-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "20", "--data-dir", dir, "--seed", "3" }));
            Assert.True(Directory.Exists(dir));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
