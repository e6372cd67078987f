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
