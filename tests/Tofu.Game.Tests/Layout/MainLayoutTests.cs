using System.Numerics;
using Tofu.Engine;
using Tofu.Game.Tests.Round;

namespace Tofu.Game.Tests.Layout;

/// <summary>
/// The main screen on every shape the window allows (9:21 to 3:4): nothing of the title covers
/// anything else, the menu stays off the ground block, the round's score stays over her jumps,
/// the view never ends on a strip of floor, and the lines stay readable in the result view.
/// </summary>
public class MainLayoutTests
{
    /// <summary>Window shapes from the narrowest the letterbox allows to the widest, with the odd sizes a dragged window takes.</summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 540, 1260 },   // 9:21
        { 1000, 2160 },
        { 600, 1200 },
        { 750, 1334 },   // the reference
        { 720, 1280 },   // 9:16
        { 450, 800 },    // the window's first size
        { 731, 1280 },
        { 747, 1280 },   // just wide enough for the view to rest on the table
        { 760, 1250 },
        { 800, 1200 },   // 2:3
        { 840, 1180 },
        { 900, 1200 },   // 3:4
    };

    static readonly Vector2 Tallest = new(MainLayout.CharacterHalfWidth, MainLayout.CharacterHeight);

    static (MainLayoutPlan plan, ViewFit fit) PlanFor(int width, int height)
    {
        var fit = CameraPivot.FitFor(width, height, 6.67f, MainSceneBuilder.CameraPivotHeight);
        float rise = 10f * 10f / (2f * 9.81f * GirlFactory.GravityScale);
        return (MainLayout.Compute(new Vector2(750f, 750f * height / width), fit, rise), fit);
    }

    /// <summary>Where a score of <paramref name="digits"/> digits is inked, in a font a little wider than the game's.</summary>
    static Rect Ink(Rect line, float fontSize, int characters) =>
        Rect.MinMax(line.Center.X - characters * 0.3f * fontSize, line.YMin, line.Center.X + characters * 0.3f * fontSize, line.YMax);

    static void AssertApart(params (string name, Rect rect)[] parts)
    {
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(parts[i].rect.Overlaps(parts[j].rect), $"{parts[i].name} {parts[i].rect} overlaps {parts[j].name} {parts[j].rect}");
    }

    static void AssertInside(Rect screen, params (string name, Rect rect)[] parts)
    {
        foreach (var (name, r) in parts)
            Assert.True(r.XMin >= screen.XMin - 0.5f && r.XMax <= screen.XMax + 0.5f && r.YMin >= screen.YMin - 0.5f && r.YMax <= screen.YMax + 0.5f,
                $"{name} {r} is cut by the screen {screen}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_keeps_the_title_and_the_round_apart_and_on_screen(int width, int height)
    {
        var (p, fit) = PlanFor(width, height);
        var screen = new Rect(-p.canvasSize.X * 0.5f, -p.canvasSize.Y * 0.5f, p.canvasSize.X, p.canvasSize.Y);

        // The title: logo, best score and tap prompt in the sky, the menu clear of the ground block.
        var title = new List<(string, Rect)>
        {
            ("logo", p.logo), ("best score", p.highScore), ("tap prompt", p.tap), ("settings", p.settings), ("special", p.talvek), ("power-ups", p.powerUp), ("coins", p.coinPanel),
            ("login bonus", p.loginBonus), ("campaign", p.campaign), ("rocket item", p.rocketItem), ("shield item", p.shieldItem), ("remove ads", p.removeAds), ("history", p.history),
            ("character", p.character), ("ground block", p.groundBlock),
        };
        for (int i = 0; i < p.menu.Length; i++) title.Add(("menu " + i, p.menu[i]));
        AssertApart(title.ToArray());
        AssertInside(screen, title.Where(t => t.Item1 is not ("character" or "ground block")).ToArray());
        AssertInside(screen, ("ground block", p.groundBlock));
        Assert.InRange(p.logoScale, 0.5f, 1f);

        // The round: the score (up to four digits) and the pop-ups over the top of her jump and clear of the coins.
        var score4 = Ink(p.score, p.scoreFontSize, 4);
        var score3 = Ink(p.score, p.scoreFontSize, 3);
        var bonus = Rect.MinMax(p.bonus.XMin, p.bonus.YMin, p.bonus.XMin + 3 * 0.6f * 60f, p.bonus.YMax);
        AssertApart(("score", score4), ("coins", p.coinPanel), ("jump", p.characterAtApex), ("special block", p.specialTofuIcon));
        AssertApart(("bonus", bonus), ("coins", p.coinPanel), ("jump", p.characterAtApex));
        AssertApart(("score line coins", p.coinGain), ("score", score3), ("jump", p.characterAtApex), ("special block", p.specialTofuIcon));
        AssertApart(("record crown", p.recordCrown), ("coins", p.coinPanel), ("jump", p.characterAtApex));
        AssertInside(screen, ("score", score4), ("bonus", p.bonus), ("score line coins", p.coinGain), ("special block", p.specialTofuIcon), ("record crown", p.recordCrown));
        Assert.True(p.scoreFontSize >= MainLayout.MinScoreFontSize);
        // At least three quarters of the block under her feet stay on screen while the round climbs.
        Assert.True(p.characterAtApex.YMin - 1.5f * p.unitsPerWorldUnit >= screen.YMin,
            $"the block she stands on is cut: her feet at {p.characterAtApex.YMin}, the screen from {screen.YMin}");

        // The view's bottom edge never runs through the band at the top of a floor: either the floor
        // is out of view or the band and some tiles show.
        foreach (var table in SceneryCatalogue.Tables)
        {
            float tileTop = table.FloorHeight + SceneryCatalogue.FloorLip;
            float bandBottom = tileTop - 0.76f;
            Assert.True(fit.Bottom >= tileTop || fit.Bottom <= bandBottom,
                $"{table.PrefabName}: the view ends at {fit.Bottom}, inside the floor's band {bandBottom}..{tileTop}");
        }
    }

    [Fact]
    public void Wide_shapes_put_the_menu_beside_the_block_and_narrow_ones_under_it()
    {
        Assert.True(PlanFor(720, 1280).plan.menuInRow);
        Assert.True(PlanFor(540, 1260).plan.menuInRow);
        Assert.False(PlanFor(800, 1200).plan.menuInRow);
        Assert.False(PlanFor(900, 1200).plan.menuInRow);
        // At 9:16 the tap prompt no longer sits on the best score: it waits beside her.
        var p = PlanFor(720, 1280).plan;
        Assert.True(p.tapBesideCharacter);
        Assert.False(p.tap.Overlaps(p.highScore));
        Assert.Equal(0f, p.roundRaise);
        Assert.True(PlanFor(900, 1200).plan.roundRaise > 0f);
    }

    // ---------------------------------------------------------------- through the headless host

    static HeadlessHost StartAt(int width, int height)
    {
        var host = new HeadlessHost(width, height);
        GameBootstrap.Start(host.Runtime);
        Assert.True(host.StepUntil(() => GameManager.ExistsInstance && GameManager.Instance!.state == GameState.Waiting
            && GameManager.Instance.canvas!.GameObject.ActiveSelf, 900), "the title never came");
        host.Step(2);
        return host;
    }

    static GameManager Game => SceneManager.FindFirstObjectByType<GameManager>()!;

    /// <summary>What the game camera draws of the object's sprites, in screen pixels.</summary>
    static Rect OnScreen(GameObject go, Camera camera)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in go.GetComponentsInChildren<SpriteRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.sprite is null) continue;
            var b = DrawOrder.WorldBoundsOf(r);
            var lo = camera.WorldToScreenPoint(new Vector3(b.X, b.Y, 0f));
            var hi = camera.WorldToScreenPoint(new Vector3(b.Z, b.W, 0f));
            x0 = MathF.Min(x0, lo.X); y0 = MathF.Min(y0, lo.Y); x1 = MathF.Max(x1, hi.X); y1 = MathF.Max(y1, hi.Y);
        }
        Assert.True(x1 > x0, go.Name + " draws nothing");
        return Rect.MinMax(x0, y0, x1, y1);
    }

    static Rect Ui(string name, float grow = 1f)
    {
        var go = GameObject.Find(name);
        Assert.True(go is not null, name + " is missing");
        var r = go!.GetRectTransform().ScreenRect;
        var c = r.Center;
        return new Rect(c.X - r.width * grow * 0.5f, c.Y - r.height * grow * 0.5f, r.width * grow, r.height * grow);
    }

    /// <summary>The inked part of a text: its line box, as wide as its characters.</summary>
    static Rect InkOf(Text text)
    {
        var rt = text.RectTransform;
        var r = rt.ScreenRect;
        var scale = rt.ScreenScale;
        float w = text.PreferredWidth * scale.X, h = text.LineAdvance * scale.Y;
        var c = r.Center;
        return new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }

    static void Wear(Girl girl, HeadlessHost host)
    {
        // The tallest avatar and the widest pet.
        girl.ChangeAvatar(new AvatarData { prefabName = "girl_bunny" }, false);
        girl.ChangePet(new AvatarData { prefabName = "pet_dragon", id = 2002 });
        host.Step(30);
    }

    static void AssertTitleApart(string shape)
    {
        var game = Game;
        var camera = game.cameraPivot!.Camera!;
        var screen = new Rect(0f, 0f, Screen.Width, Screen.Height);
        var parts = new List<(string, Rect)>
        {
            ("logo", Ui("Title", 1.04f)), ("best score", Ui("HighScore")), ("tap prompt", Ui("TapPrompt", 1.08f)),
            ("settings", Ui("SettingsButton")), ("special", Ui("TalvekButton")), ("power-ups", Ui("PowerUpButton")), ("coins", Ui("CoinPanel")),
            ("collection", Ui("CollectionButton")), ("gacha", Ui("GachaButton")), ("mission", Ui("MissionButton")), ("apartment", Ui("ApartmentButton")),
        };
        AssertInside(screen, parts.ToArray());
        var girl = OnScreen(game.girl!.GameObject, camera);
        var pet = OnScreen(game.girl.petPivot!.GameObject, camera);
        parts.Add(("character with her pet", Rect.MinMax(MathF.Min(girl.XMin, pet.XMin), MathF.Min(girl.YMin, pet.YMin),
            MathF.Max(girl.XMax, pet.XMax), MathF.Max(girl.YMax, pet.YMax))));
        var block = OnScreen(game.backgroundManager!.DefaultTofu!.GameObject, camera);
        try
        {
            AssertApart(parts.ToArray());
            // She stands on the ground block; nothing of the interface may cover it.
            AssertApart(parts.Take(parts.Count - 1).Append(("ground block", block)).ToArray());
        }
        catch (Exception e) { throw new Xunit.Sdk.XunitException(shape + ": " + e.Message); }
        AssertInside(screen, ("ground block", block));
    }

    [Fact]
    public void Every_avatar_and_pet_fits_the_room_the_layout_keeps_for_her()
    {
        using var f = RoundFixture.AtTitle();
        var girl = f.Girl;
        // The corners of each picture as drawn, turned and mirrored: the culling bounds of a turned
        // sprite are a circle around its pivot, far wider than a long narrow lock of hair.
        (float top, float halfWidth) Extent(GameObject go)
        {
            float top = float.MinValue, w = 0f;
            foreach (var r in go.GetComponentsInChildren<SpriteRenderer>())
            {
                if (!r.IsActiveAndEnabled || r.sprite is null) continue;
                var t = r.Transform;
                var scale = t.LossyScale;
                float sw = r.DrawnSize.X * scale.X, sh = r.DrawnSize.Y * scale.Y;
                float a = t.RotationZ * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
                foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
                {
                    float x = (u - r.sprite.Pivot.X) * sw, y = (v - r.sprite.Pivot.Y) * sh;
                    float wx = t.Position.X + x * cos - y * sin, wy = t.Position.Y + x * sin + y * cos;
                    top = MathF.Max(top, wy);
                    w = MathF.Max(w, MathF.Abs(wx));
                }
            }
            return (top, w);
        }
        float Top(GameObject go) => Extent(go).top;
        float HalfWidth(GameObject go) => Extent(go).halfWidth;
        foreach (var name in AvatarStyles.KnownAvatarNames)
        {
            girl.ChangeAvatar(new AvatarData { prefabName = name }, false);
            // Past the little pop of putting it on, then through her idle sway.
            f.host.StepSeconds(1.5f);
            float standing = 0f;
            for (int i = 0; i < 180; i++)
            {
                f.host.Step();
                standing = MathF.Max(standing, Top(girl.avatarPivot!.GameObject) - girl.Transform.Position.Y);
            }
            Assert.True(standing <= MainLayout.CharacterHeight, $"{name} stands {standing} tall, taller than the layout keeps room for");
            Assert.True(HalfWidth(girl.avatarPivot!.GameObject) <= MainLayout.CharacterHalfWidth, name + " is wider than the layout keeps room for");
        }
        foreach (var name in AvatarStyles.KnownPetNames)
        {
            girl.ChangePet(new AvatarData { prefabName = name, id = 2002 });
            float wide = 0f, tall = 0f;
            for (int i = 0; i < 180; i++)
            {
                f.host.Step();
                wide = MathF.Max(wide, HalfWidth(girl.petPivot!.GameObject));
                tall = MathF.Max(tall, Top(girl.petPivot.GameObject));
            }
            Assert.True(wide <= MainLayout.CharacterHalfWidth, $"{name} stands out {wide} to the side, wider than the layout keeps room for");
            Assert.True(tall <= MainLayout.CharacterHeight, $"{name} is {tall} tall, taller than the layout keeps room for");
        }

        // In the air, arms and ears up: each avatar's highest point over where she stood stays within the jump's room.
        f.BeginRound();
        float room = MainLayout.JumpFigureHeight + MainLayout.JumpRise(girl);
        foreach (var name in AvatarStyles.KnownAvatarNames)
        {
            girl.ChangeAvatar(new AvatarData { prefabName = name }, false);
            f.host.StepSeconds(1.5f);
            float rest = girl.Transform.Position.Y;
            girl.Jump();
            float highest = 0f;
            for (int i = 0; i < 50; i++)
            {
                f.host.Step();
                highest = MathF.Max(highest, Top(girl.avatarPivot!.GameObject) - rest);
            }
            Assert.True(highest <= room, $"{name} reaches {highest} over where she stood, more than the {room} the layout keeps");
            Assert.True(f.host.StepUntil(() => !girl.IsJumping, 120), name + " never came down");
        }
        f.AssertNoErrors();
    }

    [Fact]
    public void The_games_name_is_written_on_the_logos_ribbon_in_every_language()
    {
        using var host = StartAt(720, 1280);
        var emblem = Ui("Emblem");
        // The ribbon band at its middle: from 140 to 220 of the art's 300 down, 80 to 520 of its 600 across.
        float top = emblem.YMax - emblem.height * 140f / 300f, bottom = emblem.YMax - emblem.height * 220f / 300f;
        float half = emblem.width * 220f / 600f;
        foreach (var name in Game.titleImageArray!)
        {
            var ink = InkOf(name!.GetComponent<Text>()!);
            string which = name.GetComponent<Text>()!.text;
            Assert.True(ink.YMin >= bottom - 1f && ink.YMax <= top + 1f, $"'{which}' ({ink.YMin:0}..{ink.YMax:0}) leaves the ribbon ({bottom:0}..{top:0})");
            Assert.True(MathF.Abs(ink.Center.X - emblem.Center.X) < 1f && ink.width * 0.5f <= half, $"'{which}' is wider than the ribbon");
        }
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(540, 1260, 900, 1200)]
    [InlineData(720, 1280, 800, 1200)]
    [InlineData(800, 1200, 540, 1260)]
    [InlineData(900, 1200, 720, 1280)]
    public void The_title_on_screen_keeps_its_pieces_apart_before_and_after_a_resize(int width, int height, int toWidth, int toHeight)
    {
        using var host = StartAt(width, height);
        GameDataManager.GameData.highScore = 88888;
        Game.scoreManager!.ShowHighScore(false);
        Wear(Game.girl!, host);
        AssertTitleApart($"{width}x{height}");

        Screen.SetSize(toWidth, toHeight);
        host.Step(2);
        AssertTitleApart($"{width}x{height} resized to {toWidth}x{toHeight}");
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(900, 1200, 720, 1280)]
    [InlineData(800, 1200, 900, 1200)]
    [InlineData(720, 1280, 540, 1260)]
    [InlineData(540, 1260, 800, 1200)]
    public void Her_jumps_stay_under_the_score_while_the_bot_plays_and_after_a_resize(int width, int height, int toWidth, int toHeight)
    {
        using var host = StartAt(width, height);
        Wear(Game.girl!, host);
        using var bot = AutoplayRunner.Attach(host.Runtime, 7);
        int sampled = 0, landed = 0;
        void Play(int frames, string shape)
        {
            for (int i = 0; i < frames; i++)
            {
                host.Step();
                var game = SceneManager.FindFirstObjectByType<GameManager>();
                if (game is null || game.state != GameState.Jumping || game.girl is null) continue;
                var text = game.scoreManager!.scoreText!;
                if (!text.GameObject.ActiveInHierarchy) continue;
                var camera = game.cameraPivot!.Camera!;
                // Only while the view climbs with her, not while it glides to a new framing.
                if (game.cameraPivot.Zoom > 1.0001f) continue;
                var her = OnScreen(game.girl.avatarPivot!.GameObject, camera);
                var score = InkOf(text);
                Assert.False(her.Overlaps(score), $"{shape}, frame {host.Frame}: her figure {her} runs into the score {score} ('{text.text}')");
                Assert.False(her.Overlaps(Ui("CoinPanel")), $"{shape}, frame {host.Frame}: her figure {her} runs into the coins");
                sampled++;
                landed = Math.Max(landed, game.LandedCount);
            }
        }
        Play(2400, $"{width}x{height}");
        Screen.SetSize(toWidth, toHeight);
        Play(2400, $"{width}x{height} resized to {toWidth}x{toHeight}");
        Assert.True(sampled > 600 && landed >= 10, $"the bot hardly played: {sampled} frames, {landed} blocks");
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(900, 1200, 30, 20)]
    [InlineData(720, 1280, 30, 20)]
    [InlineData(540, 1260, 30, 20)]
    // A miss before the first landing with a record of 9: the line runs along the top of the view.
    [InlineData(900, 1200, 9, 0)]
    [InlineData(800, 1200, 9, 0)]
    [InlineData(720, 1280, 9, 0)]
    [InlineData(540, 1260, 9, 0)]
    public void In_the_result_view_the_best_score_line_spans_the_view_and_its_number_stays_readable(int width, int height, int record, int blocks)
    {
        using var f = RoundFixture.AtTitle();
        Screen.SetSize(width, height);
        f.host.Step(2);
        GameDataManager.GameData.highScore = record;
        f.BeginRound();
        var score = f.Game.scoreManager!;
        var line = score.highScoreLine!;
        var label = line.GameObject.GetComponent<HighScoreLineLabel>()!.text!;
        var badge = line.Find("Badge")!.GameObject;
        var camera = f.Game.cameraPivot!.Camera!;
        f.host.Step(2);
        float badgeHeight = OnScreen(badge, camera).height;
        float fontOnScreen = label.fontSize * label.RectTransform.ScreenScale.Y;

        // The blocks, then a miss: the view zooms out to the whole stack, the line in sight.
        var body = f.Girl._rigidbody!;
        body.Simulated = false;
        for (int i = 0; i < blocks; i++)
        {
            f.Send(speed: 5000f);
            f.host.Step();
            f.Spawner.LandingTofu();
        }
        f.Game.JumpFailed();
        f.host.StepSeconds(f.Game.resultCameraDelayTime + f.Game.resultCameraMoveTime + 0.3f);
        Assert.True(f.Game.cameraPivot.Zoom >= 2f, "the view did not zoom out");

        Assert.True(line.GameObject.ActiveInHierarchy && label.GameObject.ActiveInHierarchy);
        var lineOnScreen = OnScreen(line.Find("Line")!.GameObject, camera);
        Assert.True(lineOnScreen.XMin <= 0f && lineOnScreen.XMax >= Screen.Width, $"the line is a stub: {lineOnScreen} of {Screen.Width}");
        Assert.InRange(lineOnScreen.Center.Y, 0f, Screen.Height);
        Assert.Equal(badgeHeight, OnScreen(badge, camera).height, badgeHeight * 0.1f);
        Assert.Equal(fontOnScreen, label.fontSize * label.RectTransform.ScreenScale.Y, fontOnScreen * 0.1f);
        var screen = new Rect(0f, 0f, Screen.Width, Screen.Height);
        AssertInside(screen, ("best-score badge", OnScreen(badge, camera)), ("best score's number", InkOf(label)));
        AssertApart(("best score's number", InkOf(label)), ("coins", Ui("CoinPanel")), ("score", InkOf(score.scoreText!)));
        AssertApart(("best-score badge", OnScreen(badge, camera)), ("coins", Ui("CoinPanel")), ("score", InkOf(score.scoreText!)));
        f.AssertNoErrors();
    }
}
