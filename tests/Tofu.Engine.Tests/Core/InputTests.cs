/*
 * Drives a HeadlessHost with scripted keys and checks what a behaviour reads from Input in its
 * Update. The Watcher adds one entry per stepped frame, so an index into its list is a frame
 * number and the last entry is the newest frame.
 */
using System.Numerics;
using Tofu.Engine;
using Xunit;

namespace Tofu.Engine.Tests.Core;

/// <summary>Scripted keys of the headless host as the game reads them: tap keys press the pointer, B is the back key.</summary>
public sealed class InputTests
{
    /// <summary>What the game saw in each frame while a behaviour watched the input.</summary>
    sealed class Watcher : Behaviour
    {
        public readonly List<(bool down, bool held, bool up, Vector2 at, bool back)> frames = new();

        protected internal override void Update() =>
            frames.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), Input.MousePosition, Input.BackKeyDown));
    }

    [Theory]
    [InlineData(KeyCode.GamepadA)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Return)]
    public void ATapKeyPressesThePointerWhereItLastWasOrAtTheCentreThenReleasesIt(KeyCode key)
    {
        using var host = new HeadlessHost(600, 800);
        var watcher = new GameObject("Watcher").AddComponent<Watcher>();
        // An idle frame fills entry 0, so the press lands in entry 1, the release in entry 2 and
        // rest in entry 3.
        host.Step();
        host.PressKey(key);
        host.Step(3);
        // No pointer has moved yet, so the press falls at the centre of the 600 by 800 screen,
        // (300, 400).
        Assert.Equal((true, true, false, new Vector2(300, 400), false), watcher.frames[1]);
        Assert.Equal((false, false, true), (watcher.frames[2].down, watcher.frames[2].held, watcher.frames[2].up));
        Assert.False(watcher.frames[3].down || watcher.frames[3].held || watcher.frames[3].up);

        host.PointerMove(new Vector2(100, 120));
        host.PressKey(key);
        host.Step();
        Assert.Equal((true, new Vector2(100, 120)), (watcher.frames[^1].down, watcher.frames[^1].at));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void GamepadBIsTheBackKeyAndTakingTheBackKeyTakesItToo()
    {
        using var host = new HeadlessHost();
        var watcher = new GameObject("Watcher").AddComponent<Watcher>();
        host.PressKey(KeyCode.GamepadB);
        host.Step();
        Assert.True(watcher.frames[^1].back);
        Assert.False(watcher.frames[^1].down); // B is no tap
        host.Step(); // released

        // Stays null if the handler never sees the key, and Assert.False fails on null, so the
        // test can't pass without the key being taken.
        bool? seenAfterTaking = null;
        // InputRead is raised before the behaviours update, so a key taken here is already gone
        // when the Watcher looks.
        host.Runtime.InputRead += () =>
        {
            if (!Input.BackKeyDown) return;
            Input.UseBackKey();
            seenAfterTaking = Input.BackKeyDown;
        };
        host.PressKey(KeyCode.GamepadB);
        host.Step();
        Assert.False(seenAfterTaking);
        Assert.False(watcher.frames[^1].back);
    }
}
