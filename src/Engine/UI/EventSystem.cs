using System.Numerics;

namespace Tofu.Engine;

/// <summary>The pointer as an interface element sees it during one press.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public float scrollDelta;

    /// <summary>The topmost raycast target under the pointer now.</summary>
    public GameObject? pointerEnter;

    /// <summary>The element that took the press (its down or click handler); null once a drag took over.</summary>
    public GameObject? pointerPress;

    /// <summary>The raycast target first hit by the press.</summary>
    public GameObject? rawPointerPress;

    /// <summary>The element that will receive drags from this press.</summary>
    public GameObject? pointerDrag;

    public bool dragging;

    /// <summary>A release on the pressed element clicks it; turned off when a drag begins.</summary>
    public bool eligibleForClick;

    public bool used;

    /// <summary>Whether a drag waits for the threshold; sliders turn it off to follow the pointer at once.</summary>
    public bool useDragThreshold = true;

    public void Use() => used = true;

    internal void ResetPress()
    {
        pointerPress = null;
        rawPointerPress = null;
        pointerDrag = null;
        dragging = false;
        eligibleForClick = false;
        used = false;
        useDragThreshold = true;
        delta = Vector2.Zero;
    }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// Routes the pointer to interface elements once per frame, right after input is read and
/// before any Update: presses go to the topmost raycast target (or the nearest parent that
/// handles them), a click needs the press and the release on the same element, and a press
/// that travels past <see cref="DragThreshold"/> becomes a drag of the nearest element that
/// drags (a scroll view, a slider) and no longer clicks. It is also the hit test behind
/// <see cref="Input.RaycastUI"/>.
/// </summary>
public sealed class EventSystem : IUiRaycaster
{
    static EventSystem? current;

    readonly Runtime runtime;
    readonly PointerEventData pointer = new();
    readonly List<UiHit> hits = new(16);
    bool pressActive;
    Vector2 lastPosition;
    GameObject? hovered;
    int lastProcessedFrame = -1;

    EventSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The event system of the running engine; null before the first canvas is enabled.</summary>
    public static EventSystem? Current => current is not null && current.runtime == Runtime.CurrentOrNull ? current : null;

    /// <summary>
    /// A press moving less than this stays a tap. In pixels of the 1334-pixel-high reference screen,
    /// scaled with the game screen so that a small window and a large one feel the same.
    /// </summary>
    public static float DragThreshold { get; set; } = 10f;

    static float ThresholdPixels => MathF.Max(2f, DragThreshold * Screen.Height / 1334f);

    /// <summary>When false the interface ignores the pointer (transitions block input this way).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pointer's state for the current press.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>Whether a press is being tracked (held since it went down on the interface or elsewhere).</summary>
    public bool IsPressActive => pressActive;

    /// <summary>Whether the pointer is over a raycast target now.</summary>
    public bool IsPointerOverGameObject() => Input.IsPointerOverUI(Input.MousePosition);

    /// <summary>Makes sure the running engine has an event system hooked to its frame and to the hit test.</summary>
    public static EventSystem Attach()
    {
        var rt = Runtime.Current;
        if (current is null || current.runtime != rt)
        {
            current = new EventSystem(rt);
            rt.InputRead += current.Process;
        }
        Input.Raycaster = current;
        return current;
    }

    public void RaycastAll(Vector2 screenPosition, List<UiHit> results) => UiDrawList.Raycast(screenPosition, results);

    /// <summary>One frame of pointer routing; the engine calls it after reading input.</summary>
    internal void Process()
    {
        if (lastProcessedFrame == runtime.FrameCount) return;
        lastProcessedFrame = runtime.FrameCount;
        if (Input.Raycaster is null) Input.Raycaster = this;
        if (!Enabled)
        {
            if (pressActive) CancelPress();
            return;
        }
        UiLayout.RebuildAll();

        var pos = Input.MousePosition;
        UiDrawList.Raycast(pos, hits);
        var top = hits.Count > 0 ? hits[0].Element.GameObject : null;
        pointer.position = pos;
        pointer.delta = pos - lastPosition;
        pointer.pointerEnter = top;
        UpdateHover(top);

        if (Input.GetMouseButtonDown(0))
        {
            if (pressActive) Release(top);
            Press(top, pos);
        }
        else if (pressActive && (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)))
        {
            // The release frame moves first, so a drag ends where the pointer let go.
            Hold(pos);
        }

        if (Input.GetMouseButtonUp(0) && pressActive) Release(top);

        float scroll = Input.ScrollDelta;
        if (scroll != 0f)
        {
            pointer.scrollDelta = scroll;
            if (FindHandler<IScrollHandler>(top, out var scrollGo) is not null && scrollGo is not null)
                Execute<IScrollHandler>(scrollGo, pointer, static (h, e) => h.OnScroll(e));
            pointer.scrollDelta = 0f;
        }
        lastPosition = pos;
    }

    void Press(GameObject? top, Vector2 pos)
    {
        pointer.ResetPress();
        pressActive = true;
        pointer.pressPosition = pos;
        pointer.rawPointerPress = top;
        pointer.eligibleForClick = true;
        var down = FindHandler<IPointerDownHandler>(top, out var downGo);
        GameObject? pressGo = downGo;
        if (down is null) FindHandler<IPointerClickHandler>(top, out pressGo);
        pointer.pointerPress = pressGo;
        if (down is not null && downGo is not null) Execute<IPointerDownHandler>(downGo, pointer, static (h, e) => h.OnPointerDown(e));
        var drag = FindHandler<IDragHandler>(top, out var dragGo);
        pointer.pointerDrag = dragGo;
        if (drag is not null && dragGo is not null)
            Execute<IInitializePotentialDragHandler>(dragGo, pointer, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    void Hold(Vector2 pos)
    {
        var dragGo = pointer.pointerDrag;
        if (dragGo is null || !Alive(dragGo)) return;
        bool moved = pointer.useDragThreshold
            ? Vector2.Distance(pos, pointer.pressPosition) >= ThresholdPixels
            : pointer.delta != Vector2.Zero;
        if (!pointer.dragging && moved)
        {
            pointer.dragging = true;
            Execute<IBeginDragHandler>(dragGo, pointer, static (h, e) => h.OnBeginDrag(e));
            if (pointer.pointerPress is { } press && press != dragGo)
            {
                // The drag belongs to a parent (a scroll view): the pressed button lets go and will not click.
                if (Alive(press)) Execute<IPointerUpHandler>(press, pointer, static (h, e) => h.OnPointerUp(e));
                pointer.pointerPress = null;
            }
            pointer.eligibleForClick = false;
        }
        if (pointer.dragging && pointer.delta != Vector2.Zero && Alive(dragGo))
            Execute<IDragHandler>(dragGo, pointer, static (h, e) => h.OnDrag(e));
    }

    void Release(GameObject? top)
    {
        var press = pointer.pointerPress;
        if (press is not null && Alive(press))
        {
            Execute<IPointerUpHandler>(press, pointer, static (h, e) => h.OnPointerUp(e));
            FindHandler<IPointerClickHandler>(top, out var clickGo);
            if (pointer.eligibleForClick && clickGo == press)
                Execute<IPointerClickHandler>(press, pointer, static (h, e) => h.OnPointerClick(e));
        }
        if (pointer.dragging && pointer.pointerDrag is { } drag && Alive(drag))
            Execute<IEndDragHandler>(drag, pointer, static (h, e) => h.OnEndDrag(e));
        pointer.ResetPress();
        pressActive = false;
    }

    void CancelPress()
    {
        if (pointer.pointerPress is { } press && Alive(press)) Execute<IPointerUpHandler>(press, pointer, static (h, e) => h.OnPointerUp(e));
        if (pointer.dragging && pointer.pointerDrag is { } drag && Alive(drag)) Execute<IEndDragHandler>(drag, pointer, static (h, e) => h.OnEndDrag(e));
        pointer.ResetPress();
        pressActive = false;
    }

    void UpdateHover(GameObject? top)
    {
        FindHandler<IPointerEnterHandler>(top, out var enterGo);
        if (enterGo == hovered) return;
        if (hovered is not null && Alive(hovered)) Execute<IPointerExitHandler>(hovered, pointer, static (h, e) => h.OnPointerExit(e));
        hovered = enterGo;
        if (enterGo is not null) Execute<IPointerEnterHandler>(enterGo, pointer, static (h, e) => h.OnPointerEnter(e));
    }

    static bool Alive(GameObject go) => EngineObject.Exists(go) && go.ActiveInHierarchy;

    /// <summary>
    /// Calls every enabled handler of the kind on the object, in component order (a scroll view and a
    /// page snapper on one object both hear the drag). A handler that throws is logged; the rest still run.
    /// </summary>
    static void Execute<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T t || c.destroyed || c is Behaviour { IsActiveAndEnabled: false }) continue;
            try { call(t, e); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    /// <summary>The first enabled handler on the object.</summary>
    static T? GetHandler<T>(GameObject go) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T t && !c.destroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) return t;
        }
        return null;
    }

    /// <summary>The nearest handler from <paramref name="start"/> up through its parents.</summary>
    static T? FindHandler<T>(GameObject? start, out GameObject? owner) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var h = GetHandler<T>(t.GameObject);
            if (h is not null)
            {
                owner = t.GameObject;
                return h;
            }
        }
        owner = null;
        return null;
    }
}
