using System.Numerics;
using Raylib_cs;

namespace Tofu.Engine;

/// <summary>How the window host starts.</summary>
public sealed class WindowOptions
{
    public int width = 450;
    public int height = 800;
    public string title = "Tofu Tower";
    /// <summary>Start in full screen when the player left it so (ignored when a size is asked for).</summary>
    public bool restoreFullScreen = true;
    /// <summary>The game's own font folder, searched before the system's.</summary>
    public string? fontFolder;
    /// <summary>Language code, for which Chinese-character font to prefer.</summary>
    public string? language;
    /// <summary>
    /// Pictures (resource paths) the first frames show: parsed and drawn once on a worker while the
    /// window opens, so their first use costs little; the first frame waits for them.
    /// </summary>
    public IReadOnlyList<string> warmUpPictures = Array.Empty<string>();
    /// <summary>A resource folder whose other pictures the worker goes on with once the window is open.</summary>
    public string? warmUpFolder;
    /// <summary>
    /// Ends the process when the window library fails in a way it cannot return from (it would
    /// crash): it cannot try again in this process either, so a host that wants another try
    /// starts itself anew. The default writes the message to standard error and exits with code 1.
    /// </summary>
    public Action<WindowFailure> exitOnWindowFailure = failure =>
    {
        Console.Error.WriteLine(failure.Message);
        Environment.Exit(1);
    };
}

/// <summary>Why the window could not be opened; <see cref="DisplayUnreachable"/> failures may pass when tried again.</summary>
public readonly record struct WindowFailure(string Message, bool DisplayUnreachable);

/// <summary>
/// The windowed backend: a resizable portrait window with the game letterboxed inside,
/// mouse/touch and keys as the game's pointer and keys, focus as application pause, and
/// the frame drawn by <see cref="FramePainter"/>.
/// </summary>
public sealed class RaylibBackend : IEngineBackend, IDisposable
{
    public const string FullScreenPrefKey = "Desktop.FullScreen";
    const int WarmUpExtrasAfterFrames = 3;

    static readonly KeyboardKey[] keyMap = BuildKeyMap();
    /// <summary>Gamepads the window library tells apart; any of them may tap and go back.</summary>
    const int GamepadSlots = 4;
    /// <summary>Lowest render scale the game may ask for: a quarter of the window's pixels on each side.</summary>
    const float MinRenderScale = 0.25f;

    readonly FramePainter painter;
    PointerTracker pointer;
    GameViewport viewport;
    int windowW, windowH;
    // The game's pixels per window pixel: below 1 the game draws into a smaller picture that is
    // stretched over its area, as a phone does with a lowered resolution.
    float renderScale = 1f;
    RenderTexture2D target;
    bool focused = true;
    bool disposed;
    string? screenshotPath;
    // Until it is done, drawing and the warm-up take turns with the vector library.
    RasterWarmUp? warmUp;
    int framesDrawn;

    public RaylibBackend(WindowOptions options)
    {
        NativeHeap.KeepLargeBlocksApart();
        // What needs no window is done on workers while the window opens.
        FontDiscovery.Prefetch(options.fontFolder);
        warmUp = RasterWarmUp.Start(options.warmUpPictures, options.warmUpFolder);
        RaylibLog.Install();
        // Without a display the window library crashes the process instead of failing, so ask first.
        if (OperatingSystem.IsLinux() && !DisplayProbe.CanOpen(out var why))
            throw new InvalidOperationException(NoDisplayMessage(why));
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // The display can still go between that check and the library's own connection.
        using (RaylibLog.WatchWindowOpening(reason => options.exitOnWindowFailure(Failure(reason))))
            Raylib.InitWindow(Math.Max(160, options.width), Math.Max(160, options.height), options.title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The game window could not be opened (is there a display? Use --headless without one).");
        Raylib.SetWindowMinSize(160, 284);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(Math.Max(1, Application.TargetFrameRate));
        painter = new FramePainter(options.fontFolder, options.language);
        UpdateViewport(force: true);
        if (options.restoreFullScreen && PlayerPrefs.GetInt(FullScreenPrefKey) == 1) SetFullScreen(true, remember: false);
        Screen.ResolutionRequested += OnResolutionRequested;
        Screenshot.Capturer = ScreenCapture.SaveWindowPng;
    }

    static string NoDisplayMessage(string why) => $"The game window needs a display: {why}. Run it under xvfb-run or use --headless.";

    /// <summary>A window the library failed to open, in the no-display words when the display was the cause.</summary>
    internal static WindowFailure Failure(string reason)
    {
        bool display = reason.Contains("display", StringComparison.OrdinalIgnoreCase);
        return new WindowFailure(display
                ? NoDisplayMessage($"display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened ({reason.TrimEnd('.')})")
                : $"The game window could not be opened ({reason.TrimEnd('.')}). Use --headless to run without a window.",
            display);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The game's area in the window.</summary>
    public GameViewport Viewport => viewport;

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Raised after full screen is switched on or off.</summary>
    public event Action<bool>? FullScreenChanged;

    /// <summary>False while the window is in the background or minimised (the game is paused then).</summary>
    public bool IsFocused => focused;

    public FramePainter Painter => painter;

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    public bool ScreenshotPending => screenshotPath is not null;

    public void ToggleFullScreen() => SetFullScreen(!IsFullScreen, remember: true);

    public void SetFullScreen(bool on, bool remember)
    {
        if (on != IsFullScreen) Raylib.ToggleBorderlessWindowed();
        Screen.FullScreen = IsFullScreen;
        if (remember)
        {
            PlayerPrefs.SetInt(FullScreenPrefKey, IsFullScreen ? 1 : 0);
            PlayerPrefs.TrySave(); // a read-only data folder must not end the game at F11
        }
        UpdateViewport(force: false);
        FullScreenChanged?.Invoke(IsFullScreen);
    }

    /// <summary>The game's pixels per window pixel (1 unless the game lowered its resolution).</summary>
    public float RenderScale => renderScale;

    /// <summary>
    /// The game asks for a screen size: the window keeps the size the player gave it, and the game
    /// draws at the asked share of it. Full screen stays the player's choice (F11).
    /// </summary>
    void OnResolutionRequested(int w, int h, bool fullScreen)
    {
        _ = fullScreen;
        if (viewport.Width <= 0 || viewport.Height <= 0) return;
        float asked = MathF.Max(w / (float)viewport.Width, h / (float)viewport.Height);
        if (!float.IsFinite(asked)) return;
        float scale = Math.Clamp(asked, MinRenderScale, 1f);
        if (MathF.Abs(scale - renderScale) < 1e-4f) return;
        renderScale = scale;
        Debug.Log(FormattableString.Invariant($"Render scale {scale:0.###}: the game draws {ScaledSize(viewport.Width)}x{ScaledSize(viewport.Height)} of {viewport.Width}x{viewport.Height} window pixels"));
        UpdateViewport(force: true);
    }

    int ScaledSize(int windowPixels) => Math.Max(1, (int)MathF.Round(windowPixels * renderScale));

    void UpdateViewport(bool force)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (!force && w == windowW && h == windowH) return;
        windowW = w;
        windowH = h;
        var vp = Letterbox.Fit(w, h);
        int gameW = ScaledSize(vp.Width), gameH = ScaledSize(vp.Height);
        bool scaleChanged = gameW != Screen.Width || gameH != Screen.Height || force;
        viewport = vp;
        Screen.SetSize(gameW, gameH);
        if (scaleChanged) painter.OnScreenResized();
    }

    bool Scaled => renderScale < 1f;

    /// <summary>The picture the game draws into while its resolution is lowered, made again when its size changes.</summary>
    void EnsureTarget()
    {
        int w = Screen.Width, h = Screen.Height;
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Paints the frame, into the smaller picture first when the resolution is lowered.</summary>
    void PaintFrame(Runtime runtime, bool runOverlayDrawers)
    {
        if (!Scaled)
        {
            painter.Paint(runtime, viewport, windowW, windowH, runOverlayDrawers);
            return;
        }
        EnsureTarget();
        int w = target.Texture.Width, h = target.Texture.Height;
        Raylib.BeginTextureMode(target);
        painter.Paint(runtime, new GameViewport(0, 0, w, h), w, h, runOverlayDrawers);
        Raylib.EndTextureMode();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // A drawn picture is upside down in its texture. It holds premultiplied colour.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h),
            new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    public void PollInput(ref InputFrame frame, Span<bool> heldKeys)
    {
        UpdateViewport(force: false);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enterPressed = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || alt && enterPressed) ToggleFullScreen();

        var mouse = Raylib.GetMousePosition();
        bool touch = Raylib.GetTouchPointCount() > 0;
        if (touch) mouse = Raylib.GetTouchPosition(0);
        ReadGamepads(out bool padA, out bool padAPressed, out bool padB);
        var raw = new RawPointerState
        {
            position = Letterbox.WindowToGame(mouse, viewport) * renderScale,
            insideGame = viewport.Contains(mouse),
            mousePressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || touch,
            tapKeyPressed = !alt && (Raylib.IsKeyPressed(KeyboardKey.Space) || enterPressed) || padAPressed,
            tapKeyHeld = Raylib.IsKeyDown(KeyboardKey.Space) || Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter) || padA,
        };
        pointer.Update(raw, new Vector2(Screen.Width, Screen.Height), ref frame);
        frame.scrollDelta = Raylib.GetMouseWheelMove();

        for (int i = 1; i < keyMap.Length && i < heldKeys.Length; i++)
            if (keyMap[i] != KeyboardKey.Null) heldKeys[i] = Raylib.IsKeyDown(keyMap[i]);
        heldKeys[(int)KeyCode.GamepadA] = padA;
        heldKeys[(int)KeyCode.GamepadB] = padB;
    }

    /// <summary>A (bottom face) and B (right face) of every connected gamepad, in the library's common layout.</summary>
    static void ReadGamepads(out bool aHeld, out bool aPressed, out bool bHeld)
    {
        aHeld = aPressed = bHeld = false;
        for (int g = 0; g < GamepadSlots; g++)
        {
            if (!Raylib.IsGamepadAvailable(g)) continue;
            aHeld |= Raylib.IsGamepadButtonDown(g, GamepadButton.RightFaceDown);
            aPressed |= Raylib.IsGamepadButtonPressed(g, GamepadButton.RightFaceDown);
            bHeld |= Raylib.IsGamepadButtonDown(g, GamepadButton.RightFaceRight);
        }
    }

    /// <summary>
    /// Checks the window's focus; losing it pauses the game as a phone going to the background
    /// does, regaining it resumes. Returns whether the game should run this frame.
    /// </summary>
    public bool UpdateFocus(Runtime runtime)
    {
        bool now = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (now != focused)
        {
            focused = now;
            Application.IsFocused = now;
            runtime.SetApplicationPaused(!now);
        }
        return focused;
    }

    public void Render(Runtime runtime) => Paint(runtime, runOverlayDrawers: true);

    /// <summary>Draws the scene as it stands without running the game (while paused).</summary>
    public void RenderStill(Runtime runtime)
    {
        UpdateViewport(force: false);
        Paint(runtime, runOverlayDrawers: false);
        Raylib.EndDrawing();
    }

    void Paint(Runtime runtime, bool runOverlayDrawers)
    {
        var w = BeginPictures();
        try
        {
            Raylib.BeginDrawing();
            PaintFrame(runtime, runOverlayDrawers);
            Capture();
        }
        finally
        {
            w?.EndDrawing();
        }
    }

    public void EndFrame(Runtime runtime)
    {
        AudioDevice.Current.Update();
        Raylib.EndDrawing();
    }

    /// <summary>The warm-up, while it runs, holding it off the vector library; null once it is done.</summary>
    RasterWarmUp? BeginPictures()
    {
        var w = warmUp;
        if (w is null) return null;
        if (framesDrawn == 0) w.WaitForNeeded();
        // The other pictures wait until the first screen is up: opening the window and drawing
        // the first frames want the processor more.
        if (++framesDrawn == WarmUpExtrasAfterFrames) w.AllowExtras();
        if (w.Finished)
        {
            warmUp = null;
            return null;
        }
        w.BeginDrawing();
        return w;
    }

    void Capture()
    {
        var path = screenshotPath;
        if (path is null) return;
        screenshotPath = null;
        try
        {
            ScreenCapture.SaveWindowPng(path);
            Debug.Log("Screenshot saved: " + path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Screenshot '{path}' could not be written: {ex.Message}");
        }
    }

    static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)KeyCode.Count];
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.KeypadEnter] = KeyboardKey.KpEnter;
        for (int i = 0; i < 12; i++) map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        for (int i = 0; i < 26; i++) map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        return map;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Screen.ResolutionRequested -= OnResolutionRequested;
        Screenshot.Capturer = null;
        warmUp?.Stop();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        painter.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>Checks that an X display can be opened, the way the window library will try to.</summary>
internal static partial class DisplayProbe
{
    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Waits before each further try; a display server that is just starting or busy gets about 1.5 s.</summary>
    static readonly int[] retryDelaysMs = { 100, 200, 400, 800 };

    public static bool CanOpen(out string why) => CanOpen(Environment.GetEnvironmentVariable("DISPLAY"), TryOpen, Thread.Sleep, out why);

    /// <summary>Asks <paramref name="tryOpen"/> until it answers yes or the retries are used up.</summary>
    internal static bool CanOpen(string? display, Func<bool?> tryOpen, Action<int> sleep, out string why)
    {
        why = "";
        if (string.IsNullOrEmpty(display))
        {
            why = "DISPLAY is not set";
            return false;
        }
        for (int attempt = 0; ; attempt++)
        {
            // null: no X library to ask, so the window library tries and reports.
            var open = tryOpen();
            if (open != false) return true;
            if (attempt == retryDelaysMs.Length) break;
            sleep(retryDelaysMs[attempt]);
        }
        why = $"display '{display}' cannot be opened";
        return false;
    }

    static bool? TryOpen()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}

/// <summary>Saves what the window shows.</summary>
public static unsafe class ScreenCapture
{
    /// <summary>The window's current back buffer as a PNG, written atomically.</summary>
    public static void SaveWindowPng(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null) throw new IOException("the screen could not be read");
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int n = image.Width * image.Height * 4;
            var rgba = new byte[n];
            new ReadOnlySpan<byte>(image.Data, n).CopyTo(rgba);
            var png = SkiaRaster.EncodePng(image.Width, image.Height, rgba);
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllBytes(full, png);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
