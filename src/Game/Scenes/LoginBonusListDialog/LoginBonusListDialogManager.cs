using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The login bonus list: one row per bonus in table order, each showing whether it is ahead, due
/// or received. A due item is received by watching a video (through the reward dialog), due
/// coins with the row's button; either way the record is saved at once and the rows rebuilt.
/// </summary>
public sealed class LoginBonusListDialogManager : DialogManagerParent
{
    public const string CallbackTag = "LoginBonusListDialogCallback";
    public const string InterfaceEvent = "Game_Loginbonus_Interface";

    // ---- set in the scene ----
    public Func<Transform, LoginBonusNode>? nodePrefab;
    public ScrollRect? scrollRect;
    public RectTransform? content;
    /// <summary>Height of one row and the space between rows, in canvas units.</summary>
    public float rowHeight = 150f;
    public float rowSpacing = 14f;
    /// <summary>The days played, shown under the heading.</summary>
    public Text? loginCountText;

    // ---- run time ----
    readonly List<LoginBonusNode> nodes = new();
    bool closed;
    /// <summary>A reward dialog opened from a row is still up: rows do not open another.</summary>
    bool rewardOpen;

    public IReadOnlyList<LoginBonusNode> Nodes => nodes;

    /// <summary>Queues the dialog; <paramref name="callback"/> runs once it has closed.</summary>
    public static void ShowDialog(Action? callback)
    {
        GameEvents.Log(InterfaceEvent);
        DialogManager.ShowDialogScene(GameScenes.LoginBonusListDialog, () => LocalCacheManager.Save(CallbackTag, callback), DialogCategory.Other);
    }

    protected override void Awake()
    {
        base.Awake();
        InstantiateNodes();
        ScrollToFirstNotReceived();
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
    }

    /// <summary>Builds the rows again from the record, keeping the list where it was scrolled to.</summary>
    public void InstantiateNodes()
    {
        var position = scrollRect?.ContentPosition ?? Vector2.Zero;
        for (int i = 0; i < nodes.Count; i++)
            if (EngineObject.Exists(nodes[i])) DestroyImmediate(nodes[i].GameObject);
        nodes.Clear();
        if (content is null || nodePrefab is null) return;

        var record = GameDataManager.GameData;
        if (loginCountText is not null)
            loginCountText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                UI.UiWords.GetWordUI(UI.UiWords.DaysPlayed), record.dailyLoginCount);
        List<LoginBonusData> rows;
        try
        {
            rows = SpreadsheetDataManager.GetBaseDataList<LoginBonusData>(Const.LoginBonusDataSheet);
        }
        catch (MasterDataException ex)
        {
            Debug.LogError("LoginBonusListDialog: " + ex.Message);
            rows = new List<LoginBonusData>();
        }
        float step = rowHeight + rowSpacing;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var node = nodePrefab(content.Transform);
            var rt = node.GameObject.GetRectTransform();
            rt.anchorMin = new Vector2(0.5f, 1f);
            rt.anchorMax = new Vector2(0.5f, 1f);
            rt.AnchoredPosition = new Vector2(0f, -rowSpacing - rowHeight * 0.5f - i * step);
            node.Initialize(row, record.dailyLoginCount, () => Select(row));
            nodes.Add(node);
        }
        content.sizeDelta = new Vector2(content.sizeDelta.X, rowSpacing + rows.Count * step);
        if (scrollRect is not null) scrollRect.ContentPosition = position;
    }

    /// <summary>Opens on the first bonus not received yet, with the row before it peeking in above.</summary>
    void ScrollToFirstNotReceived()
    {
        if (scrollRect is null || content is null) return;
        int first = nodes.FindIndex(n => n.State != LoginBonusRowState.Received);
        if (first <= 0) return;
        float viewHeight = scrollRect.Viewport?.Height ?? scrollRect.GameObject.GetRectTransform().Height;
        float most = MathF.Max(0f, content.sizeDelta.Y - viewHeight);
        float y = MathF.Min(most, (first - 0.5f) * (rowHeight + rowSpacing));
        scrollRect.ContentPosition = new Vector2(scrollRect.ContentPosition.X, y);
    }

    /// <summary>
    /// A row's button: an item opens the reward dialog, whose video receives it; coins are
    /// received at once and go to the coin counter, so the round's next save keeps them.
    /// </summary>
    public void Select(LoginBonusData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (isHiding || rewardOpen) return;
        var record = GameDataManager.GameData;
        if (!record.IsGettableLoginBonus(row)) return;
        switch (row.Category)
        {
            case LoginBonusCategory.Coin:
                record.AddLoginBonus(row);
                if (PointManager.ExistsInstance) PointManager.Instance!.AddPoint(row.value);
                else PointManager.ownPoint += row.value;
                record.point = PointManager.ownPoint;
                GameDataManager.SaveGameData();
                GameSounds.PlaySE(GameSounds.Reward);
                InstantiateNodes();
                break;
            case LoginBonusCategory.Avatar:
                if (Collectibles.Find(row.value) is not { } item) return;
                rewardOpen = true;
                bool got = false;
                GetRewardDialogManager.ShowDialog(item, result => RewardVideo.Show(AdRewardType.LoginBonus, success =>
                {
                    if (success)
                    {
                        var r = GameDataManager.GameData;
                        // The bonus of category Avatar for this item (a coin bonus of the same amount is another bonus).
                        if (GameData.FindLoginBonusOfAvatar(item.id) is { } bonus) r.AddLoginBonus(bonus);
                        r.AddShowAvatar(item);
                        GameDataManager.SaveGameData();
                        got = r.HasAvatar(item);
                    }
                    result(success && got);
                }), () =>
                {
                    rewardOpen = false;
                    if (got && EngineObject.Exists(this)) InstantiateNodes();
                    return false;
                });
                break;
        }
    }

    /// <summary>The close control: consumes the dialog's back action, which hides it.</summary>
    public void OnHide() => HideByBackAction();

    protected override void OnHided()
    {
        if (closed) return;
        closed = true;
        CloseAfterHide(DialogManager.HideDialog, GameScenes.LoginBonusListDialog, CallbackTag);
    }
}
