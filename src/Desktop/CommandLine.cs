/*
 * Turns the command line into a DesktopOptions, or into one message that names the problem.
 * TryParse works in two passes: a loop reads the options one by one and checks each value by
 * itself, then a series of rules refuses combinations that contradict each other, whatever order
 * they were typed in. The first problem ends the parsing, so on false the options are only partly
 * filled. Defaults are the field values of DesktopOptions, where null, 0 or false mostly means
 * "not given", and the rules rely on that. The smaller parsers below TryParse read single values
 * and can be called without it.
 */
using System.Globalization;

namespace Tofu.Desktop;

/// <summary>What the player asked for on the command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Null when the option is not given; the folder is not chosen here.
    /// </summary>
    public string? DataDir;
    public int Width = 450;
    public int Height = 800;
    /// <summary>
    /// Tells a size the player asked for from the default, even when both are 450x800.
    /// </summary>
    public bool SizeGiven;
    /// <summary>
    /// A shipped code in its exact spelling, or else the player's text with the outer spaces
    /// removed; null when not given.
    /// </summary>
    public string? Language;
    /// <summary>
    /// Nullable because 0 and negative numbers are valid seeds, so no number is free to mean "not
    /// given".
    /// </summary>
    public int? Seed;
    /// <summary>
    /// TryParse accepts this only together with something that ends the run: frames, rounds, the
    /// monkey or a replay.
    /// </summary>
    public bool Headless;
    /// <summary>Stop after this many frames; 0 runs until the window closes.</summary>
    public int Frames;
    public string? ScreenshotPath;
    /// <summary>With --screenshot: the game event after which the picture is taken, and the frames to wait after it.</summary>
    public string? ScreenshotEvent;
    /// <summary>
    /// 0 takes the picture with no wait after the event.
    /// </summary>
    public int ScreenshotEventFrames;
    public bool Autoplay;
    /// <summary>Open the widget gallery instead of the game (a check of fonts, widgets and sound).</summary>
    public bool Gallery;
    /// <summary>With the gallery: a sheet of the collection's looks instead of the widgets.</summary>
    public string? GalleryPage;
    /// <summary>Developer option: collectibles worn (and owned) from the start of the run.</summary>
    public List<int>? Wear;
    /// <summary>Developer option: the record's coins at the start.</summary>
    public int? Coins;
    /// <summary>Developer option: press the gacha's draw once the gacha screen is up.</summary>
    public bool Draw;
    /// <summary>
    /// 0 means not given, as the command line accepts no number below 1. With a mission it counts
    /// stage attempts.
    /// </summary>
    public int Rounds;
    /// <summary>With --autoplay: the mission whose stages the bot plays (0: none, it plays rounds).</summary>
    public int Mission;
    /// <summary>
    /// When set, TryParse skips the rules on combinations, so the other fields may contradict each
    /// other.
    /// </summary>
    public bool Help;
    /// <summary>The device clock's start (UTC): every date rule of the game reads it.</summary>
    public DateTime? Now;
    /// <summary>A link delivered to the game once its main screen is up, as a phone delivers the link that opened the app.</summary>
    public string? DeepLink;
    /// <summary>A scene opened once the title screen is up, the way the game opens it.</summary>
    public Tofu.Game.GameScenes? Scene;
    /// <summary>With the collection screen: the collectible it opens on.</summary>
    public int? Item;
    /// <summary>Finished rooms and handed-off blocks of a developer's look at the apartment.</summary>
    public (int rooms, int blocks)? DevApartment;
    /// <summary>
    /// Has a meaning only when DevApartment is set, and is filled together with it.
    /// </summary>
    public Tofu.Game.ApartmentPreview.View DevApartmentView;
    /// <summary>How the stand-in advertising network answers.</summary>
    public Tofu.Platform.AdFill Ads = Tofu.Platform.AdFill.Fill;
    /// <summary>An advertisement shown once the title screen is up, to look at it.</summary>
    public Tofu.Platform.AdFormat? ShowAd;
    /// <summary>Minutes the monkey plays (game-clock minutes when headless); 0: no monkey.</summary>
    public double Monkey;
    /// <summary>A recorded round to play back.</summary>
    public string? Replay;
}

/// <summary>Reads the desktop host's options. Bad values are reported, never guessed at.</summary>
public static class CommandLine
{
    /// <summary>The languages the game ships, by the codes <c>--lang</c> takes.</summary>
    public static readonly string[] Languages = { "ja", "en", "zh-Hans", "zh-Hant", "id", "th", "ko", "es", "pt", "fr", "de", "vi" };

    /// <summary>
    /// Written by hand. The languages, gallery pages, limits and defaults named here are repeated
    /// from the code, so a change to an option has to be made in both places.
    /// </summary>
    public const string Usage =
        """
        Usage: TofuTower [options]

          --data-dir DIR      where saves and settings live (default: $XDG_DATA_HOME/TofuTower)
          --size WxH          window size in pixels, e.g. 720x1280 (default 450x800)
          --lang CODE         language: ja en zh-Hans zh-Hant id th ko es pt fr de vi (others: English)
          --seed N            seed for the game's random numbers, to repeat a run
          --headless          run without a window, sound or GPU (needs --frames, --rounds or --monkey)
          --frames N          stop after N frames
          --screenshot PATH   save the last frame as a PNG (needs a window)
          --screenshot-after EVENT[+N]
                              with --screenshot: take the picture N frames (default 0) after the
                              game first logs EVENT (e.g. Challenge_Space_Finish_3+30), and stop
          --autoplay          let a bot tap for the player
          --rounds N          with --autoplay: stop after N rounds (or N stage attempts with --mission)
          --mission ID        with --autoplay: the bot plays the stages of mission ID, from the first
                              open stage on, one line per attempt (missions: 1 2)
          --gallery [PAGE]    show the widget and font gallery instead of the game; with a PAGE,
                              a sheet of the collection: avatars pets backgrounds stackobjects
                              secrets models petsandblocks
          --dev-wear IDS      for developers: wear the collectibles with these ids (comma-separated,
                              e.g. 8,1005,2007,3004) from the start; the record owns and keeps them
          --dev-coins N       for developers: start with N coins (kept in the record)
          --dev-draw          for developers: press the draw button once the gacha screen is up
                              (with --scene Gacha)
          --now TIME          start the device clock at an ISO-8601 time, e.g. 2025-01-31T23:59:00Z
                              (without a zone it is UTC); the clock runs on from there
          --deeplink URL      open the game with a link, e.g. tofutower://open?param=pomble
          --scene NAME        once the title screen is up, open a scene by its name: a dialog over
                              the title (e.g. SettingsDialog), a screen by a full transition (e.g. Gacha)
          --item ID           with --scene AvatarDialog: open the collection on this collectible's tab,
                              on its detail when it is not owned (e.g. 2002)
          --dev-apartment R,B[,top|coins]
                              for developers: open the apartment with its first R rooms finished
                              and B blocks handed to it as after a round (e.g. 2,40); with top it
                              is scrolled to the top, with coins the coin bag's dialog opens
          --replay FILE       play a recorded round back (the game keeps the best and the last twenty
                              in Replays in the data folder); with --headless, print its round line
          --ads MODE          the stand-in advertising network: fill (advertisements load and pay),
                              nofill (none ever loads), fail (they fail to display),
                              noreward (rewarded ones never send their reward); default fill
          --show-ad KIND      once the title screen is up, show an advertisement of the stand-in
                              network: rewarded or interstitial
          --monkey MINUTES    a random player taps, drags and presses back across every screen for
                              MINUTES (headless: game-clock minutes, run as fast as it goes); it
                              stops with exit code 1 at the first error, stuck screen or save that
                              does not load back, printing the seed and the path it took; it uses
                              a fresh data folder unless --data-dir is given
          --help              show this text

        Keys: click, Space or Enter tap; Escape is back; F11 or Alt+Enter toggles full screen.
        Gamepad: A taps, B is back.
        """;

    /// <summary>Parses the arguments; false with a message naming the problem.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        // Both out values are set up front because the method can return from many places. Each
        // later return of false comes with a message in error.
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? value = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                value = a[(eq + 1)..];
                a = a[..eq];
            }
            // Takes the value after the equals sign, or else the next argument, and then moves the
            // loop's own index past it. A next argument that starts with two dashes is taken for
            // an option, so such a value needs the form with the equals sign. "--seed -5" works,
            // as it has a single dash. "--lang=" counts as given but empty, which the option's own
            // check has to handle.
            bool NeedValue(out string v, out string err)
            {
                err = "";
                if (value is not null) { v = value; return true; }
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) { v = args[++i]; return true; }
                v = "";
                err = $"{a} needs a value.";
                return false;
            }
            // For options that are plain switches: "--headless=yes" is refused instead of being
            // read as a yes or a no.
            bool Flag(out string err)
            {
                err = value is null ? "" : $"{a} takes no value.";
                return value is null;
            }
            string v;
            switch (a)
            {
                case "--help":
                case "-h":
                    if (!Flag(out error)) return false;
                    options.Help = true;
                    break;
                case "--headless":
                    if (!Flag(out error)) return false;
                    options.Headless = true;
                    break;
                case "--autoplay":
                    if (!Flag(out error)) return false;
                    options.Autoplay = true;
                    break;
                case "--gallery":
                    // The value is optional, so neither helper fits: NeedValue would insist on one
                    // and Flag would refuse it.
                    options.Gallery = true;
                    // The page is optional: a following word that is not an option names it.
                    if (value is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                    if (value is not null)
                    {
                        // The page's name has to match exactly, letter case included, unlike the
                        // scene and language names.
                        if (Array.IndexOf(CollectionGallery.Pages, value) < 0)
                        {
                            error = $"--gallery: there is no page '{value}'. Pages: {string.Join(" ", CollectionGallery.Pages)}.";
                            return false;
                        }
                        options.GalleryPage = value;
                    }
                    break;
                case "--dev-wear":
                    if (!NeedValue(out v, out error)) return false;
                    options.Wear = new List<int>();
                    // Empty parts are dropped, so "8,,1005" gives 8 and 1005. A value of just
                    // commas leaves the list empty, which the check after the loop reports.
                    foreach (var part in v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        // NumberStyles.None allows digits alone: no sign, no inner spaces and no
                        // thousands separators. Numbers too large for an int fail as well.
                        if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                        {
                            error = $"--dev-wear takes collectible ids separated by commas, e.g. 8,1005,2007,3004 (got '{v}').";
                            return false;
                        }
                        options.Wear.Add(id);
                    }
                    if (options.Wear.Count == 0) { error = "--dev-wear needs at least one collectible id."; return false; }
                    break;
                case "--dev-coins":
                    if (!NeedValue(out v, out error)) return false;
                    // 0 is a valid start, while a minus sign is refused; the nullable field keeps
                    // 0 apart from "not given".
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int coins))
                    {
                        error = $"--dev-coins takes a whole number of coins, e.g. 5000 (got '{v}').";
                        return false;
                    }
                    options.Coins = coins;
                    break;
                case "--dev-draw":
                    options.Draw = true;
                    break;
                case "--data-dir":
                    if (!NeedValue(out v, out error)) return false;
                    // A path cannot hold a NUL character, so it is reported here with a clear
                    // message instead of failing where the folder is used. The path itself is kept
                    // untrimmed.
                    if (v.Trim().Length == 0 || v.IndexOf('\0') >= 0) { error = "--data-dir needs a folder path."; return false; }
                    options.DataDir = v;
                    break;
                case "--size":
                    if (!NeedValue(out v, out error)) return false;
                    // Writes straight into the option fields; SizeGiven is set only once the whole
                    // value has passed.
                    if (!TryParseSize(v, out options.Width, out options.Height))
                    {
                        error = $"--size must be WIDTHxHEIGHT with each between 160 and 8192, e.g. 720x1280 (got '{v}').";
                        return false;
                    }
                    options.SizeGiven = true;
                    break;
                case "--lang":
                    if (!NeedValue(out v, out error)) return false;
                    // Checked before NormalizeLanguage, so a blank value is an error while an
                    // unknown code is passed on.
                    if (v.Trim().Length == 0) { error = "--lang needs a language code, e.g. ja."; return false; }
                    // A code the game does not speak is the game's to report: it plays in English then.
                    options.Language = NormalizeLanguage(v) ?? v.Trim();
                    break;
                case "--seed":
                    if (!NeedValue(out v, out error)) return false;
                    // Unlike the counts, a seed may carry a sign: -5 is accepted.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed must be a whole number (got '{v}').";
                        return false;
                    }
                    options.Seed = seed;
                    break;
                case "--frames":
                    if (!NeedValue(out v, out error)) return false;
                    // 0 is refused because the field uses it for a run without a limit.
                    if (!TryPositive(v, out options.Frames)) { error = $"--frames must be a whole number of at least 1 (got '{v}')."; return false; }
                    break;
                case "--replay":
                    if (!NeedValue(out v, out error)) return false;
                    // Only the form of the path is checked here, not whether the recording exists.
                    if (v.Trim().Length == 0 || v.IndexOf('\0') >= 0) { error = "--replay needs the path of a recording, e.g. ~/.local/share/TofuTower/Replays/best.tofureplay."; return false; }
                    options.Replay = v;
                    break;
                case "--mission":
                    if (!NeedValue(out v, out error)) return false;
                    // Checks that this is a positive number, not that a mission with this id
                    // exists.
                    if (!TryPositive(v, out options.Mission)) { error = $"--mission must be a mission id, a whole number of at least 1 (got '{v}')."; return false; }
                    break;
                case "--rounds":
                    if (!NeedValue(out v, out error)) return false;
                    if (!TryPositive(v, out options.Rounds)) { error = $"--rounds must be a whole number of at least 1 (got '{v}')."; return false; }
                    break;
                case "--screenshot":
                    if (!NeedValue(out v, out error)) return false;
                    // A path that ends in a slash or names an existing folder cannot become a
                    // picture file, so it is refused before the game runs instead of when the
                    // picture is saved.
                    if (v.Trim().Length == 0 || v.IndexOf('\0') >= 0 || v.EndsWith('/') || Directory.Exists(v))
                    {
                        error = "--screenshot needs a file path, e.g. /tmp/shot.png.";
                        return false;
                    }
                    options.ScreenshotPath = v;
                    break;
                case "--screenshot-after":
                    if (!NeedValue(out v, out error)) return false;
                    {
                        // The last plus sign separates the count, so "Challenge_Space_Finish_3+30"
                        // gives the name "Challenge_Space_Finish_3" and 30 frames, and a name may
                        // hold a plus of its own if a count follows. Without a plus the count
                        // stays 0.
                        int plus = v.LastIndexOf('+');
                        string name = plus < 0 ? v : v[..plus];
                        int frames = 0;
                        // The count is parsed only when there is a plus, so "Game_StartGame"
                        // passes while "Game_StartGame+", with nothing after the sign, is refused.
                        if (name.Length == 0 || name.Any(char.IsWhiteSpace) || (plus >= 0 && !int.TryParse(v[(plus + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out frames)))
                        {
                            error = $"--screenshot-after needs an event name and, if any, a count of frames after it, e.g. Game_StartGame+60 (got '{v}').";
                            return false;
                        }
                        options.ScreenshotEvent = name;
                        options.ScreenshotEventFrames = frames;
                    }
                    break;
                case "--now":
                    if (!NeedValue(out v, out error)) return false;
                    if (!TryParseNow(v, out var now))
                    {
                        error = $"--now needs an ISO-8601 time such as 2025-01-31T23:59:00Z (got '{v}').";
                        return false;
                    }
                    options.Now = now;
                    break;
                case "--scene":
                    if (!NeedValue(out v, out error)) return false;
                    // TryParseScene writes the complete message itself, as it tells an unknown
                    // name from the root scene.
                    if (!TryParseScene(v, out var scene, out error)) return false;
                    options.Scene = scene;
                    break;
                case "--item":
                    if (!NeedValue(out v, out error)) return false;
                    // Accepts whatever id is written in digits. Whether --scene AvatarDialog goes
                    // with it is checked after the loop, so the two may come in either order.
                    if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int item))
                    {
                        error = $"--item needs a collectible's id, a whole number; '{v}' is not one.";
                        return false;
                    }
                    options.Item = item;
                    break;
                case "--dev-apartment":
                    if (!NeedValue(out v, out error)) return false;
                    var parts = v.Split(',');
                    var view = Tofu.Game.ApartmentPreview.View.Opening;
                    // Checked before the numbers, so that a wrong third word gets its own message.
                    // With two parts the view stays Opening.
                    if (parts.Length == 3 && !Tofu.Game.ApartmentPreview.TryParseView(parts[2], out view))
                    {
                        error = $"--dev-apartment: the third part is top or coins (got '{parts[2]}').";
                        return false;
                    }
                    // The count of parts comes first in the condition and stops it early: "2"
                    // alone never reaches parts[1]. Both upper limits are inclusive, so 1000 rooms
                    // and 100000 blocks still pass.
                    if (parts.Length is < 2 or > 3 || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int rooms)
                        || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int blocks)
                        || rooms > 1000 || blocks > 100000)
                    {
                        error = $"--dev-apartment needs finished rooms and handed blocks as two whole numbers, e.g. 2,40 (got '{v}').";
                        return false;
                    }
                    options.DevApartment = (rooms, blocks);
                    options.DevApartmentView = view;
                    // This option stands for opening the apartment scene, so the rules on --scene
                    // after the loop apply to it as well. If --scene is also given, the later of
                    // the two decides the scene.
                    options.Scene = Tofu.Game.GameScenes.Apartment;
                    break;
                case "--ads":
                    if (!NeedValue(out v, out error)) return false;
                    if (!TryParseAds(v, out options.Ads))
                    {
                        error = $"--ads must be fill, nofill, fail or noreward (got '{v}').";
                        return false;
                    }
                    break;
                case "--show-ad":
                    if (!NeedValue(out v, out error)) return false;
                    // Lower-cased in the invariant culture, so the words match the same way
                    // whatever the system's language.
                    switch (v.Trim().ToLowerInvariant())
                    {
                        case "rewarded": options.ShowAd = Tofu.Platform.AdFormat.Rewarded; break;
                        case "interstitial": options.ShowAd = Tofu.Platform.AdFormat.Interstitial; break;
                        default:
                            error = $"--show-ad must be rewarded or interstitial (got '{v}').";
                            return false;
                    }
                    break;
                case "--monkey":
                    if (!NeedValue(out v, out error)) return false;
                    // A decimal point is allowed, but no sign or exponent. Writing the test as
                    // "not above 0" also refuses NaN, for which a plain "at most 0" would be
                    // false. The limit is 60 * 24 * 7 = 10080 minutes, inclusive.
                    if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out options.Monkey)
                        || !(options.Monkey > 0) || options.Monkey > 60 * 24 * 7)
                    {
                        error = $"--monkey needs the minutes to play, a number above 0 and at most a week, e.g. 2 (got '{v}').";
                        return false;
                    }
                    break;
                case "--deeplink":
                    // Any text: the game itself reads the link and warns about a malformed one.
                    if (!NeedValue(out v, out error)) return false;
                    options.DeepLink = v;
                    break;
                default:
                    // Shows the argument as it was typed, with its "=value" part, which has been
                    // cut from a by now. A stray word without dashes ends here too.
                    error = $"Unknown option '{args[i]}'. Try --help.";
                    return false;
            }
        }
        // Help wins over contradictory options, so "--help --rounds 3" is accepted. A bad value or
        // an unknown option has already been reported by the loop, even beside --help.
        if (options.Help) return true;
        if (options.ScreenshotEvent is not null && options.ScreenshotPath is null)
        {
            error = "--screenshot-after says when to take the picture; it needs --screenshot PATH.";
            return false;
        }
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; leave out --headless.";
            return false;
        }
        if (options.Rounds > 0 && !options.Autoplay)
        {
            error = "--rounds counts the bot's rounds, so it needs --autoplay.";
            return false;
        }
        if (options.Mission > 0 && !options.Autoplay)
        {
            error = "--mission names the mission the bot plays, so it needs --autoplay.";
            return false;
        }
        // --rounds is left out on purpose of this list: with a mission it limits the stage
        // attempts.
        if (options.Mission > 0 && (options.Scene is not null || options.DeepLink is not null || options.Gallery))
        {
            error = "--mission plays the Mission screen; leave out --scene, --deeplink and --gallery.";
            return false;
        }
        if (options.Rounds > 0 && options.Gallery)
        {
            error = "--rounds counts rounds of the game; the gallery has none, so leave out --rounds or --gallery.";
            return false;
        }
        if (options.DeepLink is not null && options.Rounds > 0)
        {
            error = "--deeplink leaves the main screen, where the bot plays its rounds; leave out --deeplink or --rounds.";
            return false;
        }
        if (options.Scene is not null && options.Rounds > 0)
        {
            error = "--scene leaves the title screen, where the bot plays its rounds; leave out --scene or --rounds.";
            return false;
        }
        // A scene that is not given is null and differs from AvatarDialog, so --item alone is
        // refused by the same test. The check of --dev-draw below works the same way.
        if (options.Item is not null && options.Scene != Tofu.Game.GameScenes.AvatarDialog)
        {
            error = "--item names what the collection screen opens on; it needs --scene AvatarDialog.";
            return false;
        }
        if (options.ShowAd is not null && (options.Rounds > 0 || options.Gallery))
        {
            error = "--show-ad shows an advertisement over the title screen; leave out --rounds and --gallery.";
            return false;
        }
        if (options.Scene is not null && options.Gallery)
        {
            error = "--scene opens a scene of the game; the gallery has none, so leave out --scene or --gallery.";
            return false;
        }
        if (options.Draw && options.Scene != Tofu.Game.GameScenes.Gacha)
        {
            error = "--dev-draw presses the gacha's draw button; add --scene Gacha.";
            return false;
        }
        // --rounds and --mission need no mention: both require --autoplay by the rules above, and
        // --autoplay is refused here. --headless stays allowed, as the monkey's minutes end the
        // run.
        if (options.Monkey > 0 && (options.Autoplay || options.Gallery || options.Scene is not null || options.DeepLink is not null || options.ShowAd is not null || options.Frames > 0))
        {
            error = "--monkey plays the whole game by itself from the start; leave out --autoplay, --gallery, --scene, --deeplink, --show-ad and --frames.";
            return false;
        }
        // As with the monkey, options that depend on --autoplay or --scene are ruled out through
        // them, so a new option that stands alone has to be added to this list if it cannot go
        // with a replay.
        if (options.Replay is not null && (options.Autoplay || options.Gallery || options.Scene is not null || options.DeepLink is not null
            || options.ShowAd is not null || options.Frames > 0 || options.ScreenshotPath is not null || options.Monkey > 0))
        {
            error = "--replay plays a recorded round as it was; leave out --autoplay, --monkey, --gallery, --scene, --deeplink, --show-ad, --frames and --screenshot.";
            return false;
        }
        if (options.Replay is not null && !options.Headless)
        {
            error = "--replay plays a recording without a window only for now; add --headless to print its round line.";
            return false;
        }
        // The monkey and a replay end by themselves, so they count as a stop. A mission does not:
        // "--headless --autoplay --mission 1" is refused until --frames or --rounds is added.
        if (options.Headless && options.Frames == 0 && options.Rounds == 0 && options.Monkey == 0 && options.Replay is null)
        {
            error = "--headless runs as fast as it can, so it needs --frames N (or --rounds N) to know when to stop.";
            return false;
        }
        return true;
    }

    /// <summary>A scene by its name (any letter case); the root scene is always open, so it is no choice.</summary>
    public static bool TryParseScene(string name, out Tofu.Game.GameScenes scene, out string error)
    {
        // Works in two steps: the name is looked up without regard to letter case to get its exact
        // spelling, and that spelling is then parsed. "settingsdialog" becomes "SettingsDialog".
        // Since just listed names reach the parser, text such as a bare number is refused.
        error = "";
        scene = default;
        var names = Tofu.Game.GameScenesExtensions.AllNames;
        string? found = null;
        foreach (var n in names)
            if (string.Equals(n, name.Trim(), StringComparison.OrdinalIgnoreCase)) found = n;
        if (found is null || !Tofu.Game.GameScenesExtensions.TryParse(found, out scene))
        {
            // The root scene is left out of the list, because the check below would refuse it.
            error = $"--scene: there is no scene '{name}'. Scenes: {string.Join(" ", names.Where(n => n != nameof(Tofu.Game.GameScenes.TransitionManager)))}.";
            return false;
        }
        // Kept apart from the unknown names, since this one exists and the player should learn why
        // it cannot be chosen.
        if (scene == Tofu.Game.GameScenes.TransitionManager)
        {
            error = "--scene TransitionManager: that is the root scene, always open; name a screen or a dialog.";
            return false;
        }
        return true;
    }

    /// <summary>The stand-in network's mode by its option word (any letter case).</summary>
    public static bool TryParseAds(string s, out Tofu.Platform.AdFill fill)
    {
        // An unknown word returns false and still sets Fill, which is also the default of
        // DesktopOptions.Ads.
        switch (s.Trim().ToLowerInvariant())
        {
            case "fill": fill = Tofu.Platform.AdFill.Fill; return true;
            case "nofill": fill = Tofu.Platform.AdFill.NoFill; return true;
            case "fail": fill = Tofu.Platform.AdFill.Fail; return true;
            case "noreward": fill = Tofu.Platform.AdFill.NoReward; return true;
            default: fill = Tofu.Platform.AdFill.Fill; return false;
        }
    }

    /// <summary>
    /// From the most to the least precise: seconds with up to seven decimals, seconds, minutes, a
    /// date alone. The K at the end accepts a Z, an offset such as +09:00, or nothing.
    /// </summary>
    static readonly string[] NowFormats =
    {
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", "yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mmK", "yyyy-MM-ddK",
    };

    /// <summary>An ISO-8601 date or time as a UTC instant; a time without a zone is UTC.</summary>
    public static bool TryParseNow(string s, out DateTime utc)
    {
        utc = default;
        // AssumeUniversal matters only for text without a zone, which would otherwise be read in
        // the machine's local time. "2025-01-31" becomes midnight UTC.
        if (!DateTimeOffset.TryParseExact(s.Trim(), NowFormats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t)) return false;
        // An offset is converted, not dropped: 2025-01-31T23:59:00+09:00 becomes 14:59 UTC on the
        // same day.
        utc = t.UtcDateTime;
        return true;
    }

    /// <summary>
    /// Digits alone, from 1 to the largest int; "0", "-3", "+3" and a number that overflows give
    /// false. n is written in either case, so a caller has to look at the result before using it.
    /// </summary>
    static bool TryPositive(string s, out int n) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1;

    /// <summary>
    /// The whole text must be two numbers around one x of either letter case, each from 160 to 8192
    /// inclusive. "720X1280" passes, "720x1280x2" has three parts and fails, and "100x800" fails on
    /// its width.
    /// </summary>
    public static bool TryParseSize(string s, out int w, out int h)
    {
        // Set first because the chain below can stop before it has assigned both values. After a
        // failed range check they hold the refused numbers.
        w = h = 0;
        var parts = s.Split('x', 'X');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
               && w is >= 160 and <= 8192 && h is >= 160 and <= 8192;
    }

    /// <summary>The shipped code for a language, accepting any letter case and "_" for "-"; null when not shipped.</summary>
    public static string? NormalizeLanguage(string code)
    {
        // "ZH_hans" becomes "zh-Hans", the spelling from Languages. The whole code has to match,
        // with no fallback from a region to its language, so "en-US" gives null.
        var c = code.Trim().Replace('_', '-');
        foreach (var l in Languages)
            if (string.Equals(l, c, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }
}
