using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Game.Tests.Scenes;
using Tofu.Platform;

namespace Tofu.Game.Tests.LoginBonus;

/// <summary>The login bonus list and the day count, played through the headless host from the title screen.</summary>
public sealed class LoginBonusListTests
{
    static T? Find<T>() where T : Component => SceneManager.FindFirstObjectByType<T>();

    static void Press(HeadlessHost host, Button? button)
    {
        Assert.True(button is not null && button.GameObject.ActiveInHierarchy, "the button is not on screen");
        host.Tap(button!.GameObject.GetRectTransform().ScreenRect.Center);
        host.Step(3);
    }

    static LoginBonusNode Row(LoginBonusListDialogManager list, int id) =>
        list.Nodes.Single(n => n.Data!.id == id);

    static LoginBonusListDialogManager Open(RoundFixture f)
    {
        GameHost.TapOn(f.host, "LoginBonusButton");
        Assert.True(f.host.StepUntil(() => Find<LoginBonusListDialogManager>() is { } d && d.Nodes.Count > 0, 120), "the list did not open");
        f.host.StepSeconds(0.5f);
        return Find<LoginBonusListDialogManager>()!;
    }

    [Fact]
    public void Each_row_shows_its_state_coins_go_through_the_counter_and_an_item_comes_for_a_video()
    {
        using var f = RoundFixture.AtTitle();
        var record = GameDataManager.GameData;
        record.dailyLoginCount = 5;
        record.loginBonusIdList.Add(1);
        PointManager.Instance!.ChangePoint(40);
        record.point = 40;
        var events = new List<string>();
        void OnEvent(string e) => events.Add(e);
        GameEvents.Logged += OnEvent;
        try
        {
            var list = Open(f);
            Assert.Contains(GameManager.LoginBonusButtonEvent, events);
            Assert.Contains(LoginBonusListDialogManager.InterfaceEvent, events);
            Assert.False(f.Game.uiObjectArray[0]!.ActiveSelf);

            // Received, due (a coin row with its button, an item row with its video), ahead with its gauge.
            Assert.Equal(LoginBonusRowState.Received, Row(list, 1).State);
            Assert.True(Row(list, 1).checkMark!.ActiveSelf);
            Assert.Equal(LoginBonusRowState.Available, Row(list, 5).State);
            Assert.True(Row(list, 5).getButton!.GameObject.ActiveSelf);
            Assert.False(Row(list, 5).gaugeObject!.ActiveSelf);
            Assert.True(Row(list, 3).videoButton!.GameObject.ActiveSelf);
            Assert.False(Row(list, 3).getButton!.GameObject.ActiveSelf);
            var ahead = Row(list, 6);
            Assert.Equal(LoginBonusRowState.Locked, ahead.State);
            Assert.Equal("5/7 days", ahead.progressText!.text);
            Assert.Equal(5f / 7f, ahead.gauge!.Percentage, 4);
            Assert.True(ahead.gaugeObject!.ActiveSelf);
            Assert.Equal("Kimono", ahead.nameText!.text);
            // A secret item keeps its name and look to itself until it is the player's.
            var secret = Row(list, 12);
            Assert.Equal(LoginBonusNode.SecretName, secret.nameText!.text);
            Assert.True(secret.silhouetteIcon!.ActiveSelf);
            Assert.Equal("150 Coins", Row(list, 2).nameText!.text);

            // Coins: on the counter at once, in the record and on disk.
            Press(f.host, Row(list, 2).getButton);
            Assert.Equal(190, PointManager.ownPoint);
            Assert.Equal(LoginBonusRowState.Received, Row(list, 2).State);
            GameDataManager.Reset();
            record = GameDataManager.GameData;
            Assert.Contains(2, record.loginBonusIdList);
            Assert.Equal(190, record.point);
            // A second press on the old row's place does not pay again.
            Row(list, 2).getButton!.onClick.Invoke();
            Assert.Equal(190, PointManager.ownPoint);

            // The item: the reward dialog, its video, then the row is rebuilt as received.
            Press(f.host, Row(list, 3).videoButton);
            Assert.True(f.host.StepUntil(() => Find<GetRewardDialogManager>() is { IsHiding: false }, 120), "no reward dialog");
            var reward = Find<GetRewardDialogManager>()!;
            Assert.Equal(9, reward.avatarData!.id);
            f.host.StepSeconds(0.5f);
            Press(f.host, reward.adButton);
            Assert.True(f.host.StepUntil(() => AdMediation.StandIn?.ShowingAd is { CanClose: true, RewardGranted: true }, 60 * 60), "no video");
            f.host.Tap(AdMediation.StandIn!.ShowingAd!.CloseTapPoint);
            Assert.True(f.host.StepUntil(() => reward.Got, 240), "the item was not received");
            Assert.True(GameDataManager.GameData.HasAvatar(9));
            Assert.Contains(3, GameDataManager.GameData.loginBonusIdList);
            Assert.Equal(Const.DefaultAvatarId, GameDataManager.GameData.avatarId);
            f.host.StepSeconds(1.5f);
            Press(f.host, reward.closeButton);
            Assert.True(f.host.StepUntil(() => !reward.IsAlive, 120));
            f.host.Step(3);
            Assert.Equal(LoginBonusRowState.Received, Row(list, 3).State);
            Assert.Equal(LoginBonusRowState.Available, Row(list, 4).State);

            // Back: the list goes and the title's controls come back, its badge still lit for the rows left.
            GameHost.PressBack(f.host);
            Assert.False(list.IsAlive);
            Assert.True(f.Game.uiObjectArray[0]!.ActiveSelf);
            Assert.True(f.Game.loginBonusBadgeObject!.ActiveSelf);
            // The round's save writes the counter back: the coins stay.
            f.Game.SaveData();
            Assert.Equal(190, GameDataManager.GameData.point);
            f.AssertNoErrors();
        }
        finally
        {
            GameEvents.Logged -= OnEvent;
        }
    }

    [Fact]
    public void A_day_that_begins_during_play_is_counted_once_even_when_a_save_comes_first()
    {
        var host = GameHost.Start();
        try
        {
            // Late in the evening, a minute before midnight UTC (the host's zone).
            host.Clock.UtcNow = new DateTime(2026, 12, 1, 23, 58, 0, DateTimeKind.Utc);
            Assert.True(host.StepUntil(() => GameManager.ExistsInstance && GameManager.Instance!.state == GameState.Waiting, 900));
            var record = GameDataManager.GameData;
            int days = record.dailyLoginCount;
            host.Clock.UtcNow = new DateTime(2026, 12, 2, 0, 5, 0, DateTimeKind.Utc);
            // Away after midnight: the save counts the new day rather than stamping it as seen.
            host.Runtime.SetApplicationPaused(true);
            host.Step(2);
            host.Runtime.SetApplicationPaused(false);
            Assert.Equal(days + 1, record.dailyLoginCount);
            // The title that follows does not count it again.
            Transitions().LoadScene(GameScenes.Main);
            Assert.True(host.StepUntil(() => GameManager.ExistsInstance && GameManager.Instance!.state == GameState.Waiting, 900));
            Assert.Equal(days + 1, GameDataManager.GameData.dailyLoginCount);
            Assert.Empty(host.Errors);
        }
        finally
        {
            host.Dispose();
        }
    }

    static TransitionManager Transitions() => TransitionManager.Instance!;
}
