/*
 * Checks that looks chosen at the title carry over into the round and do not disturb it, and that
 * reward blocks show their icon. Each test starts at the title, makes its change there if it has
 * one, then begins the round and lands on a block. Looks are recognised by the names of the
 * objects under each pivot, or by the sprite's path for blocks.
 */
using Tofu.Game.Tests.Round;

namespace Tofu.Game.Tests.Round;

/// <summary>Changing what she wears on the title screen must not spoil the round that follows.</summary>
public sealed class WearAtTitleTests
{
    [Theory]
    [InlineData(1002)]
    [InlineData(3003)]
    public void ARoundAfterAChangeOfSceneryOnTheTitleScreenStillLands(int avatarId)
    {
        using var round = RoundFixture.AtTitle();
        var data = TofuTemplates.FindAvatarData(avatarId)!;
        var scenery = round.Game.backgroundManager!;
        // The category picks the call, so one test body serves both backgrounds and stack objects.
        if (data.Category == AvatarCategory.Background) scenery.ChangeBackground(data, false);
        else scenery.ChangeStackObject(data, false);
        round.host.Step(30);
        round.BeginRound();
        round.LandJust();
        // The first landing must still count after the scenery under her was swapped.
        Assert.Equal(1, round.Game.LandedCount);
        round.AssertNoErrors();
    }
}

/// <summary>What is put on at the title is what the round shows.</summary>
public sealed class WornItemsInTheRoundTests
{
    [Fact]
    public void AnAvatarPetBackgroundAndStackObjectPutOnAtTheTitleAreWhatTheRoundShows()
    {
        using var round = RoundFixture.AtTitle();
        var record = GameDataManager.GameData;
        // Pirate, fox, summer fireworks, watermelon: worn as the collection screen wears them.
        foreach (int id in new[] { 23, 2007, 1007, 3011 })
        {
            var data = TofuTemplates.FindAvatarData(id)!;
            // The record is written before ChangeAvatar is called. The default branch takes the
            // stack object, here the watermelon.
            switch (data.Category)
            {
                case AvatarCategory.Avatar: record.avatarId = id; break;
                case AvatarCategory.Pet: record.petId = id; break;
                case AvatarCategory.Background: record.backgroundId = id; break;
                default: record.stackObjectId = id; break;
            }
            round.Game.ChangeAvatar(data);
        }
        round.host.Step(30);
        var girl = round.Girl;
        // The worn figure must be the first child, so an old one left in front of it would fail
        // the check.
        Assert.Equal("girl_pirate", girl.avatarPivot!.GetChild(0).GameObject.Name);
        Assert.NotNull(girl.avatarPivot.GetChild(0).FindDeep("Hat"));
        Assert.Equal("pet_fox", girl.petPivot!.Transform.GetChild(0).GameObject.Name);
        var scenery = round.Game.backgroundManager!;
        // One background item dresses two pivots: scenery and table carry the same name.
        Assert.Equal("bg_fireworks", scenery.backgroundPivot!.GetChild(0).GameObject.Name);
        Assert.Equal("bg_fireworks", scenery.tablePivot!.GetChild(0).GameObject.Name);
        Assert.Equal(AvatarData.ParseColor("#1E2A55"), round.Game.backgroundManager!._camera!.backgroundColor);
        Assert.True(IsWatermelon(scenery.DefaultTofu!.GameObject), "the ground block is not in the worn look");

        round.BeginRound();
        var block = round.Send();
        Assert.NotNull(block);
        Assert.True(IsWatermelon(block!.GameObject), "a spawned block is not in the worn look");
        round.JumpOntoNext();
        round.host.Step(60);
        Assert.Equal(1, round.Game.LandedCount);
        // Checked again after a landing, since starting and playing the round must not put the
        // default figure back.
        Assert.Equal("girl_pirate", girl.avatarPivot.GetChild(0).GameObject.Name);
        round.AssertNoErrors();
    }

    static bool IsWatermelon(Engine.GameObject block)
    {
        // One matching picture among the block's renderers is enough. A renderer without a sprite
        // compares as null, not true, and is passed over.
        foreach (var r in block.GetComponentsInChildren<Engine.SpriteRenderer>())
            if (r.sprite?.ResourcePath.EndsWith("deco_watermelon", StringComparison.Ordinal) == true) return true;
        return false;
    }
}

/// <summary>The icon slot shows what the round collected, never an empty picture.</summary>
public sealed class SpecialBlockIconTests
{
    [Theory]
    [InlineData(TofuType.Avatar)]
    [InlineData(TofuType.PetEgg)]
    public void LandingOnARewardBlockShowsItsIcon(TofuType type)
    {
        using var round = RoundFixture.AtTitle();
        round.BeginRound();
        round.Send(type);
        round.JumpOntoNext();
        Assert.True(round.host.StepUntil(() => round.Game.specialTofuIconImage!.GameObject.ActiveSelf, 300), "no icon shown");
        // The slot being active is not enough: without a sprite it would show an empty picture.
        Assert.NotNull(round.Game.specialTofuIconImage!.sprite);
        Assert.Equal(type, round.Game.succeededSpecialTofuType);
        round.AssertNoErrors();
    }
}
