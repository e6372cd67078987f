using System.Numerics;

namespace Tofu.Engine;

/// <summary>
/// The engine with no window, GPU, audio device or network: a fixed 1/60 s clock and scripted input.
/// Tests drive it as a player would — load a scene, step frames, tap, read state and the log.
/// </summary>
public sealed class HeadlessHost : IEngineBackend, IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    readonly List<(int frame, Action<HeadlessHost> act)> script = new();
    readonly bool[] keys = new bool[(int)KeyCode.Count];
    readonly HashSet<KeyCode> pressOnce = new();
    Vector2 pointer;
    bool pointerPlaced;
    bool pointerHeld, pointerDownPending, pointerUpPending, releaseNextFrame;
    float pendingScroll;
    // Space, Enter and a gamepad's A tap where the pointer is, as in the window.
    PointerTracker keyTaps;
    bool tapKeysHeld;
    bool ownsDataDir;

    public HeadlessHost(int width = 750, int height = 1334, string? dataDir = null, int seed = 1, DateTime? utcNow = null)
    {
        Debug.Clear();
        Screen.SetSize(width, height);
        Resources.ClearPrefabs();
        if (dataDir is null)
        {
            dataDir = Path.Combine(Path.GetTempPath(), "tofu-headless-" + Guid.NewGuid().ToString("N"));
            ownsDataDir = true;
        }
        DataDir = dataDir;
        Application.PersistentDataPath = dataDir;
        Random.InitState(seed);
        // No network either: a test that wants one says so.
        Application.InternetReachability = NetworkReachability.NotReachable;
        Clock = new ManualClock(utcNow ?? new DateTime(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc));
        Engine.Clock.Current = Clock;
        Runtime = new Runtime(this);
        Runtime.Backend = this;
        Screen.ResolutionRequested += OnResolutionRequested;
    }

    // Without a window the game's screen is simply the size it asks for.
    static void OnResolutionRequested(int width, int height, bool fullScreen) => Screen.SetSize(width, height);

    public Runtime Runtime { get; }
    public string DataDir { get; }
    public ManualClock Clock { get; }
    public bool CloseRequested => false;

    /// <summary>When true, the wall clock advances with the frames (1/60 s each).</summary>
    public bool ClockFollowsFrames { get; set; } = true;

    public int Frame => Runtime.FrameCount;

    /// <summary>Runs frames as fast as the CPU allows.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            RunScript();
            Runtime.Frame(FrameSeconds);
            if (ClockFollowsFrames) Clock.Advance(TimeSpan.FromTicks((long)(TimeSpan.TicksPerSecond / 60.0)));
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds));

    /// <summary>Steps until the condition holds; answers false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs <paramref name="act"/> just before the given frame number is played.</summary>
    public void At(int frame, Action<HeadlessHost> act) => script.Add((frame, act));

    /// <summary>Press in the next frame, release in the one after, at a screen point (origin bottom-left).</summary>
    public void Tap(Vector2 screenPosition)
    {
        pointer = screenPosition;
        pointerPlaced = true;
        pointerDownPending = true;
        releaseNextFrame = true;
    }

    /// <summary>Tap at the centre of the screen.</summary>
    public void Tap() => Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f));

    public void PointerDown(Vector2 screenPosition)
    {
        pointer = screenPosition;
        pointerPlaced = true;
        pointerDownPending = true;
        releaseNextFrame = false;
    }

    public void PointerMove(Vector2 screenPosition)
    {
        pointer = screenPosition;
        pointerPlaced = true;
    }

    public void PointerUp(Vector2? screenPosition = null)
    {
        if (screenPosition is { } p) pointer = p;
        pointerUpPending = true;
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> in the next frame, over a screen point (positive turns it away from the player).</summary>
    public void Scroll(Vector2 screenPosition, float notches)
    {
        pointer = screenPosition;
        pointerPlaced = true;
        pendingScroll += notches;
    }

    /// <summary>The key goes down in the next frame and up in the one after (Space, Enter and <see cref="KeyCode.GamepadA"/> tap, Escape and <see cref="KeyCode.GamepadB"/> are the back key).</summary>
    public void PressKey(KeyCode key) => pressOnce.Add(key);

    public void HoldKey(KeyCode key, bool held) => keys[(int)key] = held;

    public void PollInput(ref InputFrame frame, Span<bool> heldKeys)
    {
        if (pointerDownPending)
        {
            frame.pointerDown = true;
            pointerHeld = true;
            pointerDownPending = false;
        }
        else if (pointerUpPending || releaseNextFrame && pointerHeld)
        {
            frame.pointerUp = true;
            pointerHeld = false;
            pointerUpPending = false;
            releaseNextFrame = false;
        }
        frame.pointerHeld = pointerHeld;
        frame.pointerPosition = pointer;
        frame.scrollDelta = pendingScroll;
        pendingScroll = 0f;
        for (int i = 0; i < keys.Length; i++) heldKeys[i] = keys[i];
        // A pressed key is held for one frame, then released.
        if (pressedLastFrame.Count > 0) pressedLastFrame.Clear();
        foreach (var k in pressOnce)
        {
            heldKeys[(int)k] = true;
            pressedLastFrame.Add(k);
        }
        pressOnce.Clear();

        bool tapKeys = Input.AnyTapKey(heldKeys);
        if (keyTaps.IsPressing || !(frame.pointerDown || frame.pointerUp || pointerHeld))
        {
            var raw = new RawPointerState
            {
                position = pointer,
                insideGame = pointerPlaced,
                tapKeyPressed = tapKeys && !tapKeysHeld,
                tapKeyHeld = tapKeys,
            };
            keyTaps.Update(raw, new Vector2(Screen.Width, Screen.Height), ref frame);
        }
        tapKeysHeld = tapKeys;
    }

    readonly List<KeyCode> pressedLastFrame = new();

    public void Render(Runtime runtime) => runtime.RunOverlay();

    public void EndFrame(Runtime runtime) { }

    /// <summary>Every error line logged since the host started.</summary>
    public List<string> Errors => Debug.Messages(LogLevel.Error);

    public List<string> Warnings => Debug.Messages(LogLevel.Warning);

    void RunScript()
    {
        if (script.Count == 0) return;
        int next = Runtime.FrameCount + 1;
        for (int i = 0; i < script.Count; i++)
        {
            if (script[i].frame == next) script[i].act(this);
        }
        for (int i = script.Count - 1; i >= 0; i--)
        {
            if (script[i].frame <= next) script.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        Screen.ResolutionRequested -= OnResolutionRequested;
        Runtime.Dispose();
        Engine.Clock.Current = SystemClock.Instance;
        if (ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
