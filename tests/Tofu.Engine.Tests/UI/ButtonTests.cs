/*
 * Checks when a UI button counts as clicked, driving it with simulated pointer gestures. The tests
 * build a canvas with the Ui helpers, run a frame, convert canvas positions with Ui.Screen, and
 * send a tap or gesture through the host. Listeners count the clicks, and the counts are compared
 * with what the gesture should cause. Scrolling, disabled controls, throwing listeners and the
 * pointer-over-interface query are covered as well.
 */
using System.Numerics;

namespace Tofu.Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// With buttons 200 × 100 in size, A covers x from -300 to -100 and B from 100 to 300. Empty
    /// lies above both.
    /// </summary>
    static readonly Vector2 A = new(-200, 0), B = new(200, 0), Empty = new(0, 500);

    /// <summary>
    /// The first point is the press and the last the release. What lies between does not matter, so
    /// leaving A and coming back still clicks.
    /// </summary>
    public static TheoryData<string, Vector2[], int> Gestures => new()
    {
        { "press and release on A", new[] { A }, 1 },
        { "press on A, release on B", new[] { A, B }, 0 },
        { "press on A, out and back", new[] { A, B, Empty, A }, 1 },
        { "press on empty, release on A", new[] { Empty, A }, 0 },
        { "press on B, release on A", new[] { B, A }, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void ClickNeedsPressAndReleaseOnTheSameButton(string _, Vector2[] path, int expectedA)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var a = Ui.Button(canvas, "A", A, new Vector2(200, 100));
        var b = Ui.Button(canvas, "B", B, new Vector2(200, 100));
        int clicksA = 0, clicksB = 0;
        a.onClick.AddListener(() => clicksA++);
        b.onClick.AddListener(() => clicksB++);
        host.Step();

        var points = new Vector2[path.Length];
        for (int i = 0; i < path.Length; i++) points[i] = Ui.Screen(path[i]);
        Ui.Gesture(host, points);

        Assert.Equal(expectedA, clicksA);
        Assert.Equal(0, clicksB);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("button off", false, true, 0)]
    [InlineData("group off", true, false, 0)]
    [InlineData("both on", true, true, 1)]
    public void OnlyUsableButtonsClick(string _, bool buttonInteractable, bool groupInteractable, int expected)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Rect(canvas, "Panel", Vector2.Zero, new Vector2(600, 600));
        panel.With<CanvasGroup>().interactable = groupInteractable;
        var button = Ui.Button(panel, "A", Vector2.Zero, new Vector2(200, 100));
        button.Interactable = buttonInteractable;
        int clicks = 0, any = 0;
        button.onClick.AddListener(() => clicks++);
        // Kept in a variable because the event is static: the same delegate has to be taken off
        // again, or it would go on counting in other tests.
        Action<Button> hook = _ => any++;
        Button.AnyClicked += hook;
        try
        {
            host.Step();
            host.Tap(Ui.Screen(Vector2.Zero));
            host.Step(2);
        }
        finally { Button.AnyClicked -= hook; }

        Assert.Equal(expected, clicks);
        Assert.Equal(expected, any);
        // After the tap the pointer still rests on the button, so a usable one ends up
        // highlighted.
        Assert.Equal(buttonInteractable && groupInteractable ? SelectionState.Highlighted : SelectionState.Disabled, button.CurrentState);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ListenersCanBeRemovedAndAThrowingOneIsLoggedWithoutStoppingTheRest()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var button = Ui.Button(canvas, "A", Vector2.Zero, new Vector2(200, 100));
        int first = 0, second = 0;
        // RemoveListener needs the same delegate that was added, so it is held here.
        Action one = () => first++;
        button.onClick.AddListener(one);
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => second++);
        host.Step();
        host.Tap(Ui.Screen(Vector2.Zero));
        host.Step(2);
        button.onClick.RemoveListener(one);
        host.Tap(Ui.Screen(Vector2.Zero));
        host.Step(2);
        button.onClick.RemoveAllListeners();
        host.Tap(Ui.Screen(Vector2.Zero));
        host.Step(2);

        // The first tap runs all three listeners, the second only the throwing one and the last,
        // the third none. That gives 1, 2 and two logged errors.
        Assert.Equal(1, first);
        Assert.Equal(2, second);
        Assert.Equal(2, host.Errors.Count);
    }

    [Theory]
    [InlineData(4f, 1)]
    [InlineData(60f, 0)]
    public void APressThatBecomesAScrollDoesNotClick(float travel, int expected)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var view = Ui.Rect(canvas, "View", Vector2.Zero, new Vector2(600, 600));
        view.With<Image>();
        var scroll = view.With<ScrollRect>();
        // Taller than the view by 1400 units, so there is room to scroll.
        var content = Ui.Rect(view, "Content", Vector2.Zero, new Vector2(600, 2000));
        scroll.content = content;
        scroll.horizontal = false;
        var button = Ui.Button(content, "Item", Vector2.Zero, new Vector2(400, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();

        var start = Ui.Screen(Vector2.Zero);
        // The halfway point makes the pointer travel in two moves. The limit for a scroll lies
        // between the two tested distances, 4 and 60 pixels.
        Ui.Gesture(host, start, start + new Vector2(0, travel / 2), start + new Vector2(0, travel));

        Assert.Equal(expected, clicks);
        // The content moves exactly when the click is lost, so a gesture is either a click or a
        // scroll.
        Assert.Equal(expected == 0, content.AnchoredPosition.Y > 0f);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ATapOnAButtonIsSeenByTheGameAsOverTheInterface()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        Ui.Button(canvas, "A", Vector2.Zero, new Vector2(200, 100));
        host.Step();

        Assert.True(Input.IsPointerOverUI(Ui.Screen(Vector2.Zero)));
        // The button reaches only 50 units up from the centre, and the bare canvas at 300 does not
        // count as interface.
        Assert.False(Input.IsPointerOverUI(Ui.Screen(new Vector2(0, 300))));
    }
}
