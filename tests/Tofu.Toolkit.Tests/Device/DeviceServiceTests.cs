/*
 * Tests the device helpers of the toolkit (vibration, screen queries, sharing, links and
 * screenshots) against the desktop activity. Most checks read the activity's journal back from
 * disk, since a call that reached the device is a row there. Programs and screen capture are
 * replaced through the static SystemHandler.Launcher and Screenshot.Capturer, which Dispose clears
 * along with the stored settings so that no test inherits them. Whatever is answered in a later
 * frame needs host.Step before it can be checked.
 */
using System.Text.Json;
using Tofu.Engine;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Toolkit.Tests.Device;

/// <summary>Vibration by API level and setting, screen queries, screenshots and sharing, over the desktop stand-in.</summary>
public sealed class DeviceServiceTests : IDisposable
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// The platform has to be Android here, because vibration does nothing on another one.
    /// </summary>
    public DeviceServiceTests()
    {
        KorvuStorageManager.Reset();
        Application.Platform = RuntimePlatform.Android;
    }

    /// <summary>
    /// The launcher and the capturer are static and would otherwise outlive the test that set them.
    /// </summary>
    public void Dispose()
    {
        SystemHandler.Launcher = null;
        Screenshot.Capturer = null;
        KorvuStorageManager.Reset();
        host.Dispose();
    }

    DesktopActivity StandIn => AndroidPlayer.StandIn!;

    /// <summary>
    /// Parses the file anew at each call, so it shows the calls made up to that moment. No file
    /// means nothing was recorded yet and gives an empty list. A JSON null becomes a C# null, not
    /// an empty text.
    /// </summary>
    List<(string method, string? argument)> Journal()
    {
        var path = StandIn.Journal.FilePath;
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Select(r => (r.GetProperty("method").GetString()!, r.GetProperty("argument").ValueKind == JsonValueKind.Null ? null : r.GetProperty("argument").GetString()))
            .ToList();
    }

    /// <summary>
    /// Only the arguments are kept, in call order; they name the effect or the duration.
    /// </summary>
    List<string?> Vibrations() => Journal().Where(c => c.method == "vibrate").Select(c => c.argument).ToList();

    /// <summary>
    /// Three forms appear: named effects from level 29, one-shot effects at 26 to 28, and a bare
    /// duration at 25. OnceStrong shows all three: EFFECT_HEAVY_CLICK, "oneShot 50 ms", "50 ms".
    /// Triple and DoubleWeak have no named effect and stay one-shot at 29. None makes no call.
    /// </summary>
    [Theory]
    [InlineData(29, VibrationType.OnceStrong, "EFFECT_HEAVY_CLICK")]
    [InlineData(27, VibrationType.OnceStrong, "oneShot 50 ms")]
    [InlineData(25, VibrationType.OnceStrong, "50 ms")]
    [InlineData(29, VibrationType.Triple, "oneShot 200 ms")]
    [InlineData(27, VibrationType.Triple, "oneShot 200 ms")]
    [InlineData(25, VibrationType.Triple, "200 ms")]
    [InlineData(30, VibrationType.Once, "EFFECT_CLICK")]
    [InlineData(29, VibrationType.OnceWeak, "EFFECT_TICK")]
    [InlineData(29, VibrationType.DoubleStrong, "EFFECT_DOUBLE_CLICK")]
    [InlineData(29, VibrationType.DoubleWeak, "oneShot 100 ms")]
    [InlineData(28, VibrationType.Once, "oneShot 20 ms")]
    [InlineData(26, VibrationType.DoubleStrong, "oneShot 80 ms")]
    [InlineData(25, VibrationType.OnceWeak, "10 ms")]
    [InlineData(29, VibrationType.None, null)]
    public void AVibrationTakesTheFormTheDevicesApiLevelHas(int apiLevel, VibrationType type, string? expected)
    {
        StandIn.ApiLevel = apiLevel;
        NativeUtils.PlayVibration(type);
        // Compares the whole list, so a second vibration for the same type would fail as well.
        Assert.Equal(expected is null ? Array.Empty<string?>() : new[] { expected }, Vibrations());
    }

    [Fact]
    public void TheVibrationSwitchIsReadWhenTheManagerStartsAndSavedWhenChanged()
    {
        // Reset does not erase what was saved: the manager created below still finds false, and so
        // has to have read it from storage.
        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, VibrationManager.VibrationTag, false);
        KorvuStorageManager.Reset();
        var manager = new GameObject("VibrationManager").AddComponent<VibrationManager>();
        Assert.False(manager.IsEnable);
        manager.PlayVibrationOnceStrong();
        manager.PlayVibration(VibrationType.Triple);
        Assert.Empty(Vibrations());
        // The settings dialog's test vibration does not ask the switch.
        NativeUtils.PlayVibrationOnce();
        Assert.Single(Vibrations());

        // Works at once as well as in storage: the next vibration is the second in the journal,
        // and after another Reset the saved value reads as true.
        manager.SaveEnable(true);
        manager.PlayVibrationOnceWeak();
        Assert.Equal(2, Vibrations().Count);
        KorvuStorageManager.Reset();
        Assert.True(KorvuStorageManager.Load<bool>(KorvuStorageFilename.Settings_Data, VibrationManager.VibrationTag));
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void ButtonsTogglesAndAnimationEventsVibrateByTheirTypeUnderTheSwitch()
    {
        var manager = new GameObject("VibrationManager").AddComponent<VibrationManager>();
        var buttonObject = new GameObject("Button");
        var button = buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<ButtonEventReceiver>().vibrationType = VibrationType.OnceStrong;
        var toggleObject = new GameObject("Toggle");
        var toggle = toggleObject.AddComponent<Toggle>();
        // Puts the toggle in a known off state without telling its listeners, so that setting it
        // on below is a real change and nothing vibrates beforehand.
        toggle.SetIsOnWithoutNotify(false);
        toggleObject.AddComponent<ToggleEventReceiver>().vibrationType = VibrationType.OnceWeak;
        var animation = new GameObject("Model").AddComponent<AnimationEventReceiver>();
        host.Step();

        button.Click();
        toggle.IsOn = true;
        toggle.IsOn = false;
        animation.OnAnimationEvent(new AnimationEvent(0f, AnimationEventReceiver.PlayVibrationTripleEvent));
        animation.OnAnimationEvent(new AnimationEvent(0f, AnimationEventReceiver.PlayVibrationDoubleStrongEvent));
        // Five actions give four entries. The click and the two animation events account for
        // three, so only one of the two toggle changes vibrates.
        Assert.Equal(new[] { "EFFECT_HEAVY_CLICK", "EFFECT_TICK", "oneShot 200 ms", "EFFECT_DOUBLE_CLICK" }, Vibrations());

        manager.SaveEnable(false);
        button.Click();
        animation.OnAnimationEvent(new AnimationEvent(0f, AnimationEventReceiver.PlayVibrationOnceEvent));
        // The count stays at 4: with the switch off, neither the click nor the animation event
        // adds an entry.
        Assert.Equal(4, Vibrations().Count);
    }

    [Fact]
    public void ASwitchThatCannotBeReadIsOneWarningAndVibrationStaysOn()
    {
        // A text stands where the manager expects a boolean, so reading the setting fails although
        // the key exists.
        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, VibrationManager.VibrationTag, "loud");
        KorvuStorageManager.Reset();
        var manager = new GameObject("VibrationManager").AddComponent<VibrationManager>();
        Assert.True(manager.IsEnable);
        Assert.StartsWith("VibrationManager: the setting Vibration cannot be read", Assert.Single(host.Warnings));
    }

    [Fact]
    public void WithoutAVibratorOrOffAndroidNothingVibrates()
    {
        StandIn.Faults = StandInFaults.Vibrator;
        NativeUtils.PlayVibrationTriple();
        // The fault is lifted before the platform changes, so each of the two calls has just one
        // reason to do nothing.
        StandIn.Faults = StandInFaults.None;
        Application.Platform = RuntimePlatform.WindowsPlayer;
        NativeUtils.PlayVibrationTriple();
        Application.Platform = RuntimePlatform.Android;
        Assert.Empty(Vibrations());
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void ScreenAndOrientationQueriesGoToTheActivity()
    {
        Assert.Equal(Screen.Width, NativeUtils.getWidth());
        Assert.Equal(Screen.Height, NativeUtils.getHeight());
        NativeUtils.forceOrientationLandscape();
        Assert.False(StandIn.Portrait);
        NativeUtils.forceOrientationPortrait();
        Assert.True(StandIn.Portrait);
        // Each query or command leaves exactly one row, in the order called; none is answered from
        // a remembered value.
        Assert.Equal(new[] { "getWidthPixels", "getHeightPixels", "forceOrientationLandscape", "forceOrientationPortrait" }, Journal().Select(c => c.method));
    }

    ShareManager Share() => new GameObject("ShareManager").AddComponent<ShareManager>();

    /// <summary>
    /// Writes a real, if tiny, PNG, because sharing a path without a file counts as a failure.
    /// </summary>
    string Picture()
    {
        var path = Path.Combine(host.DataDir, "ScreenShot.png");
        File.WriteAllBytes(path, new PixelImage(2, 2).EncodeToPNG());
        return path;
    }

    [Fact]
    public void ASharedPictureGoesToTheSystemsHandlerAsItsOnlyArgumentAndTheAnswerComesBackByName()
    {
        var share = Share();
        var launched = new List<string>();
        // Takes the place of starting a program. It records the program with its arguments, and
        // the number it returns plays the part of the exit code, where 0 is success.
        SystemHandler.Launcher = (program, args) =>
        {
            launched.Add(program + " | " + string.Join(" | ", args));
            return Task.FromResult(0);
        };
        var path = Picture();
        var heard = new List<bool>();
        share.ShareFacebook("my score; rm -rf ~", path, heard.Add);
        host.Step(2);
        // The joined text would show any additional argument. The message is absent, so its shell
        // characters never reach a command line.
        Assert.Equal(new[] { SystemHandler.HandlerProgram + " | " + path }, launched);
        Assert.Equal(new[] { true }, heard);
        var call = Journal().Single(c => c.method == "postTwitterOrFacebook");
        // The second network gets no message.
        Assert.Equal("{\"twitter\":false,\"message\":\"\",\"url\":\"\",\"imagePath\":" + JsonSerializer.Serialize(path) + "}", call.argument);
    }

    [Theory]
    [InlineData("exit 1")]
    [InlineData("throws")]
    [InlineData("no file")]
    [InlineData("told to fail")]
    public void AShareThatFailsIsOneWarningAndAFailedAnswer(string how)
    {
        var share = Share();
        // In the last two cases the launcher would report success, so their failure has to come
        // from the missing file or from the fault.
        SystemHandler.Launcher = how switch
        {
            "exit 1" => (_, _) => Task.FromResult(1),
            "throws" => (_, _) => Task.FromException<int>(new InvalidOperationException("no handler")),
            _ => (_, _) => Task.FromResult(0),
        };
        if (how == "told to fail") StandIn.Faults = StandInFaults.Share;
        var path = how == "no file" ? Path.Combine(host.DataDir, "missing.png") : Picture();
        var heard = new List<bool>();
        share.ShareTwitter("hi", path, heard.Add);
        host.Step(3);
        Assert.Equal(new[] { false }, heard);
        // A failure ordered through Faults is expected and gives no warning; the other three cases
        // give one each.
        Assert.Equal(how == "told to fail" ? 0 : 1, host.Warnings.Count);
    }

    /// <summary>
    /// The scheme decides. The https and mailto rows are opened; a file address, a script, an
    /// option, a bare path and an empty text are refused, each with one warning.
    /// </summary>
    [Theory]
    [InlineData("https://talvek.example/games/tofutower", true)]
    [InlineData("mailto:support@tofutower.example?subject=Hi&body=a%20b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void OnlyWebAndMailLinksGoToTheSystemsHandler(string url, bool opened)
    {
        var launched = new List<string>();
        SystemHandler.Launcher = (program, args) =>
        {
            launched.Add(string.Join(" | ", args));
            return Task.FromResult(0);
        };
        SystemHandler.OpenLink(url);
        // The link has to arrive as a single argument and unchanged, with its query and the %20
        // still encoded.
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), launched);
        Assert.Equal(opened ? 0 : 1, host.Warnings.Count);
    }

    [Fact]
    public void OnlyAnAnswerOfZeroIsASuccessfulShare()
    {
        var share = Share();
        var heard = new List<bool>();
        share.callback = heard.Add;
        // Calls the result method directly, without a share under way, so only the reading of the
        // text is tested: "1" and the empty text are failures, "0" is success.
        share.OnShareManagerResult("1");
        share.OnShareManagerResult("0");
        share.OnShareManagerResult("");
        Assert.Equal(new[] { false, true, false }, heard);
        // A method name the manager does not answer to is reported as not handled, even with the
        // argument that means success.
        Assert.False(share.ReceiveNativeMessage("ShareTwitter", "0"));
    }

    /// <summary>
    /// Started in frame 0, the order is 1:before, 1:capture, 2:after, 2:done. The first hook can
    /// hide things before the picture is taken, and the second brings them back before the callback
    /// runs.
    /// </summary>
    [Fact]
    public void AScreenshotIsTakenAtTheEndOfTheFrameAfterTheHidingAndTheCallbackFollowsAFrameLater()
    {
        var shots = new GameObject("ScreenShotManager").AddComponent<ScreenShotManager>();
        // Leaves an earlier file in place. ExistsScreenShot is already false right after the call,
        // so the old picture cannot be taken for the new one while the capture is pending.
        File.WriteAllText(ScreenShotManager.ImagePath, "old");
        var order = new List<string>();
        Screenshot.Capturer = path =>
        {
            order.Add(Time.FrameCount + ":capture");
            File.WriteAllBytes(path, new PixelImage(3, 2).EncodeToPNG());
        };
        int start = Time.FrameCount;
        shots.CaptureScreenShot(() => order.Add(Time.FrameCount + ":before"), () => order.Add(Time.FrameCount + ":after"),
            () => order.Add(Time.FrameCount + ":done"));
        Assert.False(shots.ExistsScreenShot);
        host.Step(4);
        Assert.Equal(new[] { $"{start + 1}:before", $"{start + 1}:capture", $"{start + 2}:after", $"{start + 2}:done" }, order);
        // The size of 3 by 2 belongs to the image the capturer wrote, which shows the texture was
        // loaded from that new file.
        Assert.Equal((3, 2), (shots.GetTexture()!.Width, shots.GetTexture()!.Height));
    }

    /// <summary>
    /// No capturer is set here, so the capture fails. The callback has to run all the same, or a
    /// caller waiting for it would hang.
    /// </summary>
    [Fact]
    public void WithoutAWindowTheCaptureIsOneWarningTheCallbackStillRunsAndTheDefaultPictureIsShown()
    {
        var shots = new GameObject("ScreenShotManager").AddComponent<ScreenShotManager>();
        shots.defaultScreenShotTexture = new PixelImage(1, 1);
        bool done = false;
        // Both hooks may be null; only the final callback matters to this test.
        shots.CaptureScreenShot(null, null, () => done = true);
        host.Step(4);
        Assert.True(done);
        Assert.False(shots.ExistsScreenShot);
        // The very same instance is returned, not a copy or an empty picture.
        Assert.Same(shots.defaultScreenShotTexture, shots.GetTexture());
        Assert.StartsWith("ScreenShotManager: the screen could not be captured", Assert.Single(host.Warnings));
    }
}
