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
        if (data.Category == AvatarCategory.Background) scenery.ChangeBackground(data, false);
        else scenery.ChangeStackObject(data, false);
        round.host.Step(30);
        round.BeginRound();
        round.LandJust();
        Assert.Equal(1, round.Game.LandedCount);
        round.AssertNoErrors();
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
        Assert.NotNull(round.Game.specialTofuIconImage!.sprite);
        Assert.Equal(type, round.Game.succeededSpecialTofuType);
        round.AssertNoErrors();
    }
}
