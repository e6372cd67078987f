using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Controller of the apartment: builds the finished rooms one above the other, sets up the pile of
/// the room under construction, drops a round's landed blocks into it (completing rooms, offering
/// their rewards and carrying the rest on), and collects the coins the rooms have made through the
/// coin dialog. Every hand-off ends by going back to the title by itself.
/// </summary>
public sealed class ApartmentManager : SingletonBehaviour<ApartmentManager>
{
    public const string InterfaceEvent = "Game_Mansion_Interface";
    public const string CoinBagShowEvent = "Game_Mansion_Coinbag_Show";
    public const string CoinBagClickEvent = "Game_Mansion_Coinbag_Click";
    public const string AdCoinClickEvent = "IAA_RV_Click_mansion_coin";
    public const string AdCoinBuyEvent = "IAA_RV_Buy_mansion_coin";
    public const string AdBuyAllEvent = "IAA_RV_BuyAll";
    public const string StackedSound = "decision5";
    public const string GladTrigger = "Glad";
    /// <summary>The player and her pet stand in front of the building and the pile.</summary>
    public const int PlayerOrder = 800;

    // ---- set in the scene ----
    public float apartmentHeight = 4.36f;
    public float stackedGladDelay = 0.5f;
    public float stackedSEOnlyDelay = 0.25f;
    public float stackedTransitionDelay = 1f;
    public Canvas? canvas;
    public Button? rewardButon;
    public Text? adRewardResultText;
    public GameObject?[] adRewardResultEffect = Array.Empty<GameObject?>();
    public Transform? avatarPivot;
    public Transform? petPivotAnimator;
    public Transform? roomPivot;
    public GameObject? rewardObject;
    public Camera? mainCamera;
    public ApartmentStackArea? apartmentStackArea;
    public ApartmentTouchManager? apartmentTouchManager;
    public PointManager? pointManager;
    /// <summary>Makes the room of a row ("ApartmentRooms/" + name) under the room pivot; null when there is none.</summary>
    public Func<ApartmentData, Transform, ApartmentRoom?>? roomFactory;
    /// <summary>The roof over the finished rooms, raised to the top of the building.</summary>
    public Transform? roof;
    /// <summary>Shown over the pile while a room is being built.</summary>
    public GameObject? constructionSign;
    /// <summary>The canvas of the texts that stand on the building (a room's coins).</summary>
    public Transform? labelCanvas;

    // ---- run time ----
    public Animator? avatarAnimator;
    public int roomCount;
    public List<ApartmentData> apartmentDatas = new();
    public readonly List<ApartmentRoom> apartmentRooms = new(8);
    TimedCall? rewardCoroutine;
    bool handingOff;
    bool leaving;
    Action<Vector3>? onRoomTapped;

    /// <summary>A hand-off is animating (the canvas is hidden and the scene ends by itself).</summary>
    public bool HandingOff => handingOff;

    /// <summary>Raised when a hand-off has ended and the title is being loaded (the bot and tests watch it).</summary>
    public static event Action? HandOffEnded;

    protected override void Awake()
    {
        base.Awake();
        if (TimeManager.ExistsInstance) TimeManager.Instance!.Reset();
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(TransitionToMain);
    }

    protected override void Start()
    {
        base.Start();
        GameEvents.Log(InterfaceEvent);
        var record = GameDataManager.GameData;
        ShowPlayer(record);
        apartmentDatas = ApartmentRules.Rows();
        ApartmentRules.Repair(apartmentDatas, record);
        ApartmentRules.EnsureRoomUnderConstruction(apartmentDatas, record);

        foreach (var room in record.apartmentRoomDataList)
            if (ApartmentRules.RowOf(apartmentDatas, room.apartmentDataId) is { } row && ApartmentRules.IsComplete(row, room))
                BuildRoom(row, room, false);
        UpdateRewardButton();

        if (pointManager is not null) pointManager.ChangePoint(record.point);
        else PointManager.ownPoint = record.point;

        int index = ApartmentRules.UnderConstruction(apartmentDatas, record);
        int handed = TakeHandedCount();
        if (index < 0)
        {
            apartmentStackArea?.GameObject.SetActive(false);
            constructionSign?.SetActive(false);
            apartmentTouchManager?.Initialize(apartmentHeight * roomCount, 0f);
            EnableScrolling();
            return;
        }
        var underConstruction = record.apartmentRoomDataList[index];
        var building = ApartmentRules.RowOf(apartmentDatas, underConstruction.apartmentDataId)!;
        PlaceStackArea(building, underConstruction.stackedCount);
        if (handed > 0)
        {
            handingOff = true;
            canvas?.GameObject.SetActive(false);
            float centre = StackAreaCentre();
            apartmentTouchManager?.Initialize(centre, centre);
            int first = ApartmentRules.Distribute(apartmentDatas, record, handed);
            GameDataManager.SaveGameData();
            Stack(handed, first);
        }
        else
        {
            apartmentTouchManager?.Initialize(StackAreaCentre(), 0f);
            EnableScrolling();
        }
    }

    static int TakeHandedCount()
    {
        if (!LocalCacheManager.Exists(Const.StackedObjectCountTag)) return 0;
        object? value = LocalCacheManager.Load<object?>(Const.StackedObjectCountTag);
        LocalCacheManager.Remove(Const.StackedObjectCountTag);
        return value is int n ? Math.Max(0, n) : 0;
    }

    void EnableScrolling()
    {
        if (apartmentTouchManager is null) return;
        apartmentTouchManager.isEnable = true;
        if (onRoomTapped is null)
        {
            onRoomTapped = OnBuildingTapped;
            apartmentTouchManager.OnClickEvent.AddListener(onRoomTapped);
        }
    }

    /// <summary>A tap on a room: its resident cheers back.</summary>
    void OnBuildingTapped(Vector3 world)
    {
        foreach (var room in apartmentRooms)
        {
            float foot = room.Transform.Position.Y;
            if (world.Y < foot || world.Y >= foot + apartmentHeight) continue;
            room.Cheer();
            GameSounds.PlaySE(GameSounds.Decision);
            return;
        }
    }

    float StackAreaCentre() => apartmentStackArea?.CenterPosition.Y ?? 0f;

    void ShowPlayer(GameData record)
    {
        var avatar = Collectibles.Find(record.avatarId) ?? Collectibles.Find(Const.DefaultAvatarId);
        if (avatarPivot is not null && avatar is not null
            && Resources.LoadPrefab(CharacterTemplates.AvatarFolder + avatar.prefabName) is { } prefab)
        {
            var model = Instantiation.Instantiate(prefab, avatarPivot);
            avatarAnimator = model?.GetComponent<Animator>();
            DrawInFront(model, PlayerOrder);
        }
        if (petPivotAnimator is not null && record.petId != Const.DefaultPetId && Collectibles.Find(record.petId) is { } pet
            && Resources.LoadPrefab(CharacterTemplates.PetFolder + pet.prefabName) is { } petPrefab)
        {
            DrawInFront(Instantiation.Instantiate(petPrefab, petPivotAnimator), PlayerOrder);
        }
    }

    /// <summary>Models bring their own sorting group; it decides where they are drawn.</summary>
    public static void DrawInFront(GameObject? model, int order)
    {
        if (model?.GetComponent<SortingGroup>() is { } group) group.sortingOrder = order;
    }

    /// <summary>The pile of the room being built stands where that room will be, in the worn block's look.</summary>
    void PlaceStackArea(ApartmentData row, int stackedCount)
    {
        var area = apartmentStackArea;
        if (area is null) return;
        area.GameObject.SetActive(true);
        var sprite = ApartmentArt.ApartmentTofuSprite(GameDataManager.GameData.stackObjectId);
        area.Transform.Position = RoomBase(roomCount);
        area.Initialize(sprite, stackedCount, row.requiredStackObjectCount);
        PlaceRoof();
    }

    Vector3 RoomBase(int floor)
    {
        var basePosition = roomPivot?.Position ?? Vector3.Zero;
        return basePosition + new Vector3(0f, apartmentHeight * floor, 0f);
    }

    /// <summary>The rows of the table not built yet, in table order.</summary>
    public List<ApartmentData> GetUnconstructedApartmentDatas() => ApartmentRules.Unconstructed(apartmentDatas, GameDataManager.GameData);

    /// <summary>Puts the room of <paramref name="row"/> on top of the building; a just finished one shows with its effect.</summary>
    public void BuildRoom(ApartmentData row, ApartmentRoomData record, bool isCompleted)
    {
        var pivot = roomPivot;
        if (pivot is null || roomFactory is null) return;
        var room = roomFactory(row, pivot);
        if (room is null)
        {
            Debug.LogWarning("ApartmentManager: there is no room " + ApartmentArt.RoomsFolder + row.roomPrefabName + "; the floor is left empty.");
            roomCount++;
            return;
        }
        room.Transform.Position = RoomBase(roomCount);
        if (labelCanvas is not null && room.rewardObject is not null && room.rewardText is null)
            room.rewardText = ApartmentSceneBuilder.RoomRewardLabel(labelCanvas, mainCamera, room.rewardObject);
        room.Initialize(row, record, isCompleted, roomCount);
        if (isCompleted)
        {
            room.Cheer();
            if (labelCanvas is not null) ApartmentSceneBuilder.RoomCompleteBanner(labelCanvas, mainCamera, room.Transform);
        }
        apartmentRooms.Add(room);
        roomCount++;
        PlaceRoof();
    }

    void PlaceRoof()
    {
        if (roof is null) return;
        bool building = apartmentStackArea is not null && apartmentStackArea.GameObject.ActiveSelf;
        roof.Position = RoomBase(roomCount);
        // Over a finished building the roof closes it; over a room being built it gives way to the scaffold.
        roof.GameObject.SetActive(!building);
    }

    /// <summary>Drops <paramref name="stackWaitCount"/> blocks into the room at <paramref name="roomDataIndex"/> of the record, then carries on.</summary>
    public void Stack(int stackWaitCount, int roomDataIndex)
    {
        var area = apartmentStackArea;
        if (area is null)
        {
            EndHandOff();
            return;
        }
        area.Stack(stackWaitCount, leftover => AfterStack(leftover, roomDataIndex));
    }

    void AfterStack(int leftover, int index)
    {
        var area = apartmentStackArea!;
        var record = GameDataManager.GameData;
        var list = record.apartmentRoomDataList;
        if (!area.IsFullStacked)
        {
            if (IsAvatarOnScreen())
            {
                this.CallWaitForSeconds(stackedGladDelay, () =>
                {
                    GameSounds.PlaySE(StackedSound);
                    avatarAnimator?.SetTrigger(GladTrigger);
                    this.CallWaitForSeconds(stackedTransitionDelay, EndHandOff);
                });
            }
            else
            {
                this.CallWaitForSeconds(stackedSEOnlyDelay, () => GameSounds.PlaySE(StackedSound));
                this.CallWaitForSeconds(stackedTransitionDelay, EndHandOff);
            }
            return;
        }
        if (index < 0 || index >= list.Count) { EndHandOff(); return; }
        var room = list[index];
        var row = ApartmentRules.RowOf(apartmentDatas, room.apartmentDataId)!;
        this.CallWaitForSeconds(0.5f, () =>
        {
            BuildRoom(row, room, true);
            GameSounds.PlaySE(StackedSound);
            avatarAnimator?.SetTrigger(GladTrigger);
            bool more = index + 1 < list.Count && ApartmentRules.RowOf(apartmentDatas, list[index + 1].apartmentDataId) is not null;
            if (more)
            {
                var next = list[index + 1];
                var nextRow = ApartmentRules.RowOf(apartmentDatas, next.apartmentDataId)!;
                area.Transform.Position = RoomBase(roomCount);
                area.Reset(nextRow.requiredStackObjectCount);
                PlaceRoof();
                if (leftover > 0)
                {
                    this.CallWaitForSeconds(1f, () => GetAvatarReward(row, () =>
                        this.CallWaitForSeconds(0.5f, () =>
                            apartmentTouchManager?.AutoScroll(1f, StackAreaCentre(), () => Stack(leftover, index + 1)))));
                }
                else
                {
                    GetAvatarReward(row, () => this.CallWaitForSeconds(stackedTransitionDelay, EndHandOff));
                }
            }
            else
            {
                area.GameObject.SetActive(false);
                constructionSign?.SetActive(false);
                PlaceRoof();
                GetAvatarReward(row, () => this.CallWaitForSeconds(stackedTransitionDelay, EndHandOff));
            }
        });
    }

    bool IsAvatarOnScreen()
    {
        if (mainCamera is null || avatarPivot is null) return false;
        return mainCamera.orthographicSize > mainCamera.Transform.Position.Y - avatarPivot.Position.Y;
    }

    void EndHandOff()
    {
        if (!handingOff) return;
        handingOff = false;
        HandOffEnded?.Invoke();
        TransitionToMain();
    }

    /// <summary>
    /// Offers the room's reward collectible for a video; whatever the answer it is marked shown and
    /// the record saved, and <paramref name="callback"/> runs when the dialog has gone. An item the
    /// player owns already (or one the table lacks) is not offered.
    /// </summary>
    public void GetAvatarReward(ApartmentData row, Action callback)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(callback);
        var record = GameDataManager.GameData;
        var item = Collectibles.Find(row.rewardAvatarId);
        if (item is null || record.HasAvatar(item))
        {
            if (item is null) Debug.LogWarning($"ApartmentManager: room {row.id}'s reward {row.rewardAvatarId} is not a collectible; nothing is offered.");
            callback();
            return;
        }
        GetRewardDialogManager.ShowDialog(item, result => RewardVideo.Show(AdRewardType.Avatar, success =>
        {
            var r = GameDataManager.GameData;
            if (success)
            {
                r.AddAvatar(item);
                r.AddShowAvatar(item);
            }
            r.AddShowAvatar(item);
            GameDataManager.SaveGameData();
            result(success);
        }), () =>
        {
            var r = GameDataManager.GameData;
            r.AddShowAvatar(item);
            GameDataManager.SaveGameData();
            if (EngineObject.Exists(this)) callback();
            return false;
        });
    }

    /// <summary>Shows the coin bag once a coin is waiting; until then looks again every second.</summary>
    public void UpdateRewardButton()
    {
        this.SafeStopCoroutine(rewardCoroutine);
        rewardCoroutine = null;
        var record = GameDataManager.GameData;
        if (ApartmentRules.TotalCoins(apartmentDatas, record, Clock.UtcNow) >= Const.ApartmentRewardButtonShowablePoint)
        {
            ShowRewardButton(true);
            return;
        }
        ShowRewardButton(false);
        if (!ApartmentRules.AnyRoomComplete(apartmentDatas, record)) return;
        rewardCoroutine = this.CallTimer(float.MaxValue, 1f, _ =>
        {
            if (ApartmentRules.TotalCoins(apartmentDatas, GameDataManager.GameData, Clock.UtcNow) < Const.ApartmentRewardButtonShowablePoint) return;
            this.SafeStopCoroutine(rewardCoroutine);
            rewardCoroutine = null;
            ShowRewardButton(true);
        });
    }

    void ShowRewardButton(bool show)
    {
        if (show) GameEvents.Log(CoinBagShowEvent);
        rewardButon?.GameObject.SetActive(show);
        rewardObject?.SetActive(show);
    }

    /// <summary>The coin bag: the coin dialog with a plain and a doubled collect.</summary>
    public void OnRewardButton()
    {
        if (handingOff || leaving) return;
        GameEvents.Log(CoinBagClickEvent);
        canvas?.GameObject.SetActive(false);
        ApartmentCoinDialogManager.ShowDialog(() => Collect(1f), result =>
        {
            GameEvents.Log(AdCoinClickEvent);
            RewardVideo.Show(AdRewardType.Avatar, success =>
            {
                if (!success || !EngineObject.Exists(this))
                {
                    result(0);
                    return;
                }
                int coins = Collect(Const.ApartmentAdRewardMagnification);
                result(coins);
                GameEvents.Log(AdCoinBuyEvent);
                GameEvents.Log(AdBuyAllEvent);
            });
        }, () =>
        {
            if (EngineObject.Exists(this) && !leaving) canvas?.GameObject.SetActive(true);
        });
    }

    /// <summary>Takes the coins waiting, times <paramref name="magnification"/>, into the coin count, and saves.</summary>
    public int Collect(float magnification)
    {
        var record = GameDataManager.GameData;
        int coins = (int)(magnification * ApartmentRules.Collect(apartmentDatas, record));
        if (pointManager is not null && EngineObject.Exists(pointManager)) pointManager.AddPoint(coins);
        else PointManager.ownPoint += coins;
        record.point = PointManager.ownPoint;
        GameDataManager.SaveGameData();
        UpdateRewardButton();
        avatarAnimator?.SetTrigger(GladTrigger);
        if (adRewardResultText is not null) adRewardResultText.text = NumberText.Plus(coins);
        foreach (var effect in adRewardResultEffect)
        {
            if (effect is null) continue;
            effect.SetActive(false);
            effect.SetActive(true);
        }
        foreach (var room in apartmentRooms)
        {
            room.BeginPopReward();
            room.Cheer();
        }
        return coins;
    }

    /// <summary>Gives the controls back (nothing calls it today; kept for an ending that hands back instead of leaving).</summary>
    public void SetOperable()
    {
        EnableScrolling();
        canvas?.GameObject.SetActive(true);
        UpdateRewardButton();
    }

    /// <summary>The back control.</summary>
    public void OnTransitionMain()
    {
        if (handingOff) return;
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.PopAction();
        else TransitionToMain();
    }

    public void TransitionToMain()
    {
        if (leaving) return;
        leaving = true;
        handingOff = false;
        this.SafeStopCoroutine(rewardCoroutine);
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(GameScenes.Main);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) GameDataManager.SaveGameData();
    }
}
