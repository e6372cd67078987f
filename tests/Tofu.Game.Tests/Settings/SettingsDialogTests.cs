/*
 * Plays the settings dialog by taps and back presses on a headless host, and compares the live
 * sound, vibration and language state with what has reached storage. A test brings the game to a
 * waiting title with AtTitle, enters through Open and mostly leaves through Close. The link
 * opener, the settings override and the command-line language are process-wide, so a test sets the
 * ones it needs before starting the host, and Dispose clears them. Live values change at once,
 * while storage follows only on some ways out of the dialog, which is why the two are checked
 * apart.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tofu.Engine;
using Tofu.Game.Tests.Scenes;
using Tofu.Game.UI;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Settings;

/// <summary>The settings dialog played through the headless host from the title's settings button.</summary>
public sealed partial class SettingsDialogTests : IDisposable
{
    /// <summary>
    /// Addresses the game asked to open, in the order of the taps. The test framework builds a new
    /// instance for each test, so the list starts empty.
    /// </summary>
    readonly List<string> opened = new();

    public SettingsDialogTests()
    {
        // The address is only recorded, so a tap on a link or the mail button starts no browser or
        // mail program.
        Application.UrlOpener = opened.Add;
    }

    /// <summary>
    /// Runs after each test, failed ones too. The three values are static and would otherwise carry
    /// over into whichever test comes next.
    /// </summary>
    public void Dispose()
    {
        Application.UrlOpener = null;
        AppSettings.Override(null);
        LanguageManager.commandLineLanguage = null;
    }

    /// <summary>
    /// The caller owns the host and must dispose it. Waiting for both the state and the active
    /// canvas matters, because the tests tap the title's buttons straight afterwards; 600 frames
    /// without both is a failure.
    /// </summary>
    static HeadlessHost AtTitle()
    {
        var host = GameHost.StartAtMain();
        Assert.True(host.StepUntil(() => Title is { state: GameState.Waiting } game && game.canvas!.GameObject.ActiveSelf, 600), "the title never settled");
        return host;
    }

    /// <summary>
    /// Searched anew on each read: a change of language puts another manager in place, and a kept
    /// reference would still show the old one.
    /// </summary>
    static GameManager? Title => SceneManager.FindFirstObjectByType<GameManager>();

    static SettingsDialogManager? Dialog => SceneManager.FindFirstObjectByType<SettingsDialogManager>();

    /// <summary>
    /// The half second lets the opening play out before anything inside is tapped. A dialog that
    /// did not come up throws here, so callers never get null.
    /// </summary>
    static SettingsDialogManager Open(HeadlessHost host)
    {
        GameHost.TapOn(host, "SettingsButton");
        host.StepSeconds(0.5f);
        return Dialog ?? throw new InvalidOperationException("the settings did not open");
    }

    /// <summary>
    /// Leaves by the button, the path that stores the settings, and fails if the scene is still
    /// loaded after 0.6 seconds.
    /// </summary>
    static void Close(HeadlessHost host)
    {
        GameHost.TapOn(host, "CloseButton");
        host.StepSeconds(0.6f);
        Assert.False(SceneManager.IsLoaded("SettingsDialog"));
    }

    /// <summary>Taps the volume slider at a share of its track.</summary>
    static void TapSlider(HeadlessHost host, float share)
    {
        // Taps the track instead of dragging the handle. On a track 500 wide that starts at x 100,
        // a share of 0.4 taps x 300, at half the track's height.
        var r = GameObject.Find("Handle Slide Area")!.GetRectTransform().ScreenRect;
        host.Tap(new Vector2(r.x + r.width * share, r.y + r.height * 0.5f));
        host.Step(2);
    }

    /// <summary>
    /// Null means that no volume was ever saved, which keeps that case apart from a saved volume of
    /// 0.
    /// </summary>
    static float? StoredVolume()
    {
        KorvuStorageManager.Reset();
        return KorvuStorageManager.Exists(KorvuStorageFilename.Settings_Data, SoundManager.VolumeSETag)
            ? KorvuStorageManager.Load<float>(KorvuStorageFilename.Settings_Data, SoundManager.VolumeSETag)
            : null;
    }

    [Fact]
    public void TheSliderAtZeroSwitchesEffectsOffAnyOtherValueOnAndReopeningShowsTheSavedVolume()
    {
        using var host = AtTitle();
        var sound = SoundManager.Instance!;
        var dialog = Open(host);
        Assert.False(Title!.settingsButton!.GameObject.ActiveSelf); // the title's controls make way

        TapSlider(host, 0f);
        Assert.Equal(0f, sound.GetVolume(SoundType.SE));
        Assert.False(sound.IsEnabled(SoundType.SE));
        Assert.Equal("0%", dialog.volumeText!.text);
        Assert.True(dialog.soundOffIcon!.ActiveSelf);

        // Leaving zero is enough to bring the effects back. The volume comes from a screen
        // position, so it is compared to three decimals only.
        TapSlider(host, 0.4f);
        Assert.True(sound.IsEnabled(SoundType.SE));
        Assert.Equal(0.4f, sound.GetVolume(SoundType.SE), 3);
        Assert.False(dialog.soundOffIcon!.ActiveSelf);
        Assert.Null(StoredVolume()); // stored only when the dialog closes

        Close(host);
        Assert.Equal(0.4f, StoredVolume()!.Value, 3);
        // Only the volume is written; no entry for the enabled flag appears beside it.
        Assert.False(KorvuStorageManager.Exists(KorvuStorageFilename.Settings_Data, SoundManager.EnabledSETag));
        Assert.True(Title!.settingsButton!.GameObject.ActiveSelf);
        Assert.False(DialogManager.isShowing);

        dialog = Open(host);
        Assert.Equal(0.4f, dialog.sliderSE!.Value, 3);
        Assert.Equal("40%", dialog.volumeText!.text);
        Close(host);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheDialogPopsInAndOutWhileTheGameClockStands()
    {
        using var host = AtTitle();
        // With the time scale at 0, the dialog can reach full size and leave again only if its
        // animations do not follow the game clock.
        TimeManager.Instance!.Stop();
        Assert.Equal(0f, Time.TimeScale);
        Open(host);
        Assert.Equal(1f, GameObject.Find("Window")!.Transform.LocalScale.X, 3);
        Close(host);
        Assert.False(DialogManager.isShowing);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Reads the Android player's journal, one JSON object to a line, and keeps the arguments of
    /// the "vibrate" calls in order. No file yet counts as no calls.
    /// </summary>
    List<string?> Vibrations()
    {
        var path = AndroidPlayer.StandIn!.Journal.FilePath;
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(r => r.GetProperty("method").GetString() == "vibrate")
            .Select(r => r.GetProperty("argument").GetString()).ToList();
    }

    [Fact]
    public void TheVibrationSwitchActsAtOnceIsStoredOnClosingAndTurningItOnIsFelt()
    {
        using var host = AtTitle();
        var dialog = Open(host);
        Assert.True(dialog.vibrationToggle!.IsOn);
        // Vibrations from before this point are not the switch's doing, so the later checks count
        // from here.
        int before = Vibrations().Count;

        GameHost.TapOn(host, "VibrationToggle");
        Assert.False(VibrationManager.Instance!.IsEnable);
        Assert.Equal(UiWords.GetWordUI(UiWords.Off), dialog.vibrationStateText!.text);
        // Thirty frames give a delayed vibration time to show up, so the unchanged count means
        // that switching off is silent.
        host.Step(30);
        Assert.Equal(before, Vibrations().Count);
        Close(host);
        Assert.False(KorvuStorageManager.Load<bool>(KorvuStorageFilename.Settings_Data, VibrationManager.VibrationTag));

        dialog = Open(host);
        Assert.False(dialog.vibrationToggle!.IsOn);
        GameHost.TapOn(host, "VibrationToggle");
        host.Step(30);
        // One click, whatever the setting was when the switch moved.
        Assert.Equal(new string?[] { "EFFECT_CLICK" }, Vibrations().Skip(before).ToArray());
        Assert.True(VibrationManager.Instance!.IsEnable);
        Close(host);
        Assert.True(KorvuStorageManager.Load<bool>(KorvuStorageFilename.Settings_Data, VibrationManager.VibrationTag));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void PickingTheCurrentLanguageOnlyClosesThePanelAndTheBackKeyWalksBackOneStepAtATime()
    {
        LanguageManager.commandLineLanguage = "en";
        using var host = AtTitle();
        var dialog = Open(host);
        GameHost.TapOn(host, "LanguageButton");
        Assert.True(dialog.IsLanguagePanelOpen);
        Assert.False(dialog.settingsPanel!.ActiveSelf);
        // One back action belongs to the dialog and one to the language panel on top of it.
        Assert.Equal(2, GameHost.Back.Count);
        for (int i = 0; i < dialog.selectedLanguageIconArray.Length; i++)
            Assert.Equal(i == (int)LanguageDataType.English, dialog.selectedLanguageIconArray[i]!.ActiveSelf);

        // The buttons of the panel carry the number of their language at the end of their name.
        GameHost.TapOn(host, "LanguageButton" + (int)LanguageDataType.English);
        Assert.False(dialog.IsLanguagePanelOpen);
        Assert.True(dialog.settingsPanel!.ActiveSelf);
        Assert.Equal(1, GameHost.Back.Count);
        // Picking the language already in use must leave no stored choice behind.
        Assert.False(KorvuStorageManager.Exists(KorvuStorageFilename.Settings_Data, Const.LanguageDataTypeTag));

        // The first back press takes away the panel and the second the dialog. Neither may reach
        // the title's own back action, which would bring up the exit question.
        GameHost.TapOn(host, "LanguageButton");
        GameHost.PressBack(host);
        Assert.True(dialog.settingsPanel!.ActiveSelf);
        Assert.True(SceneManager.IsLoaded("SettingsDialog"));
        GameHost.PressBack(host);
        Assert.False(SceneManager.IsLoaded("SettingsDialog"));
        Assert.Equal(0, GameHost.Back.Count);
        Assert.False(SceneManager.IsLoaded("ApplicationExitConfirmDialog"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void PickingAnotherLanguageStoresItAndRestartsTheMainScreenInIt()
    {
        LanguageManager.commandLineLanguage = "en";
        using var host = AtTitle();
        // Kept only to tell the restarted title from this one: the old manager may still be
        // waiting when the search begins, so the state alone would not prove a restart.
        var before = Title!;
        var dialog = Open(host);
        // The close button is never tapped in this test, so the volume found in storage at the end
        // must have been saved on the way to the restart.
        TapSlider(host, 0.5f);
        GameHost.TapOn(host, "LanguageButton");
        GameHost.TapOn(host, "LanguageButton" + (int)LanguageDataType.Thai);

        Assert.True(host.StepUntil(() => Title is { } t && !ReferenceEquals(t, before) && t.state == GameState.Waiting, 600), "the main screen did not start again");
        host.Step(5);
        // The choice is stored as the number of the language, and Thai is 5.
        Assert.Equal(5, KorvuStorageManager.Load<int>(KorvuStorageFilename.Settings_Data, Const.LanguageDataTypeTag));
        Assert.Equal(LanguageDataType.Thai, LanguageManager.GetDeviceLanguageDataType());
        Assert.Equal("th", LocalizationSettings.SelectedLocale.Code);
        Assert.False(SceneManager.IsLoaded("SettingsDialog"));
        Assert.False(DialogManager.isShowing);
        Assert.Equal(0, GameHost.Back.Count);
        // What the player set before the restart is kept with it.
        Assert.Equal(0.5f, StoredVolume()!.Value, 2);

        // The new main screen speaks Thai, and so does the dialog when it opens again.
        dialog = Open(host);
        Assert.Equal(LanguageDataType.Thai, dialog.CurrentLanguage);
        Assert.Equal("ภาษาไทย", dialog.languageNameText!.text);
        Assert.Equal("ตั้งค่า", UiWords.GetWordUI(UiWords.Settings));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// A hyphenated GUID has 32 hex digits and 4 hyphens, hence 36 characters. Without a match the
    /// group is empty, and the parse in the test then fails.
    /// </summary>
    [GeneratedRegex("Inquiry ID   : ([0-9a-f-]{36})\r\n")]
    private static partial Regex InquiryId();

    [Fact]
    public void TwoMailsCarryTwoInquiryIdsWithSubjectAndBodyEscapedAndTheLinksOpenTheirAddresses()
    {
        LanguageManager.commandLineLanguage = "ja";
        using var host = AtTitle();
        Open(host);
        // Tapped twice because the id must be new for each mail, not for each opening of the
        // dialog.
        GameHost.TapOn(host, "MailButton");
        GameHost.TapOn(host, "MailButton");
        GameHost.TapOn(host, "FollowButton");
        GameHost.TapOn(host, "LineButton");
        GameHost.TapOn(host, "PrivacyPolicyButton");

        Assert.Equal(5, opened.Count);
        var ids = new List<string>();
        foreach (var mail in opened.Take(2))
        {
            var prefix = "mailto:" + AppSettings.MailAddress + "?subject=";
            Assert.StartsWith(prefix, mail);
            // The subject runs up to "&body=" and the body starts six characters later, the length
            // of that marker.
            var query = mail[prefix.Length..];
            int body = query.IndexOf("&body=", StringComparison.Ordinal);
            var subject = query[..body];
            Assert.Equal(Uri.EscapeDataString("とうふタワー：お問い合わせ"), subject);
            // Nothing of the texts is left unescaped that a mail program could read as syntax.
            Assert.DoesNotMatch(@"[\s&?#:]", query[(body + 6)..]);
            var text = Uri.UnescapeDataString(query[(body + 6)..]);
            Assert.Contains("Language     : Japan\r\n", text);
            ids.Add(InquiryId().Match(text).Groups[1].Value);
        }
        // Format "D" accepts only the hyphenated form, which the pattern's loose set of characters
        // does not ensure by itself.
        Assert.All(ids, id => Assert.True(Guid.TryParseExact(id, "D", out _), id));
        Assert.NotEqual(ids[0], ids[1]);
        Assert.Equal(new[] { AppSettings.TwitterURL, AppSettings.LineURL, AppSettings.PrivacyPolicyURL }, opened.Skip(2));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AnEmptyAddressSettingIsOneWarningAndOpensNothing()
    {
        // One address is present but empty and the mail address is left out altogether, so both
        // ways of lacking a setting are tried. Set before the host starts.
        AppSettings.Override(new Dictionary<string, string> { ["AesKey"] = "bLqTofuRwZmPaKsY", ["TwitterURL"] = "" });
        using var host = AtTitle();
        Open(host);
        GameHost.TapOn(host, "FollowButton");
        GameHost.TapOn(host, "MailButton");
        Assert.Empty(opened);
        // One warning for each of the two taps, and the dialog stays open after them.
        Assert.Equal(2, host.Warnings.Count(w => w.StartsWith("SettingsDialog:", StringComparison.Ordinal)));
        Assert.Contains(host.Warnings, w => w.Contains("TwitterURL"));
        Assert.Contains(host.Warnings, w => w.Contains("MailAddress"));
        Assert.True(SceneManager.IsLoaded("SettingsDialog"));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GoingToTheBackgroundClosesTheDialogAtOnceWithoutStoringAndLeavesNoBackAction(bool languagePanelOpen)
    {
        using var host = AtTitle();
        Open(host);
        TapSlider(host, 0.3f);
        GameHost.TapOn(host, "VibrationToggle");
        // With the panel open there are two back actions to clear instead of one.
        if (languagePanelOpen) GameHost.TapOn(host, "LanguageButton");

        host.Runtime.SetApplicationPaused(true);
        host.Runtime.SetApplicationPaused(false);
        // Two frames are far fewer than the closing animation gets in Close, so the dialog has to
        // go without playing it.
        host.Step(2);
        Assert.False(SceneManager.IsLoaded("SettingsDialog"));
        Assert.False(DialogManager.isShowing);
        Assert.Equal(0, GameHost.Back.Count);
        Assert.True(Title!.settingsButton!.GameObject.ActiveSelf); // its close callback ran
        // The new values hold for the run; nothing was stored on this path.
        Assert.Equal(0.3f, SoundManager.Instance!.GetVolume(SoundType.SE), 2);
        Assert.False(VibrationManager.Instance!.IsEnable);
        Assert.Null(StoredVolume());
        Assert.False(KorvuStorageManager.Exists(KorvuStorageFilename.Settings_Data, VibrationManager.VibrationTag));

        // The back key is the title's again: it asks whether to quit.
        GameHost.PressBack(host);
        Assert.True(SceneManager.IsLoaded("ApplicationExitConfirmDialog"));
        Assert.Empty(host.Errors);
    }
}
