/*
 * Builds a horizontal scroll view with pages 400 units wide and checks which page it settles on
 * after drags, wheel notches, jumps and a smaller page count. Make wires the view, its content and
 * the snap component and collects page changes in a list. Drag plays a whole gesture and waits for
 * the turn to end, so a test can read the settled page straight away. The page shows in the
 * content's horizontal position, which is minus the page index times the page width.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Toolkit.Tests.UI;

/// <summary>The page-snapping scroll view, dragged, flicked and wheeled through the headless host.</summary>
public sealed class PageScrollSnapTests
{
    const float PageWidth = 400f;

    static (PageScrollSnap snap, RectTransform content, List<int> changes) Make(int pages)
    {
        var canvas = UiKit.Canvas();
        var view = UiKit.Element<Image>(canvas, new Vector2(PageWidth, 300f), name: "View");
        view.color = new Color(1f, 1f, 1f, 0f);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        // Without limits, inertia or wheel sensitivity the ScrollRect only follows the drag, so
        // the return at the ends, the flick and the wheel turns come from the snap component.
        scroll.movementType = MovementType.Unrestricted;
        scroll.inertia = false;
        scroll.scrollSensitivity = 0f;
        var content = UiKit.Element<RectTransform>(view, new Vector2(PageWidth, 300f), name: "Pages");
        // Anchor and pivot both sit at the left edge, so position 0 shows page 0 and page 2 lies
        // at −800.
        content.anchorMin = content.anchorMax = new Vector2(0f, 0.5f);
        content.pivot = new Vector2(0f, 0.5f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.Viewport = view.RectTransform;
        var snap = view.GameObject.AddComponent<PageScrollSnap>();
        snap.scrollRect = scroll;
        snap.pageWidth = PageWidth;
        snap.SetPageCount(pages);
        var changes = new List<int>();
        // Added after SetPageCount, so the list holds only changes that the test itself causes.
        snap.onPageChanged.AddListener(changes.Add);
        return (snap, content, changes);
    }

    /// <summary>Presses in the view's middle, moves by <paramref name="dx"/> screen pixels over <paramref name="frames"/> frames and lets go.</summary>
    static void Drag(HeadlessHost host, PageScrollSnap snap, float dx, int frames)
    {
        var from = snap.GameObject.GetRectTransform().ScreenRect.Center;
        host.PointerDown(from);
        host.Step();
        for (int i = 1; i <= frames; i++)
        {
            // Each position is worked out from the starting point, so the last frame lands on dx
            // without summed rounding errors.
            host.PointerMove(from + new Vector2(dx * i / frames, 0f));
            host.Step();
        }
        host.PointerUp();
        // The extra tenth of a second makes sure the turn has ended.
        host.StepSeconds(PageScrollSnap.TurnSeconds + 0.1f);
    }

    /// <summary>
    /// The pointer moves in screen pixels while pages are measured in canvas units; this ratio
    /// keeps a share of a page the same at any canvas scale.
    /// </summary>
    static float PixelsPerUnit(PageScrollSnap snap) => snap.GameObject.GetRectTransform().ScreenRect.width / PageWidth;

    [Theory]
    [InlineData(-0.3f, 40, 1)] // past the share, slowly: the next page
    [InlineData(-0.1f, 40, 0)] // too short and slow: springs back
    [InlineData(-0.1f, 2, 1)] // too short but quick: a flick turns it
    [InlineData(0.4f, 40, 0)] // before the first page there is none
    public void A_drag_turns_the_page_when_it_goes_far_or_fast_enough_and_never_past_the_ends(float share, int frames, int page)
    {
        using var host = new HeadlessHost();
        var (snap, content, changes) = Make(3);
        host.Step(2);
        // A share of −0.3 is 120 units to the left. The two −0.1 rows both move 40 units, over 40
        // frames or 2, so only the speed tells them apart.
        Drag(host, snap, share * PageWidth * PixelsPerUnit(snap), frames);
        Assert.Equal(page, snap.Page);
        Assert.False(snap.IsTurning);
        Assert.Equal(-page * PageWidth, content.AnchoredPosition.X, 1);
        // A drag that springs back to page 0 must not raise the event.
        Assert.Equal(page == 0 ? Array.Empty<int>() : new[] { page }, changes);
    }

    [Fact]
    public void The_wheel_turns_a_page_a_notch_with_an_eased_move_and_a_jump_is_at_once_and_silent()
    {
        using var host = new HeadlessHost();
        var (snap, content, changes) = Make(3);
        host.Step(2);
        var middle = snap.GameObject.GetRectTransform().ScreenRect.Center;
        host.Scroll(middle, -1f);
        host.Step(2);
        Assert.Equal(1, snap.Page);
        Assert.True(snap.IsTurning);
        float halfway = content.AnchoredPosition.X;
        // Two frames into the turn Page is already 1, but the content is still strictly between
        // the two pages.
        Assert.InRange(halfway, -PageWidth + 1f, -1f);
        host.StepSeconds(PageScrollSnap.TurnSeconds);
        Assert.Equal(-PageWidth, content.AnchoredPosition.X, 2);
        host.Scroll(middle, -3f);
        host.StepSeconds(PageScrollSnap.TurnSeconds + 0.1f);
        // Three notches from page 1 can end only on page 2, the last one, and the list gains a
        // single entry for them.
        Assert.Equal(2, snap.Page);
        host.Scroll(middle, -1f);
        host.StepSeconds(PageScrollSnap.TurnSeconds + 0.1f);
        // A further notch on the last page changes nothing and raises no event.
        Assert.Equal(2, snap.Page);
        Assert.Equal(new[] { 1, 2 }, changes);

        snap.JumpTo(0);
        // No frame is stepped after the jump, so the content must move within the call.
        Assert.Equal(0f, content.AnchoredPosition.X, 2);
        Assert.Equal(new[] { 1, 2 }, changes);
        // Fewer pages: the view stays on a page that is left.
        snap.JumpTo(2);
        snap.SetPageCount(2);
        // With two pages left the valid indexes are 0 and 1, so page 2 falls back to 1 and the
        // content moves to −400 at once.
        Assert.Equal(1, snap.Page);
        Assert.Equal(-PageWidth, content.AnchoredPosition.X, 2);
    }
}
