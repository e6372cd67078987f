using System.Numerics;
using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// Turns a horizontal scroll view into a row of pages: a drag past a share of a page, or a quick
/// flick, turns to the next or previous page when the finger lets go, anything less springs back;
/// a notch of the mouse wheel turns one page. Pages are <see cref="pageWidth"/> apart, the first at
/// the content's left edge (content anchored and pivoted on its left). Sits on the scroll view's
/// object, so both hear the drag. Moves on real time.
/// </summary>
public sealed class PageScrollSnap : Behaviour, IBeginDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Seconds an eased turn of the page takes.</summary>
    public const float TurnSeconds = 0.25f;

    // ---- set in the scene ----
    public ScrollRect? scrollRect;
    public float pageWidth = 600f;
    /// <summary>Share of a page a drag must pass to turn it.</summary>
    public float turnShare = 0.18f;
    /// <summary>Canvas units per second of a release that turns the page whatever the distance.</summary>
    public float flickSpeed = 900f;

    // ---- run time ----
    /// <summary>Raised with the new page whenever the page changes, by the player or by code.</summary>
    public readonly UiEvent<int> onPageChanged = new();
    int pageCount = 1;
    int page;
    bool turning;
    float turnFrom, turnTo, turnTime;
    // Where the content was in the last frames of a drag, for the speed of the release
    // (the scroll view measures none without its own inertia).
    const int SampleCount = 8;
    const float SpeedWindow = 0.1f;
    readonly float[] sampleX = new float[SampleCount];
    readonly float[] sampleTime = new float[SampleCount];
    int samples;

    public int Page => page;
    public int PageCount => pageCount;
    public bool IsTurning => turning;

    /// <summary>Sets how many pages there are; the page stays where it was when it still exists.</summary>
    public void SetPageCount(int count)
    {
        pageCount = Math.Max(1, count);
        if (page >= pageCount) JumpTo(pageCount - 1);
    }

    /// <summary>Shows the page at once, without easing (and without raising the page event).</summary>
    public void JumpTo(int target)
    {
        page = Math.Clamp(target, 0, pageCount - 1);
        turning = false;
        SetX(PageX(page));
    }

    /// <summary>Turns to the page with an eased move; the page event is raised at once.</summary>
    public void TurnTo(int target)
    {
        target = Math.Clamp(target, 0, pageCount - 1);
        turnFrom = CurrentX;
        turnTo = PageX(target);
        turnTime = 0f;
        turning = MathF.Abs(turnTo - turnFrom) > 0.01f;
        if (!turning) SetX(turnTo);
        if (target == page) return;
        page = target;
        onPageChanged.Invoke(page);
    }

    public void Next() => TurnTo(page + 1);

    public void Previous() => TurnTo(page - 1);

    float PageX(int p) => -p * pageWidth;

    float CurrentX => scrollRect?.content?.AnchoredPosition.X ?? 0f;

    void SetX(float x)
    {
        if (scrollRect?.content is not { } content) return;
        scrollRect.ContentPosition = new Vector2(x, content.AnchoredPosition.Y);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        turning = false;
        samples = 0;
        Sample();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (scrollRect is null || pageWidth <= 0f) return;
        float speed = ReleaseSpeed();
        samples = 0;
        scrollRect.StopMovement();
        float shown = -CurrentX / pageWidth;
        int target = page;
        // A flick at the release says where the finger meant to go, whatever the distance.
        if (speed < -flickSpeed) target = page + 1;
        else if (speed > flickSpeed) target = page - 1;
        else if (shown - page > turnShare) target = page + 1;
        else if (page - shown > turnShare) target = page - 1;
        // A drag too short to turn the page eases back to it.
        TurnTo(target);
    }

    public void OnScroll(PointerEventData e)
    {
        if (e.scrollDelta > 0f) Previous();
        else if (e.scrollDelta < 0f) Next();
    }

    void Sample()
    {
        int i = samples % SampleCount;
        sampleX[i] = CurrentX;
        sampleTime[i] = Time.UnscaledTime;
        samples++;
    }

    /// <summary>Canvas units per second over the drag's last tenth of a second (or its whole, if shorter).</summary>
    float ReleaseSpeed()
    {
        float now = Time.UnscaledTime, x = CurrentX;
        int count = Math.Min(samples, SampleCount);
        float fromX = x, fromTime = now;
        for (int k = 1; k <= count; k++)
        {
            int i = ((samples - k) % SampleCount + SampleCount) % SampleCount;
            if (now - sampleTime[i] > SpeedWindow && fromTime < now) break;
            fromX = sampleX[i];
            fromTime = sampleTime[i];
        }
        float dt = now - fromTime;
        return dt > 1e-4f ? (x - fromX) / dt : 0f;
    }

    protected override void LateUpdate()
    {
        if (scrollRect is not null && scrollRect.IsDragging) Sample();
        if (!turning) return;
        turnTime += Time.UnscaledDeltaTime;
        float p = Math.Clamp(turnTime / TurnSeconds, 0f, 1f);
        // Ease out: quick at first, settling gently.
        float eased = 1f - (1f - p) * (1f - p) * (1f - p);
        SetX(turnFrom + (turnTo - turnFrom) * eased);
        if (p >= 1f) turning = false;
    }
}
