using Tofu.Engine;

namespace Tofu.Game;

/// <summary>The round controller's collectible offers: the earned items on the title and after a round, and the avatar block's reward.</summary>
public sealed partial class GameManager
{
    public const string LoginBonusEvent = "Game_Login_Bonus";

    // ---- run time ----
    bool offerHidCanvas;

    /// <summary>
    /// Items the main screen offers: not owned, earned, not shown yet, in table order, leaving out
    /// the campaign items and those sold or taken elsewhere (coins, videos, apartment rooms).
    /// </summary>
    public static List<AvatarData> GetOfferableAvatars(GameData record)
    {
        var list = new List<AvatarData>();
        foreach (var a in Collectibles.All)
        {
            if (record.HasAvatar(a) || a.Condition.IsCampaign()) continue;
            if (a.Condition is AcquisitionCondition.Coin or AcquisitionCondition.AdVideo or AcquisitionCondition.ApartmentRoom) continue;
            if (record.HasShowAvatar(a) || !a.CheckGetAvatar(record)) continue;
            list.Add(a);
        }
        return list;
    }

    /// <summary>
    /// Offers the earned items one after the other (counting a new day of play first), each for a
    /// video; declining marks it shown. Then <paramref name="endAction"/> runs, if given, and takes the
    /// last dialog's scene along with its scene change.
    /// </summary>
    public void CheckGetAvatar(Action? endAction = null)
    {
        var record = GameDataManager.GameData;
        if (record.IsTodayFirstLogin) record.StampVisit();
        var candidates = GetOfferableAvatars(record);
        if (candidates.Count == 0)
        {
            endAction?.Invoke();
            return;
        }
        var item = candidates[0];
        bool more = candidates.Count > 1;
        // The first title keeps its canvas hidden until its animation ends: that one is left to the animation.
        if (canvas is not null && canvas.GameObject.ActiveSelf)
        {
            canvas.GameObject.SetActive(false);
            offerHidCanvas = true;
        }
        GetRewardDialogManager.ShowDialog(item, result => OfferByVideo(item, result), () =>
        {
            record.AddShowAvatar(item);
            if (more)
            {
                CheckGetAvatar(endAction);
                return false;
            }
            if (offerHidCanvas && canvas is not null) canvas.GameObject.SetActive(true);
            offerHidCanvas = false;
            if (endAction is null) return false;
            endAction();
            return true;
        });
    }

    void OfferByVideo(AvatarData item, Action<bool> result)
    {
        if (item.Condition == AcquisitionCondition.PlayDays) GameEvents.Log(LoginBonusEvent);
        RewardVideo.Show(AdRewardType.Avatar, success =>
        {
            var record = GameDataManager.GameData;
            if (success)
            {
                if (item.Condition == AcquisitionCondition.PlayDays)
                {
                    // The bonus of category Avatar for this item: a coin bonus of the same amount is another bonus.
                    if (GameData.FindLoginBonusOfAvatar(item.id) is { } bonus) record.AddLoginBonus(bonus);
                }
                else
                {
                    record.AddAvatar(item);
                }
                // Worn only when it is really the player's now.
                if (record.HasAvatar(item))
                {
                    record.ChangeAvatar(item);
                    if (EngineObject.Exists(this)) ChangeAvatar(item);
                }
                record.AddShowAvatar(item);
                GameDataManager.SaveGameData();
            }
            result(success && record.HasAvatar(item));
        });
    }

    /// <summary>
    /// The avatar block's reward at the end of a round: the game clock stops, an unowned item of the
    /// block's pool is drawn by weight and offered for a video; the clock runs again when the dialog
    /// has gone. Nothing to draw: the clock simply runs on.
    /// </summary>
    void OfferAvatarBlock()
    {
        var pool = new List<AvatarData>();
        var record = GameDataManager.GameData;
        foreach (var a in Collectibles.OfCondition(AcquisitionCondition.AdRewardTofu))
            if (!record.HasAvatar(a)) pool.Add(a);
        var item = pool.RandomChooseRatio();
        if (item is null)
        {
            Debug.LogWarning("GameManager: an avatar block was landed but no unowned item of its pool can be drawn; nothing is offered.");
            ResetClock();
            return;
        }
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Stop();
        GameEvents.Log(GetRewardDialogManager.ShowEvent);
        AdRewardAvatarDialogManager.ShowDialog(item, result =>
        {
            GameEvents.Log(GetRewardDialogManager.ClickEvent);
            RewardVideo.Show(AdRewardType.Avatar, success =>
            {
                if (success)
                {
                    GameEvents.Log(GetRewardDialogManager.BuyEvent);
                    GameEvents.Log(GetRewardDialogManager.BuyAllEvent);
                    GameDataManager.GameData.AddAvatar(item);
                }
                result(success);
            });
        }, ResetClock);
    }

    static void ResetClock()
    {
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Reset();
    }
}
