using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Xml.Linq;
using Tofu.Engine;
using Tofu.Game;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Scenery;

public class SceneryTests
{
    /// <summary>Every background of the shipped collection, by its model name.</summary>
    public static TheoryData<string> ShippedBackgrounds()
    {
        AppSettings.Override(null);
        SpreadsheetDataManager.ClearCache();
        var data = new TheoryData<string>();
        foreach (var a in SpreadsheetDataManager.GetBaseDataList<AvatarData>(Const.AvatarDataSheet))
            if (a.category == (int)AvatarCategory.Background) data.Add(a.prefabName);
        SpreadsheetDataManager.ClearCache();
        return data;
    }

    static List<SpriteRenderer> Renderers(GameObject go)
    {
        var list = new List<SpriteRenderer>();
        go.GetComponentsInChildren(list, true);
        return list;
    }

    [Theory]
    [MemberData(nameof(ShippedBackgrounds))]
    public void Every_background_has_templates_that_build_and_draw(string prefabName)
    {
        using var host = new HeadlessHost();
        SceneryTemplates.Register();

        var background = Instantiation.Instantiate(Resources.LoadPrefab(SceneryTemplates.BackgroundsFolder + prefabName), Vector3.Zero);
        var table = Instantiation.Instantiate(Resources.LoadPrefab(SceneryTemplates.TablesFolder + prefabName), Vector3.Zero);
        host.Step(2);

        Assert.NotNull(background);
        Assert.NotNull(table);
        var bgSprites = Renderers(background!);
        Assert.NotEmpty(bgSprites);
        Assert.All(bgSprites, r => Assert.Equal(SceneryCatalogue.BackgroundSortingLayer, r.sortingLayerName));
        var tableSprites = Renderers(table!);
        Assert.NotEmpty(tableSprites);
        // The table draws behind the ground block, which takes order −1.
        Assert.All(tableSprites, r => Assert.True(r.sortingOrder < -1, r.GameObject.Name));

        var pivot = table!.Transform.Find(SceneryTemplates.DefaultTofuPivotName);
        Assert.NotNull(pivot);
        var look = SceneryCatalogue.FindTable(prefabName)!;
        // The stand's top is where the ground block stands.
        var stand = table.Transform.Find("Stand")!.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(pivot!.LocalPosition.Y, stand.Transform.LocalPosition.Y + look.StandHeight, 3);
        Assert.True(look.StandHeight > 0.5f && look.StandHeight <= stand.sprite!.WorldSize.Y, prefabName);
        Assert.Empty(host.Errors);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void The_table_hook_gets_each_new_table_with_its_pivot()
    {
        using var host = new HeadlessHost();
        var seen = new List<(GameObject table, Transform pivot)>();
        SceneryTemplates.Register((t, p) => seen.Add((t, p)));
        var go = Instantiation.Instantiate(Resources.LoadPrefab(SceneryTemplates.TablesFolder + "bg_snow"), Vector3.Zero);
        Assert.Single(seen);
        Assert.Same(go, seen[0].table);
        Assert.Equal(SceneryTemplates.DefaultTofuPivotName, seen[0].pivot.GameObject.Name);
        Assert.Empty(host.Errors);
    }

    static List<string> SpritePaths()
    {
        var seen = new List<string>();
        foreach (var b in SceneryCatalogue.Backgrounds)
            foreach (var l in b.Layers)
                if (!seen.Contains(l.Sprite.ResourcePath)) seen.Add(l.Sprite.ResourcePath);
        foreach (var t in SceneryCatalogue.Tables)
            foreach (var p in t.Parts)
                if (!seen.Contains(p.Sprite.ResourcePath)) seen.Add(p.Sprite.ResourcePath);
        return seen;
    }

    public static TheoryData<string> AllSprites() => new(SpritePaths());

    static Sprite SpriteAt(string path)
    {
        foreach (var b in SceneryCatalogue.Backgrounds)
            foreach (var l in b.Layers)
                if (l.Sprite.ResourcePath == path) return l.Sprite;
        foreach (var t in SceneryCatalogue.Tables)
            foreach (var p in t.Parts)
                if (p.Sprite.ResourcePath == path) return p.Sprite;
        throw new KeyNotFoundException(path);
    }

    [Theory]
    [MemberData(nameof(AllSprites))]
    public void Every_picture_is_a_clean_svg_in_the_shape_of_its_sprite(string resourcePath)
    {
        var file = Resources.ResolveFile(resourcePath);
        Assert.NotNull(file);
        Assert.EndsWith(".svg", file);
        var doc = XDocument.Load(file!);
        var root = doc.Root!;
        Assert.Equal("svg", root.Name.LocalName);
        foreach (var e in root.DescendantsAndSelf())
        {
            Assert.DoesNotContain(e.Name.LocalName, new[] { "image", "script", "foreignObject", "use" });
            Assert.DoesNotContain(e.Attributes(), a => a.Name.LocalName == "href" || a.Name.LocalName.StartsWith("on", StringComparison.Ordinal));
        }
        var box = root.Attribute("viewBox")!.Value.Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var size = SpriteAt(resourcePath).WorldSize;
        // 100 px of the drawing to one unit: a picture is never stretched out of shape, except the
        // skies, plain vertical gradients drawn narrow and stretched sideways.
        bool sky = resourcePath.EndsWith("/sky", StringComparison.Ordinal);
        if (sky) Assert.DoesNotContain(root.Descendants(), e => e.Name.LocalName is "path" or "circle" or "ellipse" or "polygon");
        else Assert.Equal(size.X * 100f, box[2], 1);
        Assert.Equal(size.Y * 100f, box[3], 1);
        Assert.True(new FileInfo(file!).Length < 40_000, "keep the pictures small");
    }

    [Fact]
    public void No_two_backgrounds_or_tables_share_a_picture()
    {
        var seen = new Dictionary<string, string>();
        foreach (var path in SpritePaths())
        {
            var hash = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(Resources.ResolveFile(path)!)));
            Assert.False(seen.TryGetValue(hash, out var other), $"{path} is the same picture as {other}");
            seen[hash] = path;
        }
    }

    // Camera-centred view of a background: 16.2 units tall on the tallest phones, a little taller for
    // very long screens; the camera pivot sinks it by up to 10 and the result view lifts it by up to 7.5.
    const float ViewHalf = 8.75f, MaxSink = 10f, MaxLift = 7.5f;

    [Fact]
    public void Every_background_fills_the_view_through_the_whole_round()
    {
        Assert.Equal(14, SceneryCatalogue.Backgrounds.Count);
        foreach (var b in SceneryCatalogue.Backgrounds)
        {
            var sky = b.Layers.Single(l => l.Name == "Sky");
            var high = b.Layers.Single(l => l.Name == "High");
            var mid = b.Layers.Single(l => l.Name == "Mid");
            foreach (var l in b.Layers)
                Assert.True(l.Sprite.WorldSize.X >= 10f || l.Name == "Accent", $"{b.PrefabName}/{l.Name} is narrower than a wide screen's view");
            // The near layer is solid down to the bottom of the result view.
            Assert.True(mid.Position.Y <= -ViewHalf - MaxLift, b.PrefabName);
            Assert.True(sky.Position.Y <= -ViewHalf - MaxLift, b.PrefabName);
            // The repeating tiles still reach the top of the view at the deepest sink, after a full wrap.
            float highTop = high.Position.Y + high.RepeatHeight * high.Copies - high.RepeatHeight;
            Assert.True(highTop >= ViewHalf + MaxSink, $"{b.PrefabName}: the high tiles end at {highTop}");
            Assert.True(high.Position.Y <= sky.Position.Y + sky.Sprite.WorldSize.Y, b.PrefabName);
        }
    }

    [Theory]
    [InlineData(0f, 0.04f, 1f, 0f, 0f)]
    [InlineData(100f, 0.04f, 1f, 0f, 4f)]
    [InlineData(100f, 0.04f, 2f, 0f, 2f)]       // zoomed out: the same drop on screen
    [InlineData(-50f, 0.04f, 1f, 0f, -2f)]      // the result view can bring the camera below its start
    [InlineData(1000f, 0.03f, 1f, 10f, 0f)]     // 30 units of drift wrap to a whole number of tiles
    [InlineData(350f, 0.03f, 1f, 10f, 0.5f)]
    [InlineData(-10f, 0.03f, 1f, 10f, 9.7f)]    // a negative drift wraps into the tile, never above it
    [InlineData(float.PositiveInfinity, 0.03f, 1f, 10f, 0f)]
    [InlineData(100f, 0.04f, 0f, 0f, 40000f)]   // a collapsed parent scale is held at a small floor, not divided by zero
    public void A_layer_sinks_by_its_share_of_the_climb(float climbed, float factor, float scale, float repeat, float expected)
    {
        Assert.Equal(expected, ParallaxLayer.Sink(climbed, factor, scale, repeat), 3);
    }

    [Fact]
    public void Layers_drop_away_as_the_camera_climbs_and_the_tiles_wrap()
    {
        using var host = new HeadlessHost();
        SceneryTemplates.Register();
        var pivot = new GameObject("CameraPivot");
        var cam = new GameObject("GameCamera") { Tag = "MainCamera" };
        cam.Transform.SetParent(pivot.Transform, false);
        cam.AddComponent<Camera>();
        var bg = Instantiation.Instantiate(Resources.LoadPrefab(SceneryTemplates.BackgroundsFolder + "bg_sakura"), pivot.Transform)!;
        host.Step(2);
        var mid = bg.Transform.Find("Mid")!;
        var far = bg.Transform.Find("Far")!;
        var high = bg.Transform.Find("High")!;
        var sky = bg.Transform.Find("Sky")!;
        float midRest = mid.LocalPosition.Y, farRest = far.LocalPosition.Y, highRest = high.LocalPosition.Y;

        pivot.Transform.Position = new Vector3(0, 250f, 0);
        host.Step(1);

        Assert.Equal(midRest - 250f * SceneryCatalogue.MidParallax, mid.LocalPosition.Y, 3);
        Assert.Equal(farRest - 250f * SceneryCatalogue.FarParallax, far.LocalPosition.Y, 3);
        Assert.InRange(highRest - high.LocalPosition.Y, 0f, SceneryCatalogue.TileHeight);
        Assert.Equal(SceneryCatalogue.Bottom, sky.LocalPosition.Y, 3);
        // Near layers leave first, so the climb reads as depth.
        Assert.True(midRest - mid.LocalPosition.Y > farRest - far.LocalPosition.Y);
        Assert.Empty(host.Errors);
    }
}
