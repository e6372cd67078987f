using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The stage selection of mission mode: one page per mission with a button per stage, the
/// mission's next reward and the progress towards it, and a last page of missions to come. The
/// mission of the page on screen is made current behind the dialog. Choosing a stage starts it at
/// once; the page is remembered for the next visit of the scene until the dialog is closed to the
/// title screen.
/// </summary>
public sealed class MissionSelectDialogManager : DialogManagerParent
{
    public const string MissionPageTag = "MissionPage";
    public const string CallbackTag = "AMissionSelectDialogCallback";
    public const string HighlightBool = "IsHighLighted";
    /// <summary>Seconds a page takes to slide in.</summary>
    public const float PageSlideSeconds = 0.22f;
    /// <summary>Canvas units a drag across the pages must travel to turn one.</summary>
    public const float TurnDistance = 90f;

    // ---- set in the scene ----
    public Prefab? pagePanelPrefab;
    public Prefab? comingSoonPanelPrefab;
    public Prefab? missionNodePrefab;
    public Prefab? pageIconOnPrefab;
    public Prefab? pageIconOffPrefab;
    /// <summary>The area the pages slide in, which takes the drags that turn them.</summary>
    public MissionPageSwipe? listPageScrollRect;
    public RectTransform? listContent;
    public Transform? pageIconContent;
    public Transform? rewardIconPivot;
    public GameObject? curtainObject;
    public GameObject? rewardObject;
    public GameObject? missionNameObject;
    public Text? missionNameText;
    public GaugeParent? progressGauge;
    public GameObject? rewardAvatarIcon;
    public GameObject? rewardStackObjectIcon;
    public GameObject? rewardBackgroundIcon;
    public Animator? nextButtonAnimator;
    public GameObject? previousButton;
    public GameObject? nextButton;
    public float pageWidth = 640f;
    /// <summary>The mission's name keeps to this width, shrinking down to <see cref="missionNameMinSize"/>.</summary>
    public float missionNameWidth = 400f;
    public float missionNameMinSize = 28f;

    // ---- run time ----
    public readonly List<MissionNode> nodeList = new();
    public int page;
    public int selectedStage;
    readonly List<GameObject> pages = new();
    readonly List<int> nodePages = new();
    List<MissionData> missions = new();
    Action<int>? callback;
    float slideTime = -1f, slideFrom;
    float missionNameSize = -1f;
    bool jumped;

    /// <summary>The selection on screen, if one is (found without a search through the scene).</summary>
    public static MissionSelectDialogManager? Current { get; private set; }

    /// <summary>Queues the selection; when its turn comes the chosen stage goes to <paramref name="callback"/>.</summary>
    public static void ShowDialog(Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        DialogManager.ShowDialogScene(GameScenes.MissionSelectDialog, () => LocalCacheManager.Save(CallbackTag, callback), DialogCategory.Other);
    }

    /// <summary>The missions, one per page before the last page.</summary>
    public IReadOnlyList<MissionData> Missions => missions;

    /// <summary>The page on screen has settled (the first jump done, no slide running): a finger can choose now.</summary>
    public bool IsReady => jumped && slideTime < 0f && !isHiding;

    /// <summary>The button of a stage on the page on screen, or null.</summary>
    public Button? ButtonOf(int stage)
    {
        for (int i = 0; i < nodeList.Count; i++)
            if (nodePages[i] == page && nodeList[i].stage == stage) return nodeList[i].button;
        return null;
    }

    /// <summary>The mission of the page on screen, or null on the last page.</summary>
    public MissionData? PageMission => page >= 0 && page < missions.Count ? missions[page] : null;

    protected override void Awake()
    {
        base.Awake();
        Current = this;
        callback = LoadArgument<Action<int>>(CallbackTag);
        missions = MissionTables.Playable();
        MissionProgress.WarnAboutUnknownStages(GameDataManager.GameData, missions);
        int stored = LocalCacheManager.Exists(MissionPageTag) ? LocalCacheManager.Load<int>(MissionPageTag) : 0;
        page = Math.Clamp(stored, 0, missions.Count);
        if (page != stored) Debug.LogWarning($"MissionSelectDialog: page {stored} does not exist; page {page} is shown.");
        progressGauge?.Initialize(0f);
        InstantiateNodes();
        PageChanged(page);
        listPageScrollRect?.Bind(this);
        // The pages' places are known once the layout has run.
        this.CallWaitForOneFrame(JumpToPage);
        // No back action of its own: the Mission scene's leads to the title, as the close control does.
    }

    void JumpToPage()
    {
        ShowOnly(page);
        jumped = true;
    }

    /// <summary>Builds the pages: a page of stage buttons per mission, the last page, and the page marks.</summary>
    public void InstantiateNodes()
    {
        foreach (var p in pages) if (EngineObject.Exists(p)) Destroy(p);
        pages.Clear();
        nodeList.Clear();
        nodePages.Clear();
        var record = GameDataManager.GameData;
        var parent = listContent is not null ? listContent.Transform : Transform;
        for (int p = 0; p < missions.Count; p++)
        {
            var mission = missions[p];
            var panel = Instantiation.Instantiate(pagePanelPrefab, parent);
            if (panel is null) continue;
            pages.Add(panel);
            var grid = panel.GetComponent<MissionPagePanel>()?.nodeParent ?? panel.Transform;
            var rewards = mission.RewardIds;
            int pageIndex = p;
            for (int s = 1; s <= mission.maxStage; s++)
            {
                var nodeObject = Instantiation.Instantiate(missionNodePrefab, grid);
                var node = nodeObject?.GetComponent<MissionNode>();
                if (node is null) continue;
                int category = 0;
                if (s % Const.MissionRewardInterval == 0)
                {
                    int k = s / Const.MissionRewardInterval - 1;
                    if (k < rewards.Count && Collectibles.Find(rewards[k]) is { } reward) category = (int)reward.Category;
                }
                bool locked = !MissionProgress.IsOpen(record, mission, s);
                int chosen = s;
                node.Initialize(s, locked, record.CheckMissionCleared(mission.id, s), category, () => OnSelect(chosen, pageIndex));
                nodeList.Add(node);
                nodePages.Add(p);
            }
        }
        var soon = Instantiation.Instantiate(comingSoonPanelPrefab, parent);
        if (soon is not null) pages.Add(soon);
        BuildPageIcons();
    }

    void BuildPageIcons()
    {
        if (pageIconContent is null) return;
        pageIconContent.DestroyChildren();
        int count = missions.Count + 1;
        if (count <= 1) return;
        for (int i = 0; i < count; i++)
            Instantiation.Instantiate(i == page ? pageIconOnPrefab : pageIconOffPrefab, pageIconContent);
    }

    void OnSelect(int stage, int onPage)
    {
        if (isHiding || !IsReady) return;
        selectedStage = stage;
        LocalCacheManager.Save(MissionPageTag, onPage);
        Hide();
    }

    /// <summary>Choosing a stage closes the selection at once: the stage starts the next frame.</summary>
    public override void Hide()
    {
        if (isHiding) return;
        isHiding = true;
        OnHided();
    }

    protected override void OnHided()
    {
        void Close()
        {
            DialogManager.HideDialog();
            try { callback?.Invoke(selectedStage); }
            catch (Exception ex) { Debug.LogException(ex); }
            if (TransitionManager.ExistsInstance) TransitionManager.Instance!.UnloadScene(GameScenes.MissionSelectDialog);
        }

        if (this.CallWaitForOneFrame(Close) is null) Close();
    }

    /// <summary>The close control: back to the title screen, forgetting the page.</summary>
    public void OnHide()
    {
        if (isHiding) return;
        isHiding = true;
        if (MissionManager.ExistsInstance)
        {
            MissionManager.Instance!.ExitToMain();
            return;
        }
        LocalCacheManager.Remove(MissionPageTag);
        DialogManager.ResetAll();
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(GameScenes.Main);
    }

    public void OnNext() => TurnTo(page + 1);

    public void OnPrevious() => TurnTo(page - 1);

    /// <summary>Turns to a page with a short slide; the page's mission becomes current.</summary>
    public void TurnTo(int target)
    {
        if (isHiding || !jumped) return;
        target = Math.Clamp(target, 0, missions.Count);
        if (target == page) return;
        slideFrom = target > page ? pageWidth : -pageWidth;
        PageChanged(target);
        ShowOnly(target);
        slideTime = 0f;
        Slide(0f);
    }

    /// <summary>Shows the mission of a page: its background behind the dialog, its next reward and progress; the last page shows the curtain.</summary>
    public void PageChanged(int newPage)
    {
        page = Math.Clamp(newPage, 0, missions.Count);
        BuildPageIcons();
        previousButton?.SetActive(page > 0);
        nextButton?.SetActive(page < missions.Count);
        rewardIconPivot?.DestroyChildren();
        if (page >= missions.Count)
        {
            curtainObject?.SetActive(true);
            rewardObject?.SetActive(false);
            missionNameObject?.SetActive(false);
            progressGauge?.GameObject.SetActive(false);
            return;
        }
        var mission = missions[page];
        if (MissionManager.ExistsInstance) MissionManager.Instance!.ChangeMission(mission);
        var record = GameDataManager.GameData;
        if (record.CheckMissionCleared(mission.id, mission.maxStage))
        {
            progressGauge?.GameObject.SetActive(false);
            rewardObject?.SetActive(false);
        }
        else
        {
            int a = MissionProgress.RewardProgress(record, mission);
            var rewards = mission.RewardIds;
            int k = a / Const.MissionRewardInterval;
            var reward = k < rewards.Count ? Collectibles.Find(rewards[k]) : null;
            if (reward is not null && rewardIconPivot is not null)
                RewardDialogParts.ShowItem(rewardIconPivot, reward, reward.silhouette && !record.HasAvatar(reward));
            if (progressGauge is not null)
            {
                progressGauge.GameObject.SetActive(true);
                progressGauge.GaugeAnimation(a % Const.MissionRewardInterval * 0.25f, 0.5f);
            }
            rewardObject?.SetActive(reward is not null);
            var category = reward?.Category ?? AvatarCategory.Pet;
            rewardAvatarIcon?.SetActive(category == AvatarCategory.Avatar);
            rewardStackObjectIcon?.SetActive(category == AvatarCategory.StackObject);
            rewardBackgroundIcon?.SetActive(category == AvatarCategory.Background);
        }
        curtainObject?.SetActive(false);
        missionNameObject?.SetActive(true);
        if (missionNameText is not null)
        {
            if (missionNameSize < 0f) missionNameSize = missionNameText.fontSize;
            missionNameText.fontSize = missionNameSize;
            missionNameText.text = mission.Name;
            GameUI.FitWidth(missionNameText, missionNameWidth, missionNameMinSize);
        }
        bool later = false;
        for (int i = page + 1; i < missions.Count; i++)
            if (!record.CheckMissionCleared(missions[i].id, 1)) { later = true; break; }
        nextButtonAnimator?.SetBool(HighlightBool, later);
    }

    void ShowOnly(int shown)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            if (!EngineObject.Exists(pages[i])) continue;
            pages[i].SetActive(i == shown);
            if (i == shown) pages[i].GetRectTransform().AnchoredPosition = Vector2.Zero;
        }
    }

    void Slide(float p)
    {
        if (page < 0 || page >= pages.Count || !EngineObject.Exists(pages[page])) return;
        float eased = 1f - (1f - p) * (1f - p) * (1f - p);
        pages[page].GetRectTransform().AnchoredPosition = new Vector2(slideFrom * (1f - eased), 0f);
    }

    protected override void Update()
    {
        if (slideTime < 0f) return;
        // Real time: the selection also turns while the game clock stands.
        slideTime += Time.UnscaledDeltaTime;
        float p = Math.Clamp(slideTime / PageSlideSeconds, 0f, 1f);
        Slide(p);
        if (p >= 1f) slideTime = -1f;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        base.OnDestroy();
    }
}

/// <summary>A mission page: the grid its stage buttons stand in.</summary>
public sealed class MissionPagePanel : Behaviour
{
    // ---- set in the scene ----
    public Transform? nodeParent;
}

/// <summary>The pages' area: a drag across it, or a turn of the wheel, turns the page.</summary>
public sealed class MissionPageSwipe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    MissionSelectDialogManager? dialog;
    Vector2 start;

    public void Bind(MissionSelectDialogManager owner) => dialog = owner;

    public void OnBeginDrag(PointerEventData e) => start = e.pressPosition;

    public void OnDrag(PointerEventData e) { }

    public void OnEndDrag(PointerEventData e)
    {
        if (dialog is null) return;
        // Screen pixels to canvas units of the 750-wide canvas.
        float dx = (e.position.X - start.X) * 750f / MathF.Max(1f, Screen.Width);
        if (dx <= -MissionSelectDialogManager.TurnDistance) dialog.OnNext();
        else if (dx >= MissionSelectDialogManager.TurnDistance) dialog.OnPrevious();
    }

    public void OnScroll(PointerEventData e)
    {
        if (dialog is null) return;
        if (e.scrollDelta > 0f) dialog.OnPrevious();
        else if (e.scrollDelta < 0f) dialog.OnNext();
    }
}
