using System.Numerics;

namespace Tofu.Engine;

public enum KeyCode
{
    None = 0,
    Escape,
    Space,
    Return,
    KeypadEnter,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    /// <summary>A gamepad's bottom face button (A on most pads): a tap.</summary>
    GamepadA,
    /// <summary>A gamepad's right face button (B on most pads): the back key.</summary>
    GamepadB,
    Count,
}

/// <summary>What the host read from its devices for one frame, in game screen pixels (origin bottom-left).</summary>
public struct InputFrame
{
    public bool pointerDown;
    public bool pointerHeld;
    public bool pointerUp;
    public Vector2 pointerPosition;
    public float scrollDelta;
}

/// <summary>One element found under a screen point by the interface hit test.</summary>
public readonly record struct UiHit(Component Element, int Depth);

/// <summary>Implemented by the interface toolkit: lists raycast-target elements under a point, topmost first.</summary>
public interface IUiRaycaster
{
    void RaycastAll(Vector2 screenPosition, List<UiHit> results);
}

/// <summary>Pointer and keys as the game sees them in this frame.</summary>
public static class Input
{
    internal static InputFrame frame;
    internal static readonly bool[] keysHeld = new bool[(int)KeyCode.Count];
    internal static readonly bool[] keysDown = new bool[(int)KeyCode.Count];
    internal static readonly bool[] keysUp = new bool[(int)KeyCode.Count];

    public static bool GetMouseButtonDown(int button) => button == 0 && frame.pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && frame.pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && frame.pointerUp;
    public static Vector2 MousePosition => frame.pointerPosition;
    public static float ScrollDelta => frame.scrollDelta;

    public static bool GetKeyDown(KeyCode key) => keysDown[(int)key];
    public static bool GetKey(KeyCode key) => keysHeld[(int)key];
    public static bool GetKeyUp(KeyCode key) => keysUp[(int)key];

    /// <summary>The back key (Escape, or a gamepad's B) went down in this frame.</summary>
    public static bool BackKeyDown => keysDown[(int)KeyCode.Escape] || keysDown[(int)KeyCode.GamepadB];

    /// <summary>
    /// Takes this frame's back-key press for the caller: later readers in the frame see none. A
    /// system prompt over the game takes the back key this way, as a phone's does.
    /// </summary>
    public static void UseBackKey()
    {
        keysDown[(int)KeyCode.Escape] = false;
        keysDown[(int)KeyCode.GamepadB] = false;
    }

    /// <summary>Whether a key that taps (Space, Enter, a gamepad's A) is held in <paramref name="heldKeys"/>.</summary>
    public static bool AnyTapKey(ReadOnlySpan<bool> heldKeys) =>
        Held(heldKeys, KeyCode.Space) || Held(heldKeys, KeyCode.Return) || Held(heldKeys, KeyCode.KeypadEnter) || Held(heldKeys, KeyCode.GamepadA);

    static bool Held(ReadOnlySpan<bool> keys, KeyCode key) => (int)key < keys.Length && keys[(int)key];

    /// <summary>The interface hit test, set by the toolkit when a canvas exists.</summary>
    public static IUiRaycaster? Raycaster { get; set; }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every raycast target under the point.</summary>
    public static void RaycastUI(Vector2 screenPosition, List<UiHit> results)
    {
        results.Clear();
        Raycaster?.RaycastAll(screenPosition, results);
    }

    /// <summary>Whether any interface element is under the point.</summary>
    public static bool IsPointerOverUI(Vector2 screenPosition)
    {
        hitScratch.Clear();
        Raycaster?.RaycastAll(screenPosition, hitScratch);
        return hitScratch.Count > 0;
    }

    static readonly List<UiHit> hitScratch = new();

    internal static void Apply(in InputFrame next, ReadOnlySpan<bool> heldKeys)
    {
        frame = next;
        for (int i = 0; i < keysHeld.Length; i++)
        {
            bool now = i < heldKeys.Length && heldKeys[i];
            keysDown[i] = now && !keysHeld[i];
            keysUp[i] = !now && keysHeld[i];
            keysHeld[i] = now;
        }
    }

    internal static void Reset()
    {
        frame = default;
        Array.Clear(keysHeld);
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        Raycaster = null;
    }
}

/// <summary>The game's screen in pixels: the letterboxed area the game draws into.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 750;
    public static int Height { get; internal set; } = 1334;
    public static float Dpi { get; internal set; } = 96f;
    public static bool FullScreen { get; set; }

    /// <summary>
    /// Moves the whole picture by this many screen pixels (x right, y up) without moving what the
    /// game sees: the desktop's stand-in for a phone shaking in the hand.
    /// </summary>
    public static Vector2 PictureOffset { get; set; }

    /// <summary>Asks the host for a render size; the desktop host keeps the window and lowers its render scale.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        ResolutionRequested?.Invoke(width, height, fullScreen);
    }

    public static event Action<int, int, bool>? ResolutionRequested;

    /// <summary>Set by the host when the game's screen changes size.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
