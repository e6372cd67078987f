using System.Numerics;

namespace Tofu.Engine;

/// <summary>What the devices say this frame, already mapped into game-screen pixels.</summary>
public struct RawPointerState
{
    public Vector2 position;
    public bool insideGame;
    public bool mousePressed, mouseHeld, mouseReleased;
    /// <summary>Space or Enter (without Alt), or a gamepad's A, went down or is held.</summary>
    public bool tapKeyPressed, tapKeyHeld;
}

/// <summary>
/// Turns mouse and tap keys into the game's one pointer. A press only counts when it starts
/// inside the game's area (not on the bars); a key tap presses where the mouse last was in the
/// game, or at the centre; the pointer is released when the button or key that pressed it is.
/// </summary>
public struct PointerTracker
{
    enum Source : byte { None, Mouse, Key }

    Source source;
    Vector2 lastInside;
    bool hasLastInside;

    /// <summary>A press by the mouse or a key is still held.</summary>
    public readonly bool IsPressing => source != Source.None;

    public void Update(in RawPointerState raw, Vector2 screenSize, ref InputFrame frame)
    {
        if (raw.insideGame)
        {
            lastInside = raw.position;
            hasLastInside = true;
        }
        frame.pointerPosition = raw.position;
        switch (source)
        {
            case Source.None:
                if (raw.mousePressed && raw.insideGame)
                {
                    source = Source.Mouse;
                    frame.pointerDown = true;
                    frame.pointerHeld = true;
                }
                else if (raw.tapKeyPressed)
                {
                    source = Source.Key;
                    frame.pointerDown = true;
                    frame.pointerHeld = true;
                    frame.pointerPosition = hasLastInside ? lastInside : screenSize * 0.5f;
                }
                break;
            case Source.Mouse:
                frame.pointerHeld = true;
                if (!raw.mouseHeld) Release(ref frame);
                break;
            case Source.Key:
                frame.pointerHeld = true;
                frame.pointerPosition = hasLastInside ? lastInside : screenSize * 0.5f;
                if (!raw.tapKeyHeld) Release(ref frame);
                break;
        }
    }

    void Release(ref InputFrame frame)
    {
        // A press and release within one frame is released in the next, so the game sees both.
        frame.pointerUp = true;
        frame.pointerHeld = false;
        source = Source.None;
    }
}
