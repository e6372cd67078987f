using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;
using Random = Tofu.Engine.Random;

namespace Tofu.Game;

/// <summary>
/// The block spawner and the stack: runs the scripted spawn sets chosen by score, places the
/// round's reward block and the item blocks, keeps the blocks on their way, classes each landing
/// and keeps the landed blocks. Every round starts with a fresh spawner.
/// </summary>
public sealed class TofuManager : Behaviour
{
    /// <summary>Height at which the most recently spawned block will rest.</summary>
    public static float heightPositionY;

    /// <summary>
    /// When set, every new spawner seeds its set-choice generator from it instead of the clock, so
    /// that runs (autoplay) repeat exactly.
    /// </summary>
    public static Func<int>? SeedSource;

    // ---- configuration
    public float speed_multiple = 1f;
    public float spawnDistance = 10f;
    public float tofuSize = 2f;
    public float tofuJustSize = 0.08f;
    public float tofuCenterSize = 1f;
    public int animatorDestroyDistance = 10;
    /// <summary>Templates by <see cref="TofuType"/> value; <see cref="TofuType.Default"/> uses <see cref="tofuPrefabList"/>.</summary>
    public Prefab?[] flyingObjects = new Prefab?[(int)TofuType.ThornCenter + 1];
    public BackgroundManager? backgroundManager;
    public ScoreManager? scoreManager;
    /// <summary>Parent of spawned objects; its local x = 0 is the centre line and y = 0 the ground block's top.</summary>
    public Transform? tofuGroup;

    // ---- run-time state
    public List<Prefab> tofuPrefabList = new();
    public int spawnCounter;
    public int stackCounter;
    public readonly Queue<Tofu> tofuQueue = new();
    public readonly Queue<FailObject> failObjectsQueue = new();
    public readonly List<Tofu> landedTofuList = new(256);
    public TimedCall? spawnCoroutine;
    public List<SpawnSetData> spawnSetDataList = new();
    public List<SpawnData> spawnDataList = new();
    public readonly List<SpawnDataParent> chooseableSpawnDataList = new();
    public SpawnDataParent? spawnData;
    public int spawnDataIndex;
    public System.Random random = new(SeedFromClock());
    public TofuType waitingTofuType = TofuType.Default;
    public int waitingRewardTofuSpawnCount = -1;
    public bool isMission;
    public bool isSpawnedRewardTofu;
    public bool last_item_over = true;
    public int next_item_TofuCount;
    public bool isShowShieldFlg;
    public bool isPlayingRocket;
    /// <summary>Extra rocket blocks from the rocket power-up.</summary>
    public int rocketPowerUpParameter;

    readonly List<SpawnSetData> candidates = new();
    readonly List<TimedCall?> rocketCalls = new();
    Action spawnStepAction = ActionExtensions.EmptyAction;
    Action missionStepAction = ActionExtensions.EmptyAction;
    Action beginSpawnAction = ActionExtensions.EmptyAction;
    BonusChain? bonusChain;
    bool warnedMissingSet;
    bool warnedEmptyTable;
    readonly HashSet<TofuType> warnedTemplates = new();

    public float TofuSize => tofuSize;
    public int LandedTofuCount => landedTofuList.Count;
    public float TotalTofuSize => tofuSize * landedTofuList.Count;

    protected override void Awake()
    {
        if (SeedSource is { } seed) random = new System.Random(seed());
        spawnStepAction = SpawnStep;
        missionStepAction = MissionStep;
        beginSpawnAction = BeginSpawn;
        if (flyingObjects is null || flyingObjects.Length <= (int)TofuType.ThornCenter)
            flyingObjects = new Prefab?[(int)TofuType.ThornCenter + 1];
        if (Array.TrueForAll(flyingObjects, p => p is null)) TofuTemplates.FillFlyingObjects(flyingObjects);
        tofuGroup ??= Transform;
    }

    /// <summary>Re-seeds the generator that chooses the spawn sets.</summary>
    public void SetSeed(int seed) => random = new System.Random(seed);

    static int SeedFromClock()
    {
        long t = Clock.UtcNow.Ticks;
        return (int)(t ^ (t >> 32));
    }

    // ------------------------------------------------------------------ preparing a round

    /// <summary>Prepares an endless round: tables, block looks, the item slot and the reward slot.</summary>
    public void Initialize()
    {
        isMission = false;
        spawnSetDataList = LoadTable<SpawnSetData>(Const.SpawnSetDataSheet);
        spawnDataList = LoadTable<SpawnData>(Const.SpawnDataSheet);
        var record = GameDataManager.GameData;
        SetTofuPrefabList(TofuTemplates.FindAvatarData(record.stackObjectId));

        next_item_TofuCount = 0;
        last_item_over = true;
        isShowShieldFlg = false;
        SetNextItem();

        waitingTofuType = TofuType.Default;
        if (Random.Value <= Const.SpawnableRewardTofuPercentage && record.playCount > 0)
        {
            if (Random.Value <= Const.SpawnablePetTofuPercentage && CheckPetEgg(record) && HasUnowned(record, AcquisitionCondition.PetEgg))
                waitingTofuType = TofuType.PetEgg;
            else if (HasUnowned(record, AcquisitionCondition.AdRewardTofu))
                waitingTofuType = TofuType.Avatar;
        }
        waitingRewardTofuSpawnCount = Random.Range(Const.SpawnableRewardTofuCountMin, Const.SpawnableRewardTofuCountMax);
    }

    /// <summary>Prepares a mission stage; answers the number of its blocks (the stage's goal height).</summary>
    public int InitializeMission(int stage, MissionData missionData, AvatarData? stackObject)
    {
        isMission = true;
        SetTofuPrefabList(stackObject);
        chooseableSpawnDataList.Clear();
        var rows = LoadTable<MissionSpawnData>(Const.MissionSpawnDataSheet);
        int stackable = 0;
        foreach (var row in rows)
        {
            if (row.missionId != missionData.id || row.stage != stage) continue;
            chooseableSpawnDataList.Add(row);
            if (row.tofuType.IsStackable()) stackable++;
        }
        spawnDataIndex = 0;
        spawnData = chooseableSpawnDataList.Count > 0 ? chooseableSpawnDataList[0] : null;
        if (chooseableSpawnDataList.Count == 0)
            Debug.LogError($"TofuManager: mission {missionData.id} has no blocks for stage {stage}.");
        return stackable;
    }

    void SetTofuPrefabList(AvatarData? stackObject)
    {
        tofuPrefabList = TofuTemplates.GetTofuPrefabList(stackObject);
        if (tofuPrefabList.Count == 0)
        {
            Debug.LogWarning($"TofuManager: the stack object {stackObject?.id} has no block templates; the default blocks stand in.");
            tofuPrefabList = TofuTemplates.GetTofuPrefabList(TofuTemplates.FindAvatarData(Const.DefaultStackObjectId));
        }
    }

    List<T> LoadTable<T>(string name) where T : class
    {
        try
        {
            return SpreadsheetDataManager.GetBaseDataList<T>(name);
        }
        catch (MasterDataException ex)
        {
            Debug.LogError("TofuManager: " + ex.Message);
            return new List<T>();
        }
    }

    /// <summary>A pet egg may be given now: the last one has hatched and none is waiting.</summary>
    static bool CheckPetEgg(GameData record)
    {
        if (TimeStamp.Now() < record.lastPetBirthTime) return false;
        foreach (var id in record.avatarIdListShowed)
            if (id > Const.petIdMin && id < Const.tofuIdMin && !record.avatarIdList.Contains(id)) return false;
        return true;
    }

    static bool HasUnowned(GameData record, AcquisitionCondition condition)
    {
        foreach (var a in TofuTemplates.AvatarTable())
            if (a.Condition == condition && !record.avatarIdList.Contains(a.id)) return true;
        return false;
    }

    // ------------------------------------------------------------------ spawn loops

    /// <summary>Starts the endless spawn loop; the first object comes at once.</summary>
    public void BeginSpawn()
    {
        this.SafeStopCoroutine(spawnCoroutine);
        spawnCoroutine = null;
        ChooseSpawnSet();
        if (spawnData is null) return;
        SpawnStep();
    }

    void SpawnStep()
    {
        spawnCoroutine = null;
        if (spawnData is null) return;
        SpawnTofu();
        spawnDataIndex++;
        if (spawnDataIndex < chooseableSpawnDataList.Count) spawnData = chooseableSpawnDataList[spawnDataIndex];
        else ChooseSpawnSet();
        if (spawnData is null) return;
        float wait = Interval(spawnData) * (2f - speed_multiple);
        spawnCoroutine = this.CallWaitForSeconds(MathF.Max(0f, wait), spawnStepAction);
    }

    /// <summary>The mission spawn loop: the stage's rows once, in order, from <see cref="spawnDataIndex"/>.</summary>
    public TimedCall? _BeginSpawnMission(float firstInterval)
    {
        this.SafeStopCoroutine(spawnCoroutine);
        spawnCoroutine = null;
        if (spawnDataIndex < 0 || spawnDataIndex >= chooseableSpawnDataList.Count) return null;
        spawnData = chooseableSpawnDataList[spawnDataIndex];
        spawnCoroutine = this.CallWaitForSeconds(MathF.Max(0f, firstInterval), missionStepAction);
        return spawnCoroutine;
    }

    void MissionStep()
    {
        spawnCoroutine = null;
        SpawnTofu();
        spawnDataIndex++;
        if (spawnDataIndex >= chooseableSpawnDataList.Count) return;
        spawnData = chooseableSpawnDataList[spawnDataIndex];
        spawnCoroutine = this.CallWaitForSeconds(MathF.Max(0f, Interval(spawnData)), missionStepAction);
    }

    static float Interval(SpawnDataParent row)
    {
        float v = Random.Range(row.intervalMin, row.intervalMax);
        return float.IsNaN(v) ? 0f : v;
    }

    /// <summary>
    /// Picks the next spawn set for the current score by weight. A table with no set for this
    /// score does not end the round: the nearest set below the score (or, below every set, the
    /// lowest one) stands in, with one warning per round.
    /// </summary>
    public void ChooseSpawnSet()
    {
        int score = scoreManager is not null ? scoreManager.score : 0;
        var set = ChooseSpawnSet(score);
        chooseableSpawnDataList.Clear();
        spawnDataIndex = 0;
        spawnData = null;
        if (set is null) return;
        foreach (var row in spawnDataList)
            if (row.group == set.group) chooseableSpawnDataList.Add(row);
        spawnData = chooseableSpawnDataList[0];
    }

    /// <summary>The set chosen for a score, or null when the tables hold no usable set at all.</summary>
    public SpawnSetData? ChooseSpawnSet(int score)
    {
        candidates.Clear();
        foreach (var s in spawnSetDataList)
            if (s.IsSelectable(score) && GroupHasRows(s.group)) candidates.Add(s);
        if (candidates.Count > 0) return ChooseByRatio(candidates);

        SpawnSetData? best = null;
        foreach (var s in spawnSetDataList)
        {
            if (!GroupHasRows(s.group)) continue;
            if (best is null || IsNearerBelow(s, best, score)) best = s;
        }
        if (best is null)
        {
            if (!warnedEmptyTable)
            {
                warnedEmptyTable = true;
                Debug.LogError("TofuManager: the spawn tables hold no set with blocks; nothing can be spawned.");
            }
            return null;
        }
        if (!warnedMissingSet)
        {
            warnedMissingSet = true;
            Debug.LogWarning($"TofuManager: no spawn set for score {score}; set {best.id} stands in.");
        }
        candidates.Clear();
        foreach (var s in spawnSetDataList)
            if (GroupHasRows(s.group) && s.selectableScoreMin == best.selectableScoreMin && s.selectableScoreMax == best.selectableScoreMax)
                candidates.Add(s);
        return ChooseByRatio(candidates);
    }

    // A set entirely below the score beats one above it; among those below, the one reaching highest.
    static bool IsNearerBelow(SpawnSetData a, SpawnSetData b, int score)
    {
        bool aBelow = a.selectableScoreMin <= score, bBelow = b.selectableScoreMin <= score;
        if (aBelow != bBelow) return aBelow;
        if (aBelow) return UpperOf(a) > UpperOf(b);
        return a.selectableScoreMin < b.selectableScoreMin;
    }

    static long UpperOf(SpawnSetData s) => s.selectableScoreMax == 0 ? long.MaxValue : s.selectableScoreMax;

    bool GroupHasRows(int group)
    {
        foreach (var row in spawnDataList)
            if (row.group == group) return true;
        return false;
    }

    /// <summary>Weighted choice: the first item whose running weight passes total × r; evenly when every weight is 0.</summary>
    SpawnSetData ChooseByRatio(List<SpawnSetData> list)
    {
        float total = 0;
        foreach (var s in list) total += MathF.Max(0f, s.ratio);
        double r = random.NextDouble();
        if (total > 0)
        {
            float sum = 0;
            foreach (var s in list)
            {
                sum += MathF.Max(0f, s.ratio);
                if (total * r < sum) return s;
            }
        }
        return list[Math.Min(list.Count - 1, (int)(r * list.Count))];
    }

    // ------------------------------------------------------------------ spawning

    /// <summary>The kind of the next object: the reward slot, then the item slot, then the script.</summary>
    public TofuType GetSpawnTofuType()
    {
        var scripted = spawnData?.tofuType ?? TofuType.Default;
        if (isMission) return scripted;
        if (spawnCounter + 1 >= waitingRewardTofuSpawnCount && !isPlayingRocket && !isSpawnedRewardTofu)
        {
            isSpawnedRewardTofu = true;
            if (waitingRewardTofuSpawnCount == next_item_TofuCount) next_item_TofuCount = waitingRewardTofuSpawnCount + 3;
            return waitingTofuType;
        }
        if (last_item_over && spawnCounter + 1 >= next_item_TofuCount)
        {
            last_item_over = false;
            if (isShowShieldFlg) return TofuType.Rocket;
            if (Random.Value < Const.ItemRocketRatio) return TofuType.Rocket;
            isShowShieldFlg = true;
            return TofuType.Shield;
        }
        return scripted;
    }

    /// <summary>Spawns one object for <see cref="spawnData"/> at its side, at the height of the stack.</summary>
    public void SpawnTofu() => SpawnTofu(ActionExtensions.EmptyAction);

    public void SpawnTofu(Action stopCenterCallback)
    {
        if (spawnData is null)
        {
            Debug.LogWarning("TofuManager: nothing to spawn (no spawn row).");
            return;
        }
        var row = spawnData;
        int side = row.spawnPositionType switch
        {
            SpawnPositionType.Left => -1,
            SpawnPositionType.Right => 1,
            _ => Random.Range(0, 2) == 0 ? -1 : 1,
        };
        var type = GetSpawnTofuType();
        var prefab = TemplateFor(ref type);
        if (prefab is null) return;

        float rest = tofuSize * stackCounter;
        float y = rest + (type.IsOverObject() ? 2f * tofuSize : 0f);
        var parent = tofuGroup ?? Transform;
        var go = Instantiation.Instantiate(prefab, parent, new Vector3(side * spawnDistance, y, 0));
        if (go is null) return;
        heightPositionY = rest;
        int order = spawnCounter + (row.tofuType.IsStackable() ? 0 : 100);
        var flying = go.GetComponent<FlyingObject>();
        if (flying is null)
        {
            Debug.LogError($"TofuManager: the template '{prefab.Path}' is not a flying object.");
            Destroy(go);
            return;
        }
        flying.Initialize(row, order, type, speed_multiple, stopCenterCallback ?? ActionExtensions.EmptyAction, new Vector3(0, rest, 0));
        if (flying is Tofu tofu)
        {
            tofuQueue.Enqueue(tofu);
            stackCounter++;
        }
        else if (flying is FailObject fail)
        {
            DropGoneHazards();
            failObjectsQueue.Enqueue(fail);
        }
        spawnCounter++;
    }

    // Hazards remove themselves once off screen; without this the queue would keep every one of a long round.
    void DropGoneHazards()
    {
        for (int n = failObjectsQueue.Count; n > 0; n--)
        {
            var f = failObjectsQueue.Dequeue();
            if (EngineObject.Exists(f)) failObjectsQueue.Enqueue(f);
        }
    }

    Prefab? TemplateFor(ref TofuType type)
    {
        if (type == TofuType.Default)
        {
            // Spawning before Initialize (tests, tools) uses the worn stack object.
            if (tofuPrefabList.Count == 0) SetTofuPrefabList(TofuTemplates.FindAvatarData(GameDataManager.GameData.stackObjectId));
            return tofuPrefabList.Count > 0 ? tofuPrefabList[Random.Range(0, tofuPrefabList.Count)] : null;
        }
        int i = (int)type;
        var p = i >= 0 && i < flyingObjects.Length ? flyingObjects[i] : null;
        if (p is not null) return p;
        if (warnedTemplates.Add(type)) Debug.LogError($"TofuManager: there is no template for {type}.");
        if (!type.IsStackable()) return null;
        // A block of an unknown look is still a block: the round goes on with a plain one.
        type = TofuType.Default;
        return TemplateFor(ref type);
    }

    // ------------------------------------------------------------------ landings

    /// <summary>Classes a landing by the block's distance from the centre line.</summary>
    public LandingType GetLandingType(Tofu tofu)
    {
        float x = tofu.Transform.LocalPosition.X;
        if (x >= -tofuJustSize && x <= tofuJustSize) return LandingType.Just;
        if (x < -tofuCenterSize) return LandingType.Right;
        if (x > tofuCenterSize) return LandingType.Left;
        return LandingType.Center;
    }

    /// <summary>The first block on its way is within the just band.</summary>
    public bool CheckJust()
    {
        if (!tofuQueue.TryPeek(out var tofu))
        {
            Debug.LogWarning("TofuManager: CheckJust with no block on its way.");
            return false;
        }
        return GetLandingType(tofu) == LandingType.Just;
    }

    public TofuType GetTofuType()
    {
        if (!tofuQueue.TryPeek(out var tofu))
        {
            Debug.LogWarning("TofuManager: GetTofuType with no block on its way.");
            return TofuType.Default;
        }
        return tofu.TofuType;
    }

    /// <summary>The first block on its way becomes the top of the stack.</summary>
    public (LandingType landingType, float x) LandingTofu()
    {
        if (!tofuQueue.TryDequeue(out var tofu))
        {
            Debug.LogWarning("TofuManager: a landing arrived with no block on its way; ignored.");
            return (LandingType.Center, 0f);
        }
        var type = GetLandingType(tofu);
        tofu.Landing(type, false);
        AddLanded(tofu);
        return (type, tofu.Transform.LocalPosition.X);
    }

    /// <summary>The character came down again on the block she stands on: only the animation replays.</summary>
    public LandingType LandingSameTofu()
    {
        if (landedTofuList.Count == 0)
        {
            LandingGround();
            return LandingType.Center;
        }
        var top = landedTofuList[^1];
        var type = GetLandingType(top);
        top.Landing(type, false);
        return type;
    }

    public void LandingGround()
    {
        var ground = backgroundManager?.DefaultTofu;
        if (ground is not null && EngineObject.Exists(ground)) ground.Landing(LandingType.Center, true);
    }

    public void ChangeAvatar()
    {
        var ground = backgroundManager?.DefaultTofu;
        if (ground is not null && EngineObject.Exists(ground)) ground.ChangeAvatar();
    }

    void AddLanded(Tofu tofu)
    {
        landedTofuList.Add(tofu);
        int distance = Math.Max(1, animatorDestroyDistance);
        int k = landedTofuList.Count;
        if (k >= distance) landedTofuList[k - distance].DestroyUnnecessary();
    }

    // ------------------------------------------------------------------ misses, shield, continue, rocket

    /// <summary>After a miss: spawning stops, the block that struck stops with its hit animation, the others freeze.</summary>
    public void HitTofu()
    {
        StopSpawnLoop();
        bool first = true;
        foreach (var tofu in tofuQueue)
        {
            if (!EngineObject.Exists(tofu)) continue;
            if (first) tofu.Hit();
            else tofu.ImmediateStop();
            first = false;
        }
    }

    /// <summary>Flashes the chain of just blocks from the top down, one block per frame.</summary>
    public void Bonus()
    {
        bonusChain?.Stop();
        bonusChain = new BonusChain(this);
        if (!Runtime.Current.StartRoutine(bonusChain, this, RoutinePhase.Frame)) bonusChain = null;
    }

    /// <summary>The shield threw the blocks on their way back; spawning starts again a second later.</summary>
    public void UseShield()
    {
        SetNextItem();
        StopSpawnLoop();
        spawnDataIndex = 0;
        int n = tofuQueue.Count;
        spawnCounter -= n;
        stackCounter -= n;
        while (tofuQueue.TryDequeue(out var tofu))
            if (EngineObject.Exists(tofu)) tofu.Reflect();
        spawnCoroutine = this.CallWaitForSeconds(1f, beginSpawnAction);
    }

    /// <summary>Stops spawning and removes the blocks on their way and every hazard.</summary>
    public void ResetTofuQueue(bool reset_spawnDataIndex)
    {
        StopSpawnLoop();
        int n = tofuQueue.Count;
        if (reset_spawnDataIndex) spawnDataIndex = 0;
        else if (spawnDataIndex > 0) spawnDataIndex = Math.Max(0, spawnDataIndex - n);
        spawnCounter -= n;
        stackCounter -= n;
        while (tofuQueue.TryDequeue(out var tofu))
            if (EngineObject.Exists(tofu)) Destroy(tofu.GameObject);
        while (failObjectsQueue.TryDequeue(out var fail))
            if (EngineObject.Exists(fail)) Destroy(fail.GameObject);
    }

    /// <summary>Clears the way for a continue and spawns again after the wait.</summary>
    public void Continue(float waitTime)
    {
        last_item_over = true;
        ResetTofuQueue(true);
        spawnCoroutine = this.CallWaitForSeconds(MathF.Max(0f, waitTime), beginSpawnAction);
    }

    /// <summary>
    /// The rocket: n blocks fly in over the flight, the first n − 1 straight onto the stack (each
    /// runs <paramref name="addScoreAction"/> when it reaches the centre), the last one to land on.
    /// </summary>
    public void RocketContinue(float rocketTime, Action addScoreAction)
    {
        if (!(rocketTime > 0)) rocketTime = 1f;
        spawnData = new SpawnData
        {
            spawnPositionType = SpawnPositionType.Random,
            speedMin = 50f / rocketTime,
            speedMax = 50f / rocketTime,
            tofuType = TofuType.Default,
        };
        isPlayingRocket = true;
        int n = Const.RocketJumpCount + rocketPowerUpParameter;
        Const.RocketContinueTofuCount = n;
        rocketCalls.Clear();
        for (int i = 0; i < n; i++)
        {
            bool last = i == n - 1;
            rocketCalls.Add(this.CallWaitForSeconds((i + 1) * rocketTime / (n + 1), () => SpawnRocketTofu(last, addScoreAction)));
        }
        next_item_TofuCount += n;
    }

    void SpawnRocketTofu(bool last, Action addScoreAction)
    {
        if (last)
        {
            SpawnTofu();
            isPlayingRocket = false;
            return;
        }
        int before = tofuQueue.Count;
        SpawnTofu(addScoreAction ?? ActionExtensions.EmptyAction);
        if (tofuQueue.Count == before) return;
        // The block just spawned is the newest in the queue; it goes straight onto the stack.
        Tofu? newest = null;
        for (int i = tofuQueue.Count; i > 0; i--)
        {
            var t = tofuQueue.Dequeue();
            if (i == 1) newest = t;
            else tofuQueue.Enqueue(t);
        }
        if (newest is not null) AddLanded(newest);
    }

    /// <summary>
    /// The next item is due a fixed number of spawns after this one was used. Counting from the
    /// landed blocks instead would let hazards (spawns that never land) bring items ever sooner.
    /// </summary>
    public void SetNextItem()
    {
        last_item_over = true;
        next_item_TofuCount = spawnCounter + Const.ItemTofuSpawnInterval;
    }

    void StopSpawnLoop()
    {
        this.SafeStopCoroutine(spawnCoroutine);
        spawnCoroutine = null;
    }

    protected override void OnDestroy()
    {
        bonusChain?.Stop();
        foreach (var c in rocketCalls) c?.Stop();
    }

    /// <summary>One block of the just chain per frame, after a first frame of waiting.</summary>
    sealed class BonusChain : Routine
    {
        readonly TofuManager manager;
        int index = -2;

        public BonusChain(TofuManager manager) => this.manager = manager;

        protected override bool Advance()
        {
            var list = manager.landedTofuList;
            if (index == -2)
            {
                index = list.Count - 1;
                return false;
            }
            if (index < 0)
            {
                var ground = manager.backgroundManager?.DefaultTofu;
                if (ground is not null && EngineObject.Exists(ground)) ground.Bonus();
                return true;
            }
            if (index >= list.Count) index = list.Count - 1;
            var tofu = list[index];
            if (!EngineObject.Exists(tofu) || MathF.Abs(tofu.Transform.LocalPosition.X) > manager.tofuJustSize || !tofu.Bonus()) return true;
            index--;
            return false;
        }
    }
}
