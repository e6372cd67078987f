/*
 * Drives the game camera in the headless host and checks its size, height and background at the
 * title, during climbs and in the result view. Title tests start a bare host through StartAt,
 * while round tests play through RoundFixture, with Stack piling up a tall tower without the
 * jumps. A change of screen size or a climb shows only once frames have been stepped, so each test
 * steps before it reads. The screen size and the time scale are static state shared with the game.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.Tests.Round;

namespace Tofu.Game.Tests.CameraAndScenery;

/// <summary>The game camera through the headless host: its fit to the screen, the climbs, the result view.</summary>
public class CameraTests
{
    /// <summary>The game at its title screen on a screen of the given size.</summary>
    static HeadlessHost StartAt(int width, int height)
    {
        var host = new HeadlessHost(width, height);
        GameBootstrap.Start(host.Runtime);
        // Waiting for the state rather than for a fixed number of frames keeps the tests free of
        // how long the screens before the title last; the cap of 900 frames turns a title that
        // never comes into a failure.
        Assert.True(host.StepUntil(() => GameManager.ExistsInstance && GameManager.Instance!.state == GameState.Waiting, 900), "the title never came");
        host.Step(2);
        return host;
    }

    static CameraPivot Pivot => SceneManager.FindFirstObjectByType<CameraPivot>()!;

    [Theory]
    [InlineData(750, 1334, 6.67f, 1f, 2.52f)]          // the reference shape
    [InlineData(1000, 2160, 8.1f, 1f, 2.52f)]          // a tall phone sees more above and below
    [InlineData(600, 800, 5.0f, 0.75f, 1.89f)]         // 4:3: a smaller view, background and title height
    [InlineData(720, 1280, 6.67f, 1f, 2.52f)]
    public void The_view_fits_the_screen_shape(int width, int height, float cameraSize, float backgroundScale, float pivotHeight)
    {
        using var host = StartAt(width, height);
        var pivot = Pivot;
        Assert.Equal(cameraSize, pivot.Camera!.orthographicSize, 1);
        // The size is half the view's height and grows with height over width, so the width seen
        // stays the same. For 600 by 800 it is 6.67 * 1.3333 / 1.7787 = 5.0, and for 1000 by 2160
        // it is 6.67 * 2.16 / 1.7787 = 8.1.
        Assert.Equal(6.67f * (height / (float)width) / CameraPivot.ReferenceAspect, pivot.Camera.orthographicSize, 3);
        // The background shrinks with a smaller view, 5.0 / 6.67 = 0.75, but does not grow past 1
        // for a taller one. The pivot height follows the same factor: 2.52 * 0.75 = 1.89.
        Assert.Equal(backgroundScale, pivot.backgroundTransform!.LocalScale.X, 2);
        Assert.Equal(pivotHeight, pivot.Transform.Position.Y, 2);
        Assert.Equal(1f, pivot.Zoom, 3);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_resized_window_refits_the_title_view_and_back()
    {
        using var host = StartAt(750, 1334);
        var pivot = Pivot;
        Screen.SetSize(600, 800);
        host.Step();
        Assert.Equal(5.0f, pivot.Camera!.orthographicSize, 1);
        Assert.Equal(0.75f, pivot.backgroundTransform!.LocalScale.X, 2);
        Assert.Equal(1.89f, pivot.Transform.Position.Y, 2);
        Screen.SetSize(750, 1334);
        host.Step();
        // Checked more finely than the small view above, because the way back must restore the
        // first values and leave nothing over from the refit between.
        Assert.Equal(6.67f, pivot.Camera.orthographicSize, 3);
        Assert.Equal(1f, pivot.backgroundTransform.LocalScale.X, 3);
        Assert.Equal(2.52f, pivot.Transform.Position.Y, 3);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_background_rides_on_the_camera_pivot()
    {
        using var host = StartAt(750, 1334);
        var pivot = Pivot;
        var background = pivot.backgroundTransform!;
        Assert.Same(pivot.Transform, background.Parent);
        Assert.Equal(Vector3.Zero, background.LocalPosition);
        // The scenery is built under the very transform the camera moves, so a change of
        // background cannot part the two.
        Assert.Same(background, GameManager.Instance!.backgroundManager!.backgroundPivot);
        Assert.NotEmpty(GameManager.Instance.backgroundManager.spriteRendererList);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(1f, 2)]     // each climb starts two frames after the one before
    [InlineData(3f, 1)]     // a fast game clock and climbs in successive frames
    public void Quick_climbs_add_up_to_exactly_their_blocks(float timeScale, int framesApart)
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        var pivot = f.Game.cameraPivot!;
        float start = pivot.Transform.Position.Y;
        float block = f.Spawner.TofuSize;
        Time.TimeScale = timeScale;
        for (int i = 0; i < 3; i++)
        {
            // A new climb is asked for while the one before may still be moving. Each must add its
            // block to the height already aimed for; starting from the height reached so far would
            // lose part of a block.
            pivot.Climb(block);
            f.host.Step(framesApart);
        }
        f.host.StepSeconds(1f);
        // Put back before the asserts, so that a failing one does not leave the fast clock to
        // later tests.
        Time.TimeScale = 1f;
        Assert.Equal(start + 3 * block, pivot.Transform.Position.Y, 4);
        // The climb height is the pivot's absolute height, starting height included, not the
        // distance climbed.
        Assert.Equal(start + 3 * block, pivot.climbHeight!.Value, 4);
        // The offset is local to the pivot, which has itself risen three blocks, so a downward
        // offset makes the background lag behind the tower.
        Assert.Equal(-3 * block * pivot.backgroundScrollMagnification, pivot.backgroundTransform!.LocalPosition.Y, 4);
        f.AssertNoErrors();
    }

    [Fact]
    public void Landings_climb_one_block_each_and_the_climb_is_eased()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        var pivot = f.Game.cameraPivot!;
        float start = pivot.Transform.Position.Y;
        for (int i = 0; i < 3; i++) f.LandJust();
        f.host.StepSeconds(0.5f);
        Assert.Equal(start + 3 * f.Spawner.TofuSize, pivot.Transform.Position.Y, 3);
        Assert.Equal(0f, CameraPivot.Ease(0f));
        Assert.Equal(0.5f, CameraPivot.Ease(0.5f), 5);
        // Past the end the curve stays at 1, so a frame that overshoots the climb's time does not
        // carry the camera too high.
        Assert.Equal(1f, CameraPivot.Ease(1.5f));
        Assert.True(CameraPivot.Ease(0.1f) < 0.1f && CameraPivot.Ease(0.9f) > 0.9f, "slow in and slow out");
        f.AssertNoErrors();
    }

    [Fact]
    public void After_a_thousand_units_of_climbing_the_background_rests_at_its_floor()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        var pivot = f.Game.cameraPivot!;
        // 500 climbs of 2 units make the thousand, and with a frame stepped only on every tenth
        // pass, many climbs are asked for within one frame.
        for (int i = 0; i < 500; i++)
        {
            pivot.Climb(2f, 0.05f);
            if (i % 10 == 0) f.host.Step();
        }
        f.host.StepSeconds(0.5f);
        // The limit is negative: it is the lowest local height the background may sink to. Only
        // the background stops there; the pivot below has risen by the full thousand.
        Assert.Equal(pivot.backgroundScrollMaxSize, pivot.backgroundTransform!.LocalPosition.Y, 4);
        Assert.Equal(-10f, pivot.backgroundScrollMaxSize);
        Assert.Equal(2.52f + 1000f, pivot.Transform.Position.Y, 2);
        // The background's layers keep the view filled at that height.
        Assert.Equal(1f, pivot.backgroundTransform.LocalScale.X, 3);
        f.AssertNoErrors();
    }

    /// <summary>Lands <paramref name="count"/> blocks through the spawner's own stacking, one per frame.</summary>
    static void Stack(RoundFixture f, int count)
    {
        var spawner = f.Spawner;
        var body = f.Girl._rigidbody!;
        // Her body is taken out of the physics while the blocks pile up, so that they do not push
        // or strike her.
        body.Simulated = false;
        for (int i = 0; i < count; i++)
        {
            // The speed is far beyond play, because each block gets only one frame before it is
            // landed.
            f.Send(speed: 5000f);
            f.host.Step();
            spawner.LandingTofu();
        }
        // LandingTofu is called directly, without a jump, so her position, the last landed height
        // and the camera's climb are set by hand to match the tower. She must be on top before her
        // body is simulated again, or she would be inside the stack.
        body.Position = new Vector2(0f, spawner.TotalTofuSize);
        body.Simulated = true;
        f.Game.lastLandedHeight = spawner.TotalTofuSize;
        f.Game.cameraPivot!.Climb(spawner.TotalTofuSize, 0.2f);
        f.host.Step(30);
    }

    [Theory]
    [InlineData(750, 1334, 300)]
    [InlineData(600, 800, 300)]
    [InlineData(1000, 2160, 300)]
    [InlineData(750, 1334, 4)]
    public void The_result_view_shows_the_whole_stack_on_its_floor(int width, int height, int blocks)
    {
        using var f = RoundFixture.AtTitle();
        Screen.SetSize(width, height);
        f.host.Step();
        f.BeginRound();
        Stack(f, blocks);
        float total = f.Spawner.TotalTofuSize;
        // Compared without a tolerance: even 300 blocks may not add up to a drift.
        Assert.Equal(blocks * f.Spawner.TofuSize, total);

        // She is struck: the character reports the hit to the round controller.
        f.Game.JumpFailed();
        Assert.Equal(GameState.Result, f.Game.state);
        // The view holds for the delay and then moves; the extra 0.2 seconds make sure it has come
        // to rest before it is measured.
        f.host.StepSeconds(f.Game.resultCameraDelayTime + f.Game.resultCameraMoveTime + 0.2f);

        var pivot = f.Game.cameraPivot!;
        var camera = pivot.Camera!;
        float half = camera.orthographicSize;
        float halfWidth = half * width / height;
        float centre = camera.Transform.Position.Y;
        // Both values grow with the tower but have a lower limit. A tower of 100 gives a half
        // height of 114.3 and a centre of 76.2, so the view runs from -38.1 to 190.5. Below about
        // 17.5 units the half height stays at 20, and below about 3.3 the centre stays at 2.5.
        Assert.Equal(MathF.Max(total * 1.143f, 20f), half, 2);
        Assert.Equal(MathF.Max(total * 0.762f, 2.5f), centre, 2);
        // The whole tower, table to top, is in view.
        Assert.True(centre - half < -2f && centre + half > total + 1f, $"view {centre - half}..{centre + half} for a tower of {total}");
        // The floor reaches the view's edges and bottom, however far it zoomed out.
        var table = f.Game.backgroundManager!.table!;
        var floor = table.floor!;
        float tileWidth = SceneryCatalogue.Width * floor.LossyScale.X;
        // The whole-number division counts the copies on one side of the middle one, and the half
        // adds the middle copy's own share: 5 copies would reach 2.5 tiles to each side.
        float floorHalfWidth = (SceneryCatalogue.FloorCopies / 2 + 0.5f) * tileWidth;
        // The first tile's position is the walking line. The lip is the part of the tile above it,
        // so only the depth without the lip reaches down from there.
        float floorBottom = floor.GetChild(0).Position.Y - (SceneryCatalogue.FloorDepth - SceneryCatalogue.FloorLip) * floor.LossyScale.Y;
        Assert.True(floorHalfWidth >= halfWidth, $"floor {floorHalfWidth} wide, view {halfWidth}");
        Assert.True(floorBottom <= centre - half, $"floor ends at {floorBottom}, view at {centre - half}");
        // The walking line stays at the table's foot.
        var look = SceneryCatalogue.FindTable(f.Game.backgroundManager.backGroundAvatarData!.prefabName)!;
        Assert.Equal(look.FloorHeight, floor.GetChild(0).Position.Y, 2);
        // The background grows with the zoom and still covers the view's width (4:3 is its exact fit, to a pixel's fraction).
        Assert.True(SceneryCatalogue.Width * pivot.backgroundTransform!.LossyScale.X >= 2f * halfWidth * 0.999f);
        f.AssertNoErrors();
    }
}
