/*
 * Pins how the game behaves while its window is being opened, without opening one. The display
 * probe gets its answers and its sleeping from delegates, and raylib's log lines are fed by hand
 * to RaylibLog.Handle, which returns a reason when a line is fatal for the opening and null
 * otherwise. That reason then goes to RaylibBackend.Failure, which builds the message for the
 * player. The log tests share the static Debug log, so each clears it before writing. The last
 * test runs the real picture warm-up over temporary SVG files.
 */
using Raylib_cs;
using Tofu.Engine;
using Xunit;

namespace Tofu.Engine.Tests.Backend;

public class WindowStartTests
{
    [Theory]
    // Answers of successive tries (null: no X library to ask), what the probe says, the waits between tries.
    [InlineData(new[] { 1 }, true, new int[0])]
    [InlineData(new[] { 0, 0, 1 }, true, new[] { 100, 200 })]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, false, new[] { 100, 200, 400, 800 })]
    [InlineData(new[] { -1 }, true, new int[0])]
    public void ADisplayThatIsSlowToAnswerGetsAShortRetry(int[] answers, bool opens, int[] waits)
    {
        // The lambda maps 1 to true, 0 to false and anything else to null, and moves one answer on
        // per try. With 0, 0, 1 the waits are 100 and 200 before the third try succeeds; five
        // refusals give only four waits, as none follows the last try.
        int tries = 0;
        var slept = new List<int>();
        // Passing slept.Add as the sleep records the waits instead of spending them, so the test
        // takes no real time.
        bool ok = DisplayProbe.CanOpen(":9", () => answers[tries++] switch { 1 => true, 0 => false, _ => null }, slept.Add, out var why);
        Assert.Equal(opens, ok);
        Assert.Equal(waits, slept);
        Assert.Equal(answers.Length, tries);
        if (!opens) Assert.Equal("display ':9' cannot be opened", why);
    }

    [Fact]
    public void NoDisplayVariableIsReportedWithoutTrying()
    {
        // The probe throws if it is called, so the refusal has to come from the missing name
        // alone.
        Assert.False(DisplayProbe.CanOpen(null, () => throw new InvalidOperationException("must not try"), _ => { }, out var why));
        Assert.Equal("DISPLAY is not set", why);
    }

    [Fact]
    public void AWindowLibraryFailureEndsWithTheLibrarysReasonAndNothingElse()
    {
        Debug.Clear();
        string? reason = null;
        using (RaylibLog.WatchWindowOpening(_ => { }))
        {
            // An error that is not yet fatal returns null, but its description is kept and becomes
            // the reason when the fatal line follows.
            Assert.Null(RaylibLog.Handle(TraceLogLevel.Warning, "GLFW: Error: 65550 Description: X11: Failed to open display :51"));
            reason = RaylibLog.Handle(TraceLogLevel.Warning, "GLFW: Failed to initialize GLFW");
        }
        Assert.Equal("X11: Failed to open display :51", reason);
        // The prefix check ends at the opening quote, so the display name that follows is left
        // open.
        var failure = RaylibBackend.Failure(reason!);
        Assert.True(failure.DisplayUnreachable);
        Assert.StartsWith("The game window needs a display: display '", failure.Message);
        Assert.Contains("(X11: Failed to open display :51)", failure.Message);
        Assert.EndsWith("Run it under xvfb-run or use --headless.", failure.Message);

        // A fresh watch with no earlier error has only the fatal line to give, so that line itself
        // is the reason; nothing carries over from the watch before.
        Assert.Equal("GLFW: Failed to initialize Window", ReasonOf("GLFW: Failed to initialize Window"));
        failure = RaylibBackend.Failure("GLX: No GLXFBConfigs returned");
        Assert.False(failure.DisplayUnreachable);
        Assert.Contains("could not be opened (GLX: No GLXFBConfigs returned)", failure.Message);
    }

    [Fact]
    public void ComplaintsWhileTheWindowOpensAreHeldUntilItIsOpen()
    {
        Debug.Clear();
        using (RaylibLog.WatchWindowOpening(_ => { }))
        {
            Assert.Null(RaylibLog.Handle(TraceLogLevel.Warning, "GLFW: Error: 65544 Description: X11: some passing trouble"));
            Assert.Null(RaylibLog.Handle(TraceLogLevel.Warning, "TEXTURE: something odd"));
            Assert.Empty(Debug.Messages(LogLevel.Warning));
        }
        // Ending the watch releases the held lines in the order they came, each with the raylib
        // prefix.
        Assert.Equal(new[] { "raylib: GLFW: Error: 65544 Description: X11: some passing trouble", "raylib: TEXTURE: something odd" },
            Debug.Messages(LogLevel.Warning));
        // Outside the window's start, the same fatal words are only a warning.
        Assert.Null(RaylibLog.Handle(TraceLogLevel.Warning, "GLFW: Failed to initialize GLFW"));
    }

    [Fact]
    public void TheLibrarysWarningsAndErrorsAreTheGamesUnlessItSpeaksForItself()
    {
        Debug.Clear();
        RaylibLog.Handle(TraceLogLevel.Warning, "FONT: glyph missing");
        RaylibLog.Handle(TraceLogLevel.Error, "SHADER: failed to compile");
        // Lines handled inside this scope must not reach the Debug log, so the lists below hold
        // only the two from before it.
        using (RaylibLog.Quiet())
        {
            RaylibLog.Handle(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device");
            RaylibLog.Handle(TraceLogLevel.Error, "AUDIO: Failed to initialize context");
        }
        Assert.Equal(new[] { "raylib: FONT: glyph missing" }, Debug.Messages(LogLevel.Warning));
        Assert.Equal(new[] { "raylib: SHADER: failed to compile" }, Debug.Messages(LogLevel.Error));
        Debug.Clear();
    }

    [Fact]
    public void TheWarmUpTakesTurnsWithDrawingAndSkipsWhatItCannotDraw()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tofu-warm-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var good = Path.Combine(dir, "good.svg");
            File.WriteAllText(good, "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10'><rect width='20' height='10' fill='#F00'/></svg>");
            var broken = Path.Combine(dir, "broken.svg");
            File.WriteAllText(broken, "<svg");
            // The first list is needed at the start, the second is extra. The broken and the
            // missing file add nothing to Drawn, and they must not keep WaitForNeeded from
            // returning.
            var warm = RasterWarmUp.StartFiles(new[] { good, broken, Path.Combine(dir, "missing.svg") }, new[] { good, good });
            warm.WaitForNeeded();
            Assert.Equal(1, warm.Drawn);
            // The others wait to be allowed, and then for drawing to let go of the library.
            warm.BeginDrawing();
            // Allowed only after BeginDrawing; the other way round an extra could be drawn before
            // the count is checked.
            warm.AllowExtras();
            // Gives the warm-up time to break the rule; without the pause the count could still be
            // 1 by luck.
            Thread.Sleep(200);
            Assert.Equal(1, warm.Drawn);
            warm.EndDrawing();
            Assert.True(SpinWait.SpinUntil(() => warm.Finished, 10_000));
            // One needed picture and two extras: the same path listed twice is drawn and counted
            // twice.
            Assert.Equal(3, warm.Drawn);

            // A long queue lets Stop arrive while work remains. The upper bound of 1000 is one
            // below the full 1001, so at least one extra must be left undrawn.
            var stopped = RasterWarmUp.StartFiles(new[] { good }, Enumerable.Repeat(good, 1000).ToArray());
            stopped.WaitForNeeded();
            stopped.AllowExtras();
            stopped.Stop();
            Assert.True(stopped.Finished);
            Assert.InRange(stopped.Drawn, 1, 1000);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    static string? ReasonOf(string fatal)
    {
        using (RaylibLog.WatchWindowOpening(_ => { }))
            return RaylibLog.Handle(TraceLogLevel.Warning, fatal);
    }
}
