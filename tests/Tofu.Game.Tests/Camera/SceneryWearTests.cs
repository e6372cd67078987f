/*
 * Checks how the worn background and stack object show in the scenery: the sky's colour, the
 * sprites' tint, the art standing in for missing art, and the ground block. Each test starts at
 * the title through RoundFixture, changes what is worn through BackgroundManager or plays into
 * fever, and steps frames before it reads the result. The two kinds of wear meet at the table: a
 * change of background settles which block the table holds, and a change of stack object swaps
 * that block.
 */
using Tofu.Engine;
using Tofu.Game.Tests.Round;

namespace Tofu.Game.Tests.CameraAndScenery;

/// <summary>The worn scenery through the headless host: fever colours, missing art, the ground block.</summary>
public class SceneryWearTests
{
    /// <summary>
    /// Alpha is given apart from the expected colour, because a sprite's tint sets only its red,
    /// green and blue and must leave its alpha alone.
    /// </summary>
    static void AssertColor(Color expected, Color actual, float alpha)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
        Assert.Equal(alpha, actual.a, 3);
    }

    [Fact]
    public void Fever_tints_the_sky_and_the_scenery_and_an_off_centre_landing_takes_it_back()
    {
        using var f = RoundFixture.AtTitle();
        f.BeginRound();
        var scenery = f.Game.backgroundManager!;
        var data = scenery.backGroundAvatarData!;
        var camera = f.Game.cameraPivot!.Camera!;
        var sprites = scenery.spriteRendererList;
        Assert.NotEmpty(sprites);
        // A half-seen sprite keeps its own alpha through the tint.
        sprites[0].color = new Color(1f, 1f, 1f, 0.4f);
        AssertColor(data.DefaultCameraColor, camera.backgroundColor, data.DefaultCameraColor.a);

        // Eleven just landings in a row are enough to bring on fever, as the next line confirms.
        for (int k = 0; k < 11; k++) f.LandJust();
        Assert.True(f.Game.isFever);
        // The colours fade over the tint time, so reading them sooner would find a mix of both;
        // the 0.1 seconds are a margin.
        f.host.StepSeconds(BackgroundManager.FeverTintTime + 0.1f);
        AssertColor(data.FeverCameraColor, camera.backgroundColor, data.FeverCameraColor.a);
        AssertColor(data.FeverSpriteColor, sprites[0].color, 0.4f);
        // The last sprite shows that the tint reaches the end of the list, and that full alpha is
        // kept as well as the 0.4 of the first.
        AssertColor(data.FeverSpriteColor, sprites[^1].color, 1f);

        f.Send();
        // The lead shifts the jump off the just moment: she still lands, but off the centre, which
        // ends the fever.
        f.JumpOntoNext(lead: -0.1f);
        Assert.False(f.Game.isFever);
        f.host.StepSeconds(BackgroundManager.FeverTintTime + 0.1f);
        AssertColor(data.DefaultCameraColor, camera.backgroundColor, data.DefaultCameraColor.a);
        AssertColor(data.DefaultSpriteColor, sprites[0].color, 0.4f);
        AssertColor(data.DefaultSpriteColor, sprites[^1].color, 1f);
        f.AssertNoErrors();
    }

    [Fact]
    public void The_scenery_rests_in_the_collectibles_own_colours()
    {
        using var f = RoundFixture.AtTitle();
        var scenery = f.Game.backgroundManager!;
        // A night background whose scenery rests in a blue tone.
        var night = TofuTemplates.FindAvatarData(1004)!;
        // With a white resting tone the check below would pass even if no tint were applied.
        Assert.NotEqual(Color.White, night.DefaultSpriteColor);
        scenery.ChangeBackground(night, false);
        f.host.Step();
        // Each sprite's own alpha is passed as the expected one, so only the colour is judged
        // here.
        Assert.All(scenery.spriteRendererList, r => AssertColor(night.DefaultSpriteColor, r.color, r.color.a));
        AssertColor(night.DefaultCameraColor, scenery._camera!.backgroundColor, 1f);
        f.AssertNoErrors();
    }

    [Fact]
    public void A_collectible_without_art_shows_the_default_look_and_warns_once()
    {
        using var f = RoundFixture.AtTitle();
        var scenery = f.Game.backgroundManager!;
        var unknownBackground = new AvatarData
        {
            id = 1901, category = (int)AvatarCategory.Background, prefabName = "bg_not_drawn_yet",
            defaultCameraColor = "#102030", feverCameraColor = "#304050", defaultSpriteColor = "#FFFFFF", feverSpriteColor = "#FFEEDD",
        };
        var unknownBlocks = new AvatarData { id = 3901, category = (int)AvatarCategory.StackObject, prefabName = "tofu_not_drawn_yet" };
        // Warnings logged while the game was starting are left out of the count.
        int warningsBefore = f.host.Warnings.Count;

        // Both are put on twice, yet each missing name may be warned about only once: four
        // changes, two warnings.
        for (int i = 0; i < 2; i++)
        {
            scenery.ChangeBackground(unknownBackground, false);
            scenery.ChangeStackObject(unknownBlocks, false);
            f.host.Step(2);
        }

        var warnings = f.host.Warnings.Skip(warningsBefore).ToList();
        Assert.Single(warnings, w => w.Contains("bg_not_drawn_yet", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("tofu_not_drawn_yet", StringComparison.Ordinal));
        // With one warning for each name found above, a total of two means that nothing else was
        // warned about.
        Assert.Equal(2, warnings.Count);
        // The default background and table stand in, in the worn collectible's colours.
        Assert.Equal(BackgroundTemplates.DefaultBackground, scenery.backgroundPivot!.GetChild(0).GameObject.Name);
        // A single child after two changes shows that the earlier background was removed and not
        // left underneath; the table and the ground block are checked the same way below.
        Assert.Single(scenery.backgroundPivot.Children);
        Assert.NotNull(scenery.table);
        Assert.Single(scenery.tablePivot!.Children);
        AssertColor(unknownBackground.DefaultCameraColor, scenery._camera!.backgroundColor, 1f);
        // The ground block is a block of the default stack object, on the table, ready to be stood on.
        var ground = scenery.DefaultTofu;
        Assert.NotNull(ground);
        Assert.True(EngineObject.Exists(ground));
        Assert.Same(scenery.table!.defaultTofuPivot, ground!.Transform.Parent);
        Assert.Single(scenery.table.defaultTofuPivot!.Children);
        f.AssertNoErrors();
    }

    [Fact]
    public void Without_a_worn_stack_object_the_ground_block_is_the_tables_own_and_a_worn_one_replaces_it()
    {
        using var f = RoundFixture.AtTitle();
        var scenery = f.Game.backgroundManager!;
        // Cleared before the background changes, because that change decides whether the new table
        // keeps its own block or gets the worn one.
        scenery.stackObjectAvatarData = null;
        scenery.ChangeBackground(TofuTemplates.FindAvatarData(1002)!, false);
        f.host.Step();
        var own = scenery.table!.OwnTofu;
        Assert.NotNull(own);
        Assert.Same(own, scenery.DefaultTofu);

        scenery.ChangeStackObject(TofuTemplates.FindAvatarData(3003)!, false);
        f.host.Step();
        Assert.NotSame(own, scenery.DefaultTofu);
        // The variable still holds a reference to the old block, so a null check would tell
        // nothing; Exists asks whether the engine object is still alive.
        Assert.False(EngineObject.Exists(own));
        // The table's own reference must move to the new block too, or it would go on pointing at
        // the destroyed one.
        Assert.Same(scenery.DefaultTofu, scenery.table.OwnTofu);
        // In a mission the table keeps its own block even with a stack object worn.
        scenery.ChangeBackground(TofuTemplates.FindAvatarData(1003)!, true);
        f.host.Step();
        Assert.Same(scenery.table.OwnTofu, scenery.DefaultTofu);
        f.AssertNoErrors();
    }
}
