/*
 * Checks how PointerTracker turns raw mouse and tap-key state into pointer down, held and up flags
 * and a position. Each Step is one frame and starts from an empty InputFrame, so whatever carries
 * over between frames lives in the tracker, and the order of the calls matters.
 */
using System.Numerics;
using Tofu.Engine;
using Xunit;

namespace Tofu.Engine.Tests.Backend;

public class PointerTrackerTests
{
    static readonly Vector2 ScreenSize = new(600, 800);

    /// <summary>
    /// The tracker goes by ref so that its state lasts from one call to the next.
    /// </summary>
    static InputFrame Step(ref PointerTracker t, RawPointerState raw)
    {
        var f = default(InputFrame);
        t.Update(raw, ScreenSize, ref f);
        return f;
    }

    [Fact]
    public void AClickInsideIsAPressThenARelease_EvenWithinOneFrame()
    {
        var t = new PointerTracker();
        var at = new Vector2(100, 200);
        var down = Step(ref t, new RawPointerState { position = at, insideGame = true, mousePressed = true, mouseReleased = true });
        Assert.True(down.pointerDown);
        Assert.False(down.pointerUp); // the release waits a frame, so the game sees both
        var up = Step(ref t, new RawPointerState { position = at, insideGame = true });
        Assert.True(up.pointerUp);
        Assert.False(up.pointerHeld);
        Assert.Equal(at, up.pointerPosition);
    }

    [Fact]
    public void APressOnTheBarsIsNotATap()
    {
        var t = new PointerTracker();
        // The button is also held here, so a press that began outside must not turn into a hold
        // either.
        var f = Step(ref t, new RawPointerState { position = new Vector2(-50, 300), insideGame = false, mousePressed = true, mouseHeld = true });
        Assert.False(f.pointerDown);
        Assert.False(f.pointerHeld);
    }

    [Fact]
    public void TapKeysPressAtTheLastPointerPositionOrTheCentre()
    {
        var t = new PointerTracker();
        var first = Step(ref t, new RawPointerState { position = new Vector2(-10, -10), tapKeyPressed = true, tapKeyHeld = true });
        Assert.True(first.pointerDown);
        // The pointer has not yet been inside, so the press lands at the centre, (300, 400).
        Assert.Equal(ScreenSize / 2, first.pointerPosition);
        var held = Step(ref t, new RawPointerState { position = new Vector2(-10, -10), tapKeyHeld = true });
        Assert.True(held.pointerHeld);
        Assert.False(held.pointerDown);
        // An all-default state has no release flag for the key; the release follows from the key
        // no longer being held.
        Assert.True(Step(ref t, default).pointerUp);

        // Moving inside without pressing is enough to be remembered. The next position, x = 900 on
        // a 600-wide screen, is outside and gives way to (40, 60).
        Step(ref t, new RawPointerState { position = new Vector2(40, 60), insideGame = true });
        var second = Step(ref t, new RawPointerState { position = new Vector2(900, 60), tapKeyPressed = true, tapKeyHeld = true });
        Assert.Equal(new Vector2(40, 60), second.pointerPosition);
    }
}
