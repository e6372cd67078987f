using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The collection screen: four tabs, each a paged grid of its category's collectibles behind a
/// random button. Owned items are worn by a tap, at once on the scene behind; items not owned open
/// a detail view that tells how to get them and offers the way (a video, coins, the gacha, the
/// event, the pet egg). The grid and the detail view are two states of the one screen.
/// </summary>
public sealed class AvatarDialogManager : DialogManagerParent
{
    public const int MaxNodeCount = 16;
    /// <summary>Scene-cache key: the id of an item whose detail is shown at opening.</summary>
    public const string AvatarIdTag = "AvatarDialogAvatarId";
    /// <summary>Scene-cache key: what runs once the screen has gone.</summary>
    public const string CallbackTag = "AvatarDialogCallback";

    public const string ClickInterfaceEvent = "Skin_Click_Interface";
    public const string AvatarTabEvent = "Skin_Pomble_Interface";
    public const string BackgroundTabEvent = "Skin_Table_Interface";
    public const string StackObjectTabEvent = "Skin_Fennow_Interface";
    public const string PetTabEvent = "Skin_Pet_Interface";
    public const string HatchSpeedupClickEvent = "IAA_RV_Click_Hatch_Speedup";
    public const string HatchSpeedupBuyEvent = "IAA_RV_Buy_Hatch_Speedup";
    public const string BuyAllEvent = "IAA_RV_BuyAll";
    public const string HatchBreakEvent = "Game_Hatch_Break";

    // ---- set in the scene ----
    public GameObject? dofuBadge;
    public GameObject? dressBadge;
    public GameObject? stackObjectBadge;
    public GameObject? petBadge;
    /// <summary>Makes the random cell in the first cell of a page.</summary>
    public Func<Transform, RandomButton>? randomButtonPrefab;
    /// <summary>Makes one page of the grid at its place in the row of pages.</summary>
    public Func<Transform, int, Transform>? pagePanelPrefab;
    /// <summary>Makes a cell at a cell index (0 to 15) of a page.</summary>
    public Func<Transform, int, AvatarNode>? avatarNodePrefab;
    /// <summary>Makes a detail page at its place in the row of detail pages.</summary>
    public Func<Transform, int, AvatarDetail>? avatarDetailPrefab;
    public Func<Transform, GameObject>? pageIconOnPrefab;
    public Func<Transform, GameObject>? pageIconOffPrefab;
    public Text? avatarNameText;
    public PageScrollSnap? listPageScrollRect;
    public Transform? listContent;
    public Transform? pageIconContent;
    public PageScrollSnap? detailPageScrollRect;
    public Transform? detailContent;
    public GameObject? selectedAvatarIcon;
    public GameObject? selectedBackgroundIcon;
    public GameObject? selectedStackObjectIcon;
    public GameObject? selectedPetIcon;
    public Text? avatarCountText;
    public Text? backgroundCountText;
    public Text? stackObjectCountText;
    public Text? petCountText;
    /// <summary>The grid with its page icons and the worn item's name.</summary>
    public GameObject? listObject;
    /// <summary>The detail view.</summary>
    public GameObject? detailObject;

    // ---- run time ----
    public readonly List<AvatarNode> nodeList = new();
    public AvatarCategory selectedCategory = AvatarCategory.Avatar;
    public int page;
    public AvatarData? detailAvatarData;
    public RandomButton? randomButton;
    public readonly List<AvatarDetail> detailPages = new();
    readonly int[] totalCounts = new int[5];
    readonly int[] ownedCounts = new int[5];
    List<AvatarData> detailList = new();
    int detailPageOffset;
    bool detailBackAction;
    bool closed;

    /// <summary>
    /// Opens the screen over the current one, unless it is open already; <paramref name="callback"/>
    /// runs once it has closed.
    /// </summary>
    public static void ShowDialog(Action? callback = null)
    {
        if (SceneManager.IsLoaded(GameScenes.AvatarDialog.SceneName())) return;
        DialogQueues.Show(GameScenes.AvatarDialog, () => LocalCacheManager.Save(CallbackTag, callback));
    }

    /// <summary>Opens the screen on the detail of a pet (the egg waiting to hatch, say).</summary>
    public static void ShowPetDetail(int avatarId, Action? callback = null)
    {
        // Already open: it turns to the item itself rather than leave the id for a later opening.
        if (SceneManager.FindFirstObjectByType<AvatarDialogManager>() is { IsHiding: false } open)
        {
            open.ShowItem(avatarId);
            return;
        }
        LocalCacheManager.Save(AvatarIdTag, avatarId);
        ShowDialog(callback);
    }

    static GameData Record => GameDataManager.GameData;

    protected override void Awake()
    {
        base.Awake();
        if (listPageScrollRect is not null) listPageScrollRect.onPageChanged.AddListener(OnListPageChanged);
        if (detailPageScrollRect is not null) detailPageScrollRect.onPageChanged.AddListener(OnDetailPageChanged);
        detailObject?.SetActive(false);
        OnAvatar();
        CountItems();
        var record = Record;
        dressBadge?.SetActive(record.HasNewAvatarId());
        dofuBadge?.SetActive(record.HasNewBackGroundId());
        stackObjectBadge?.SetActive(record.HasNewStackObjectId());
        GameEvents.Log(ClickInterfaceEvent);
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(OnBackAtList);
    }

    protected override void Start()
    {
        if (!LocalCacheManager.Exists(AvatarIdTag)) return;
        int id = LocalCacheManager.Load<int>(AvatarIdTag);
        LocalCacheManager.Remove(AvatarIdTag);
        ShowItem(id);
    }

    /// <summary>Turns to an item: its tab, then its page of the grid when it is owned, its detail when not.</summary>
    public void ShowItem(int id)
    {
        if (isHiding || Collectibles.Find(id) is not { } item) return;
        SelectTab(item.Category);
        if (Record.HasAvatar(item))
        {
            int i = GetSortedAvatarDataList().IndexOf(item);
            if (i >= 0) ShowListPage((i + 1) / MaxNodeCount);
        }
        else
        {
            OpenAvatarDetail(item);
        }
    }

    protected override void OnDestroy()
    {
        if (listPageScrollRect is not null) listPageScrollRect.onPageChanged.RemoveListener(OnListPageChanged);
        if (detailPageScrollRect is not null) detailPageScrollRect.onPageChanged.RemoveListener(OnDetailPageChanged);
        base.OnDestroy();
    }

    protected override void Update()
    {
        // Not while a dialog stands over the screen (an offer opened from it).
        if (isHiding || DialogManager.isShowing || OverwrapDialogManager.isShowing) return;
        // The arrow keys turn the pages of whichever view is up.
        var pages = DetailOpen ? detailPageScrollRect : listPageScrollRect;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) pages?.Previous();
        else if (Input.GetKeyDown(KeyCode.RightArrow)) pages?.Next();
    }

    public bool DetailOpen => detailObject is not null && detailObject.ActiveSelf;

    // -------------------------------------------------------------------- counts and tabs

    void CountItems()
    {
        Array.Clear(totalCounts);
        Array.Clear(ownedCounts);
        var record = Record;
        foreach (var a in Collectibles.All)
        {
            if (a.Condition == AcquisitionCondition.NotAvailable || a.id == Const.DefaultPetId) continue;
            int c = (int)a.Category;
            totalCounts[c]++;
            if (record.HasAvatar(a)) ownedCounts[c]++;
        }
        SetCount(avatarCountText, AvatarCategory.Avatar);
        SetCount(backgroundCountText, AvatarCategory.Background);
        SetCount(stackObjectCountText, AvatarCategory.StackObject);
        SetCount(petCountText, AvatarCategory.Pet);
    }

    void SetCount(Text? text, AvatarCategory category)
    {
        if (text is not null) text.text = OwnedCount(category) + "/" + TotalCount(category);
    }

    public int TotalCount(AvatarCategory category) => totalCounts[(int)category];

    public int OwnedCount(AvatarCategory category) => ownedCounts[(int)category];

    public void OnAvatar() => SelectTab(AvatarCategory.Avatar);

    public void OnBackground() => SelectTab(AvatarCategory.Background);

    public void OnStackObject() => SelectTab(AvatarCategory.StackObject);

    public void OnPet() => SelectTab(AvatarCategory.Pet);

    void SelectTab(AvatarCategory category)
    {
        if (isHiding) return;
        if (DetailOpen) LeaveDetail();
        selectedCategory = category;
        RefreshBadge();
        selectedAvatarIcon?.SetActive(category == AvatarCategory.Avatar);
        selectedBackgroundIcon?.SetActive(category == AvatarCategory.Background);
        selectedStackObjectIcon?.SetActive(category == AvatarCategory.StackObject);
        selectedPetIcon?.SetActive(category == AvatarCategory.Pet);
        page = 0;
        InstantiateNodes();
        GameEvents.Log(category switch
        {
            AvatarCategory.Background => BackgroundTabEvent,
            AvatarCategory.StackObject => StackObjectTabEvent,
            AvatarCategory.Pet => PetTabEvent,
            _ => AvatarTabEvent,
        });
    }

    /// <summary>The selected tab's badge from the new items of its category.</summary>
    void RefreshBadge()
    {
        var record = Record;
        switch (selectedCategory)
        {
            case AvatarCategory.Avatar: dressBadge?.SetActive(record.HasNewAvatarId()); break;
            case AvatarCategory.Background: dofuBadge?.SetActive(record.HasNewBackGroundId()); break;
            case AvatarCategory.StackObject: stackObjectBadge?.SetActive(record.HasNewStackObjectId()); break;
            case AvatarCategory.Pet: petBadge?.SetActive(record.HasNewPetId()); break;
        }
    }

    // -------------------------------------------------------------------- the grid

    /// <summary>The items of the selected tab in the order the grid shows them.</summary>
    public List<AvatarData> GetSortedAvatarDataList() => SortedList(selectedCategory, Record);

    /// <summary>
    /// A category's items as listed: neither first-player gifts nor unavailable items, except the
    /// gifts the player owns, which come first; eggs received come before other eggs, in the order
    /// received; then by condition, by threshold, by weight (higher first) and by id.
    /// </summary>
    public static List<AvatarData> SortedList(AvatarCategory category, GameData record) => SortedList(Collectibles.All, category, record);

    /// <summary>As <see cref="SortedList(AvatarCategory, GameData)"/>, among <paramref name="items"/>.</summary>
    public static List<AvatarData> SortedList(IEnumerable<AvatarData> items, AvatarCategory category, GameData record)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(record);
        var list = new List<AvatarData>();
        foreach (var a in items)
        {
            if (a.Category != category || a.Condition == AcquisitionCondition.NotAvailable) continue;
            if (a.Condition == AcquisitionCondition.EnglishDefault && !record.HasAvatar(a)) continue;
            list.Add(a);
        }
        list.Sort((a, b) => Compare(a, b, record));
        return list;
    }

    static int Compare(AvatarData a, AvatarData b, GameData record)
    {
        bool ae = a.Condition == AcquisitionCondition.EnglishDefault, be = b.Condition == AcquisitionCondition.EnglishDefault;
        if (ae != be) return ae ? -1 : 1;
        if (a.Condition == AcquisitionCondition.PetEgg && b.Condition == AcquisitionCondition.PetEgg)
        {
            bool ag = record.HasEggsAvatar(a), bg = record.HasEggsAvatar(b);
            if (ag != bg) return ag ? -1 : 1;
            if (ag) return record.eggsAvatarList.IndexOf(a.id).CompareTo(record.eggsAvatarList.IndexOf(b.id));
        }
        if (a.acquisitionCondition != b.acquisitionCondition) return a.acquisitionCondition.CompareTo(b.acquisitionCondition);
        // Either side's threshold counts, so the order does not depend on which item is asked first.
        if ((a.value > 0 || b.value > 0) && a.value != b.value) return a.value.CompareTo(b.value);
        if (a.ratio != b.ratio) return b.ratio.CompareTo(a.ratio);
        return a.id.CompareTo(b.id);
    }

    /// <summary>Pages a tab of this many items needs: the random button takes the first cell.</summary>
    public static int PageCountFor(int itemCount) => (itemCount + 1 + MaxNodeCount - 1) / MaxNodeCount;

    /// <summary>The page an item at a sorted position sits on.</summary>
    public static int PageOf(int index) => (index + 1) / MaxNodeCount;

    public int PageCount => listPageScrollRect?.PageCount ?? 1;

    /// <summary>Rebuilds the grid of the selected tab from the record.</summary>
    public void InstantiateNodes()
    {
        Clear(listContent);
        nodeList.Clear();
        randomButton = null;
        var record = Record;
        var list = GetSortedAvatarDataList();
        bool random = record.IsRandom(selectedCategory);
        int pages = PageCountFor(list.Count);
        var panels = new Transform?[pages];
        if (listContent is not null && pagePanelPrefab is not null)
            for (int p = 0; p < pages; p++) panels[p] = pagePanelPrefab(listContent, p);

        if (panels[0] is { } first && randomButtonPrefab is not null)
        {
            randomButton = randomButtonPrefab(first);
            randomButton.Initialize(RandomChangeAvatar, random);
        }

        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            int cell = i + 1;
            if (panels[cell / MaxNodeCount] is not { } panel || avatarNodePrefab is null) continue;
            var node = avatarNodePrefab(panel, cell % MaxNodeCount);
            bool owned = record.HasAvatar(item);
            bool isNew = record.newAvatarIdList.Contains(item.id);
            var captured = item;
            Action onTap = owned ? () => Wear(captured, randomButton) : () => OpenAvatarDetail(captured);
            node.Initialize(item, owned, isNew, record.HasShowAvatar(item), onTap, () => ShowRewardDialog(captured, fromDetail: false));
            if (!random && IsWorn(item.id)) node.Selected();
            else node.UnSelected();
            nodeList.Add(node);
        }

        ShowWornName();
        if (listPageScrollRect is not null)
        {
            listPageScrollRect.SetPageCount(pages);
            page = Math.Clamp(page, 0, pages - 1);
            listPageScrollRect.JumpTo(page);
        }
        BuildPageIcons();
    }

    /// <summary>Shows a page of the grid at once.</summary>
    public void ShowListPage(int p)
    {
        if (listPageScrollRect is null) return;
        listPageScrollRect.JumpTo(p);
        page = listPageScrollRect.Page;
        BuildPageIcons();
    }

    void OnListPageChanged(int p)
    {
        page = p;
        BuildPageIcons();
    }

    void BuildPageIcons()
    {
        Clear(pageIconContent);
        int pages = PageCount;
        if (pages <= 1 || pageIconContent is null) return;
        for (int p = 0; p < pages; p++)
        {
            var make = p == page ? pageIconOnPrefab : pageIconOffPrefab;
            make?.Invoke(pageIconContent);
        }
    }

    static void Clear(Transform? parent)
    {
        if (parent is null) return;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).GameObject;
            // Gone from sight and from taps now; destroyed at the end of the frame.
            child.SetActive(false);
            child.Transform.SetParent(null, false);
            Destroy(child);
        }
    }

    bool IsWorn(int id)
    {
        var r = Record;
        return id == r.avatarId || id == r.backgroundId || id == r.stackObjectId || id == r.petId;
    }

    void ShowWornName()
    {
        if (avatarNameText is null) return;
        var worn = Collectibles.Find(Record.WornId(selectedCategory));
        avatarNameText.text = worn?.Name ?? "";
    }

    // -------------------------------------------------------------------- wearing

    /// <summary>A tap on an owned item: it is worn, and the category is no longer random.</summary>
    public void Wear(AvatarData item, RandomButton? random)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (isHiding) return;
        SetRandom(selectedCategory, false);
        random?.UnSelect();
        ChangeAvatar(item);
    }

    /// <summary>Puts the item on, on the scene behind too, and refreshes the marks.</summary>
    public void ChangeAvatar(AvatarData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (GameManager.ExistsInstance) GameManager.Instance!.ChangeAvatar(item);
        var record = Record;
        record.ChangeAvatar(item);
        bool random = record.IsRandom(selectedCategory);
        foreach (var node in nodeList)
        {
            if (node.avatarData is not { } a) continue;
            if (!random && IsWorn(a.id)) node.Selected();
            else node.UnSelected();
            if (a.id == item.id) node.SetNew(false);
        }
        if (avatarNameText is not null && item.Category == selectedCategory) avatarNameText.text = item.Name;
        RefreshBadge();
    }

    /// <summary>The random button: the category's look is drawn from the owned items, now and (for the avatar and background) after every round.</summary>
    public void RandomChangeAvatar()
    {
        if (isHiding) return;
        var record = Record;
        var candidates = new List<AvatarData>();
        foreach (var a in Collectibles.All)
            if (a.Category == selectedCategory && a.Condition != AcquisitionCondition.NotAvailable && record.HasAvatar(a)) candidates.Add(a);
        SetRandom(selectedCategory, true);
        randomButton?.Select();
        if (candidates.RandomChoose() is { } chosen) ChangeAvatar(chosen);
    }

    static void SetRandom(AvatarCategory category, bool random)
    {
        var r = Record;
        switch (category)
        {
            case AvatarCategory.Avatar: r.isRandomAvatar = random; break;
            case AvatarCategory.Background: r.isRandomBackground = random; break;
            case AvatarCategory.Pet: r.isRandomPet = random; break;
            case AvatarCategory.StackObject: r.isRandomStackObject = random; break;
        }
    }

    // -------------------------------------------------------------------- the detail view

    /// <summary>Shows how to get an item not owned, between its neighbours among the tab's items not owned.</summary>
    public void OpenAvatarDetail(AvatarData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (isHiding) return;
        detailAvatarData = item;
        listObject?.SetActive(false);
        detailObject?.SetActive(true);
        if (!detailBackAction && BackButtonManager.ExistsInstance)
        {
            BackButtonManager.Instance!.SetAction(OnDetailBack);
            detailBackAction = true;
        }
        var record = Record;
        detailList = GetSortedAvatarDataList().FindAll(a => !record.HasAvatar(a));
        BuildDetailPages(item);
    }

    void BuildDetailPages(AvatarData item)
    {
        Clear(detailContent);
        detailPages.Clear();
        int i = detailList.IndexOf(item);
        if (i < 0)
        {
            // Owned meanwhile, or not listed: the one page of it alone.
            detailList = new List<AvatarData> { item };
            i = 0;
        }
        detailPageOffset = i > 0 ? i - 1 : i;
        int last = Math.Min(detailList.Count - 1, i + 1);
        if (detailContent is not null && avatarDetailPrefab is not null)
        {
            for (int k = detailPageOffset; k <= last; k++)
            {
                var detail = avatarDetailPrefab(detailContent, k - detailPageOffset);
                InitializeDetail(detail, detailList[k]);
                detailPages.Add(detail);
            }
        }
        if (detailPageScrollRect is not null)
        {
            detailPageScrollRect.SetPageCount(last - detailPageOffset + 1);
            detailPageScrollRect.JumpTo(i - detailPageOffset);
        }
    }

    void OnDetailPageChanged(int p)
    {
        int k = detailPageOffset + p;
        if (k < 0 || k >= detailList.Count) return;
        var item = detailList[k];
        if (item == detailAvatarData) return;
        detailAvatarData = item;
        // Rebuilt around the new item once the turn has settled, so the page does not jump under the finger.
        this.CallWaitForRealTimeSeconds(PageScrollSnap.TurnSeconds, () =>
        {
            if (DetailOpen && detailAvatarData == item) BuildDetailPages(item);
        });
    }

    /// <summary>The detail page shown now.</summary>
    public AvatarDetail? CurrentDetail
    {
        get
        {
            int p = detailPageScrollRect?.Page ?? 0;
            return p >= 0 && p < detailPages.Count ? detailPages[p] : null;
        }
    }

    void InitializeDetail(AvatarDetail detail, AvatarData item)
    {
        detail.Initialize(item, TransitionToGacha, TransitionToDeleteAd, BuyWithCoins, a => ShowRewardDialog(a, fromDetail: true),
            SpeedUpEgg, OpenEgg, TransitionToCampaign);
        detail.InitializeProgress(Record, item);
    }

    /// <summary>The back control of the detail view: consumes its back action, which returns to the grid.</summary>
    public void OnDetailClose()
    {
        if (isHiding || !DetailOpen) return;
        if (detailBackAction && BackButtonManager.ExistsInstance) BackButtonManager.Instance!.PopAction();
        else ReturnToList();
    }

    void OnDetailBack()
    {
        detailBackAction = false;
        ReturnToList();
    }

    /// <summary>Back to the grid, on the page of the item the detail showed.</summary>
    void ReturnToList()
    {
        var item = detailAvatarData;
        page = item is null ? 0 : Math.Max(0, PageOf(GetSortedAvatarDataList().IndexOf(item)));
        InstantiateNodes();
        CountItems();
        detailObject?.SetActive(false);
        listObject?.SetActive(true);
        Clear(detailContent);
        detailPages.Clear();
    }

    /// <summary>A tab chosen from the detail view: its back action goes, the grid comes back.</summary>
    void LeaveDetail()
    {
        if (detailBackAction && BackButtonManager.ExistsInstance) BackButtonManager.Instance!.DestroyOneAction();
        detailBackAction = false;
        detailObject?.SetActive(false);
        listObject?.SetActive(true);
        Clear(detailContent);
        detailPages.Clear();
    }

    // -------------------------------------------------------------------- the ways to get an item

    void TransitionToGacha() => LeaveFor(GameScenes.Gacha);

    /// <summary>The event button: the campaign screen opens on the event whose rewards hold the item.</summary>
    void TransitionToCampaign(CampaignData? campaign)
    {
        if (isHiding) return;
        if (campaign is not null) LocalCacheManager.Save(Const.CampaignDataTag, campaign);
        LeaveFor(GameScenes.Campaign);
    }

    void LeaveFor(GameScenes screen)
    {
        if (isHiding) return;
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.DestroyAllAction();
        DialogManager.ResetAll();
        OverwrapDialogManager.ResetAll();
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(screen);
    }

    /// <summary>The ad-removal button of a thank-you item: it has no action of its own (the title's remove-ads button sells the removal).</summary>
    static void TransitionToDeleteAd() { }

    /// <summary>Buys the item with coins when the purse holds its price: owned, worn and saved, back to the grid.</summary>
    public void BuyWithCoins(AvatarData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (isHiding) return;
        var record = Record;
        if (record.HasAvatar(item) || PointManager.ownPoint < item.value) return;
        record.AddAvatar(item);
        if (PointManager.ExistsInstance) PointManager.Instance!.SubPoint(item.value);
        else PointManager.ownPoint -= item.value;
        record.point = PointManager.ownPoint;
        ChangeAvatar(item);
        GameDataManager.SaveGameData();
        GameSounds.PlaySE(GameSounds.PowerUp);
        OnDetailClose();
    }

    /// <summary>
    /// The video route: the reward dialog offers the item for a rewarded video. A watched video
    /// gives it (a login item through its login bonus), marks it shown and saves; once the dialog
    /// has gone the item is worn and the grid shows it.
    /// </summary>
    public void ShowRewardDialog(AvatarData item, bool fromDetail)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (isHiding) return;
        bool got = false;
        void Watch(Action<bool> result) => RewardVideo.Show(AdRewardType.Avatar, watched =>
        {
            if (watched) got |= Grant(item);
            result(watched && got);
        });
        bool Closed()
        {
            if (got && EngineObject.Exists(this) && !isHiding)
            {
                ChangeAvatar(item);
                if (fromDetail && DetailOpen) OnDetailClose();
                else
                {
                    InstantiateNodes();
                    CountItems();
                }
            }
            return false;
        }
        GetRewardDialogManager.ShowDialog(item, Watch, Closed);
    }

    static bool Grant(AvatarData item)
    {
        var record = Record;
        if (item.Condition == AcquisitionCondition.PlayDays && GameData.FindLoginBonusOfAvatar(item.id) is { } bonus)
            record.AddLoginBonus(bonus);
        else
            record.AddAvatar(item);
        record.AddShowAvatar(item);
        GameDataManager.SaveGameData();
        return record.HasAvatar(item);
    }

    /// <summary>A watched video takes time off the egg's wait; the page's timer starts again from the new time.</summary>
    void SpeedUpEgg(AvatarDetail detail)
    {
        if (isHiding) return;
        GameEvents.Log(HatchSpeedupClickEvent);
        RewardVideo.Show(AdRewardType.PetTimer, watched =>
        {
            if (!watched) return;
            GameEvents.Log(HatchSpeedupBuyEvent);
            GameEvents.Log(BuyAllEvent);
            Record.SpeedUpPetEgg();
            GameDataManager.SaveGameData();
            if (EngineObject.Exists(detail)) detail.UpdateEgg();
            RefreshTitleEgg();
        });
    }

    /// <summary>Opens the egg whose time has come: the pet is owned (not worn) and shown in the pet dialog.</summary>
    void OpenEgg(AvatarData pet)
    {
        if (isHiding) return;
        var record = Record;
        if (record.GetBirthWaitPetEggId() != pet.id || record.PetEggRemainingSeconds() > 0d) return;
        GameEvents.Log(HatchBreakEvent);
        record.AddAvatar(pet);
        GameDataManager.SaveGameData();
        GetPetDialogManager.ShowDialog(pet, () =>
        {
            if (EngineObject.Exists(this) && !isHiding && DetailOpen) OnDetailClose();
            RefreshTitleEgg();
        });
    }

    /// <summary>The title's egg indicator follows what was done to the egg here.</summary>
    static void RefreshTitleEgg()
    {
        if (EggInformationManager.ExistsInstance) EggInformationManager.Instance!.UpdateInformation();
    }

    // -------------------------------------------------------------------- closing

    void OnBackAtList() => Hide();

    /// <summary>The close control: consumes the open view's back actions, which closes the screen.</summary>
    public void OnListClose()
    {
        if (isHiding) return;
        if (DetailOpen) LeaveDetail();
        HideByBackAction();
    }

    protected override void OnHided()
    {
        if (closed) return;
        closed = true;
        CloseAfterHide(() => { }, GameScenes.AvatarDialog, CallbackTag);
    }
}
