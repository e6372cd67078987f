/*
 * Tests the apartment camera's sizing as plain arithmetic and its scrolling through a headless
 * host fed with pointer and wheel input. The scrolling tests build a rig with a range and a
 * starting height, act on the touch manager or the host's pointer, step frames and read the
 * camera's height. Velocity is in world units a frame and shrinks to 0.865 of itself each frame,
 * which is where most of the expected heights come from. Input is queued first and takes effect
 * when the host steps, so the order of pointer calls and steps matters.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Game.Tests.Apartment;

/// <summary>The apartment's camera: its size on narrow screens, and scrolling by drag, glide, wheel and by itself.</summary>
public sealed class ApartmentCameraTests
{
    /// <summary>
    /// The expected factors fit (height / width) / (1334 / 750), held at 1 or more. For 1080 by
    /// 2400 that is 2.2222 / 1.7787 = 1.249, and 9.6 times it gives a size of 11.994. For 675 by
    /// 900 the quotient is 0.75, so the factor stays 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 9.6f)]
    [InlineData(1080, 2400, 1.2493755f, 11.994f)]
    [InlineData(675, 900, 1f, 9.6f)]       // a wide window's 3:4 picture keeps the base size: the building has room across
    [InlineData(900, 2100, 1.3118f, 12.594f)]
    public void A_narrow_screen_sees_more_height_so_the_building_keeps_its_width(int width, int height, float factor, float size)
    {
        Assert.Equal(factor, ApartmentCamera.NarrowFactor(width, height), 3);
        Assert.Equal(size, ApartmentCamera.NarrowFactor(width, height) * 9.6f, 2);
    }

    /// <summary>
    /// Owns the host and must be disposed with it. The host is made in a field initialiser, so it
    /// is running before the constructor body creates any game object.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly Camera camera;
        public readonly ApartmentTouchManager touch;
        public readonly List<Vector3> taps = new();

        public Rig(float scrollMax, float at)
        {
            var go = new GameObject("Camera");
            // X and Z are set away from zero so that a test can tell whether scrolling disturbs
            // them.
            go.Transform.Position = new Vector3(0.5f, 0f, -10f);
            camera = go.AddComponent<Camera>();
            camera.orthographicSize = 9.6f;
            touch = go.AddComponent<ApartmentTouchManager>();
            touch.mainCamera = camera;
            touch.Initialize(scrollMax, at);
            touch.isEnable = true;
            touch.OnClickEvent.AddListener(taps.Add);
        }

        /// <summary>
        /// Read from the camera itself, so the tests judge where the view really is and not what
        /// the touch manager believes.
        /// </summary>
        public float Height => camera.Transform.Position.Y;
        /// <summary>Screen pixels per world unit.</summary>
        public float PixelsPerUnit => Screen.Height / (2f * camera.orthographicSize);

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void A_glide_stops_at_either_end_of_the_range_and_only_the_height_changes()
    {
        using var rig = new Rig(8.72f, 8.7f);
        // The start is only 0.02 below the top, so this speed would overshoot. The exact
        // comparison that follows holds because the height is cut to the end of the range.
        rig.touch.velocity = 0.5f;
        rig.host.Step();
        Assert.Equal(8.72f, rig.Height);
        rig.host.Step(5);
        Assert.Equal(8.72f, rig.Height);
        rig.touch.velocity = -20f;
        rig.host.Step();
        Assert.Equal(0f, rig.Height);
        Assert.Equal(0.5f, rig.camera.Transform.Position.X);
        Assert.Equal(-10f, rig.camera.Transform.Position.Z);
    }

    [Fact]
    public void The_building_follows_the_finger_and_glides_on_after_it_lets_go_slowing_frame_by_frame()
    {
        using var rig = new Rig(100f, 50f);
        var at = new Vector2(375f, 600f);
        rig.host.PointerDown(at);
        rig.host.Step();
        Assert.Equal(50f, rig.Height, 3);
        // Dragging up by one world unit a frame lowers the camera (the content moves with the finger).
        for (int i = 1; i <= 3; i++)
        {
            // The offset is counted from the press point, not from the last position: pointer
            // positions one, two and three units up make a move of one unit in each frame.
            rig.host.PointerMove(at + new Vector2(0f, rig.PixelsPerUnit * i));
            rig.host.Step();
        }
        // The velocity is the last frame's camera move, negative because the camera goes down
        // while the finger goes up.
        Assert.Equal(-1f, rig.touch.velocity, 3);
        float released = rig.Height;
        rig.host.PointerUp();
        rig.host.Step();
        var heights = new List<float> { rig.Height };
        for (int i = 0; i < 60; i++)
        {
            rig.host.Step();
            heights.Add(rig.Height);
        }
        Assert.True(rig.taps.Count == 0, "a drag is not a tap");
        // In all about 6.4 times the last frame's move (0.865 + 0.865² + …) after the release.
        Assert.Equal(-0.865f / 0.135f, heights[^1] - released, 1);
        // The camera is going down, so no height may exceed the one before it; the small allowance
        // is for float rounding.
        for (int i = 1; i < heights.Count; i++) Assert.True(heights[i] <= heights[i - 1] + 1e-5f);
        // Both differences are negative. The early one is about -0.75 (0.865²) and the last is
        // nearly 0, so "less than" here means the early frame fell further.
        Assert.True(heights[1] - heights[0] < heights[^1] - heights[^2] + 1e-4f, "the glide slows down");
    }

    [Fact]
    public void A_press_stops_a_glide_after_that_frame_s_move()
    {
        using var rig = new Rig(100f, 50f);
        rig.touch.velocity = 1f;
        rig.host.PointerDown(new Vector2(300f, 300f));
        rig.host.Step();
        // The glide still makes its move in the frame of the press: 50 + 1 × 0.865. After that the
        // velocity is 0 and the height holds.
        Assert.Equal(50.865f, rig.Height, 3);
        rig.host.Step(5);
        Assert.Equal(50.865f, rig.Height, 3);
        Assert.Equal(0f, rig.touch.velocity);
    }

    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.2f, false)]
    public void Press_and_release_close_together_is_a_tap_with_the_release_point(float apart, bool isTap)
    {
        using var rig = new Rig(100f, 20f);
        var at = new Vector2(375f, 667f);
        rig.host.PointerDown(at);
        rig.host.Step();
        // The distance is in world units and is turned into pixels here, so the tap limit, which
        // lies somewhere between 0.05 and 0.2 units, is tested at the camera's own scale.
        var up = at + new Vector2(apart * rig.PixelsPerUnit, 0f);
        rig.host.PointerUp(up);
        rig.host.Step();
        Assert.Equal(isTap ? 1 : 0, rig.taps.Count);
        if (isTap) Assert.Equal(rig.camera.ScreenToWorldPoint(new Vector3(up, 0f)).X, rig.taps[0].X, 3);
    }

    [Fact]
    public void A_drag_whose_release_is_lost_outside_the_window_ends_and_glides_on()
    {
        using var rig = new Rig(100f, 50f);
        var at = new Vector2(375f, 600f);
        rig.host.PointerDown(at);
        rig.host.Step();
        rig.host.PointerMove(new Vector2(375f, 600f + rig.PixelsPerUnit));
        rig.host.Step();
        // The pointer left and came back up with nothing seen: no press, no release.
        rig.host.PointerMove(new Vector2(375f, 5000f));
        // No step separates this from the move, so the manager first sees the pointer when it is
        // both outside and up, and has to end the drag without an ordinary release.
        rig.host.PointerUp();
        rig.host.Step(120);
        Assert.False(rig.touch.isTapping);
        Assert.InRange(rig.Height, 0f, 100f);
        Assert.Empty(rig.taps);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_about_a_step_a_notch_within_the_range()
    {
        using var rig = new Rig(10f, 5f);
        var over = new Vector2(375f, 600f);
        rig.host.Scroll(over, 1f);
        rig.host.Step(90);
        // The scroll is eased, hence the 90 frames before comparing; the step is read from the
        // manager so that tuning it does not break the test.
        Assert.Equal(5f + rig.touch.wheelStep, rig.Height, 2);
        rig.host.Scroll(over, -20f);
        rig.host.Step(90);
        Assert.Equal(0f, rig.Height);
        rig.touch.isEnable = false;
        rig.host.Scroll(over, 3f);
        rig.host.Step(30);
        Assert.Equal(0f, rig.Height);
    }

    [Fact]
    public void Auto_scroll_eases_in_and_out_and_calls_back_once_at_the_end()
    {
        // The range ends at 5 but the scroll goes to 8.72: the automatic scroll widens the range
        // to its target, and it runs although touch input is switched off.
        using var rig = new Rig(5f, 0f);
        rig.touch.isEnable = false;
        int calls = 0;
        float heightAtCall = -1f;
        rig.touch.AutoScroll(1f, 8.72f, () => { calls++; heightAtCall = rig.Height; });
        rig.host.StepSeconds(0.5f);
        // The easing is symmetrical, so half the time gives half the way: 8.72 / 2 = 4.36.
        Assert.Equal(4.36f, rig.Height, 1);
        // Runs half a second past the end, so a callback repeated on later frames would show up in
        // the count.
        rig.host.StepSeconds(1f);
        Assert.Equal(1, calls);
        Assert.Equal(8.72f, heightAtCall, 3);
        Assert.Equal(8.72f, rig.touch.ScrollMax);
        // For the first half the curve is (1 - √(1 - (2t)²)) / 2: at 0.25 that is (1 - √0.75) / 2
        // = 0.067. The second half mirrors it, giving 0.933 at 0.75.
        Assert.Equal(0.067f, ApartmentTouchManager.EaseInOutCircular(0.25f), 3);
        Assert.Equal(0.933f, ApartmentTouchManager.EaseInOutCircular(0.75f), 3);
        Assert.Equal(1f, ApartmentTouchManager.EaseInOutCircular(1f), 5);
    }
}
