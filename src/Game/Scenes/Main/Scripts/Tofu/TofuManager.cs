using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;
using Random = Tofu.Engine.Random;

namespace Tofu.Game;

/// <summary>
/// The block spawner and the stack: runs the scripted spawn sets chosen by score, places the
/// round's reward block and the item blocks, keeps the blocks on their way, classes each landing
/// and keeps the landed blocks. Every round starts with a fresh spawner.
/// <para>Blocks and hazards come from pools built on the title screen, as many as a round needs
/// (<see cref="PlanWarm"/>), so that a round makes no objects.
/// What leaves (off screen, cleared) goes back at the end of the frame, where a destroy would have
/// happened, together with the parts of deep blocks that are taken away, in the order they were
/// sent: the physics sees the same removals in the same order as with destroyed objects.</para>
/// </summary>
public sealed class TofuManager : Behaviour
{
    /// <summary>
    /// A round is made ready for at least this many landed blocks, and up to the next bound for a
    /// player with a high best score. Rockets stack blocks that earn no landing of hers, so a fresh
    /// bot round already stacks about 160 from 113 of her landings.
    /// </summary>
    public const int FirstRoundBlocks = 200;
    const int MostFirstRoundBlocks = 300;
    /// <summary>Landed blocks a round is made ready for beyond the best score, or beyond the longest round so far.</summary>
    public const int RoundBlockHeadroom = 40;
    /// <summary>Most landed blocks made ready; a longer round builds the rest as it goes.</summary>
    public const int MostRoundBlocks = 500;
    /// <summary>Hazards cross and go: only a few are ever out at once.</summary>
    const int MostHazardsAtOnce = 6;
    /// <summary>Pictures of a block at most (body, looks, face, glow, board).</summary>
    const int RestingPicturesPerBlock = 10;
    /// <summary>Copies built per title-screen frame, so the title never stalls.</summary>
    const int WarmPerFrame = 16;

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
    /// <summary>The running spawn-loop wait (a reusable call), if any.</summary>
    public Routine? spawnCoroutine;
    public List<SpawnSetData> spawnSetDataList = new();
    public List<SpawnData> spawnDataList = new();
    public readonly List<SpawnDataParent> chooseableSpawnDataList = new();
    public SpawnDataParent? spawnData;
    public int spawnDataIndex;
    public SeededRandom random = new(SeedFromClock());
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
    readonly List<RocketSpawn> rocketSpawns = new(16);
    readonly SpawnData rocketSpawnData = new();
    ReusableWait? spawnWait, missionWait, beginSpawnWait;
    BonusChain? bonusChain;

    readonly Dictionary<Prefab, TemplatePool> pools = new();
    readonly List<(TemplatePool pool, int count)> warmPlan = new();
    int warmIndex;
    bool warmPlanned;
    Transform? poolStorage;
    readonly List<(EngineObject target, bool handBack)> removals = new(16);
    Action? flushRemovals;
    bool flushQueued;
    bool warnedMissingSet;
    bool warnedEmptyTable;
    readonly HashSet<TofuType> warnedTemplates = new();

    public float TofuSize => tofuSize;
    public int LandedTofuCount => landedTofuList.Count;
    public float TotalTofuSize => tofuSize * landedTofuList.Count;

    protected override void Awake()
    {
        if (SeedSource is { } seed) random = new SeededRandom(seed());
        spawnWait = new ReusableWait(this, SpawnStep);
        missionWait = new ReusableWait(this, MissionStep);
        beginSpawnWait = new ReusableWait(this, BeginSpawn);
        bonusChain = new BonusChain(this);
        flushRemovals = FlushRemovals;
        for (int i = 0; i < Const.RocketJumpCount; i++) rocketSpawns.Add(new RocketSpawn(this));
        if (flyingObjects is null || flyingObjects.Length <= (int)TofuType.ThornCenter)
            flyingObjects = new Prefab?[(int)TofuType.ThornCenter + 1];
        if (Array.TrueForAll(flyingObjects, p => p is null)) TofuTemplates.FillFlyingObjects(flyingObjects);
        tofuGroup ??= Transform;
    }

    /// <summary>Re-seeds the generator that chooses the spawn sets.</summary>
    public void SetSeed(int seed) => random = new SeededRandom(seed);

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
        // Whatever the title screen has not built yet is built now, before the round's first frame.
        WarmPools(int.MaxValue);

        next_item_TofuCount = 0;
        last_item_over = true;
        isShowShieldFlg = false;
        SetNextItem();

        waitingTofuType = TofuType.Default;
        if (Random.Value <= Const.SpawnableRewardTofuPercentage && record.playCount > 0)
        {
            if (Random.Value <= Const.SpawnablePetTofuPercentage && record.CheckPetEgg() && HasUnowned(record, AcquisitionCondition.PetEgg))
                waitingTofuType = TofuType.PetEgg;
            else if (HasUnowned(record, AcquisitionCondition.AdRewardTofu))
                waitingTofuType = TofuType.Avatar;
        }
        waitingRewardTofuSpawnCount = Random.Range(Const.SpawnableRewardTofuCountMin, Const.SpawnableRewardTofuCountMax);
    }

    /// <summary>The blocks of another stack object from now on: the next spawned block wears it.</summary>
    public void ChangeStackObject(AvatarData stackObject)
    {
        ArgumentNullException.ThrowIfNull(stackObject);
        SetTofuPrefabList(stackObject);
    }

    /// <summary>Prepares a mission stage; answers the number of its blocks (the stage's goal height).</summary>
    public int InitializeMission(int stage, MissionData missionData, AvatarData? stackObject)
    {
        isMission = true;
        SetTofuPrefabList(stackObject);
        WarmPools(int.MaxValue);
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
        var before = tofuPrefabList;
        tofuPrefabList = TofuTemplates.GetTofuPrefabList(stackObject);
        if (tofuPrefabList.Count == 0)
        {
            Debug.LogWarning($"TofuManager: the stack object {stackObject?.id} has no block templates; the default blocks stand in.");
            tofuPrefabList = TofuTemplates.GetTofuPrefabList(TofuTemplates.FindAvatarData(Const.DefaultStackObjectId));
        }
        // Other looks than the title got ready for: plan again.
        if (!SameTemplates(before, tofuPrefabList)) warmPlanned = false;
    }

    static bool SameTemplates(List<Prefab> a, List<Prefab> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    // ------------------------------------------------------------------ pools

    // What the rounds of this run have used, so that each title makes ready what a round needs.
    static int mostLanded;
    static readonly Dictionary<string, int> mostInUse = new(StringComparer.Ordinal);

    /// <summary>
    /// Landed blocks a round is made ready for: a guess that grows with the best score (a round lands
    /// at most one block per point), or the longest round of this run and some more when that is longer.
    /// </summary>
    public static int RoundBlocks(GameData record) => Math.Min(MostRoundBlocks, Math.Max(
        Math.Clamp(record.highScore + RoundBlockHeadroom, FirstRoundBlocks, MostFirstRoundBlocks),
        mostLanded + RoundBlockHeadroom));

    /// <summary>
    /// The score a round is made ready for: combo bonuses let the score run to a few times the
    /// landed blocks (a fresh player's bot round: 257 points from 66 blocks), and the best score.
    /// </summary>
    public static int RoundScore(GameData record) => Math.Max(2 * record.highScore, 4 * RoundBlocks(record));

    // The title screen builds the copies a little each frame; the start of a round builds the rest.
    protected override void Update()
    {
        if (warmPlanned && warmIndex >= warmPlan.Count) return;
        WarmPools(WarmPerFrame);
    }

    /// <summary>Builds up to <paramref name="most"/> pooled copies of the plan; answers true once every pool holds its share.</summary>
    public bool WarmPools(int most)
    {
        if (!warmPlanned) PlanWarm();
        while (warmIndex < warmPlan.Count && most > 0)
        {
            var (pool, count) = warmPlan[warmIndex];
            int built = pool.Warm(count, most);
            most -= built;
            // Nothing built while short: the template builds nothing (its error is logged).
            if (pool.Available >= count || built == 0) warmIndex++;
        }
        return warmIndex >= warmPlan.Count;
    }

    /// <summary>
    /// How many copies of each template a round needs: a guess from the tables — the plain blocks of
    /// the worn stack object share the landed blocks, the special kinds get the share the spawn sets
    /// give them over the scores the round can reach, hazards only as many as cross at once, reward
    /// and item blocks as often as their slots come — or, when a round of this run had more of a
    /// template out at once, that many and a fifth more.
    /// </summary>
    void PlanWarm()
    {
        warmPlanned = true;
        warmPlan.Clear();
        warmIndex = 0;
        var record = GameDataManager.GameData;
        int blocks = RoundBlocks(record);
        int score = RoundScore(record);
        // The lists of the stack cost a reference a block: room for the longest round made ready,
        // whatever the guess (a round beyond the best score stacked 317 and doubled them).
        if (landedTofuList.Capacity < MostRoundBlocks + 16) landedTofuList.Capacity = MostRoundBlocks + 16;
        tofuQueue.EnsureCapacity(16);
        failObjectsQueue.EnsureCapacity(16);
        removals.Capacity = Math.Max(removals.Capacity, 32);
        // The stack's blocks are the group's children, and their pictures rest once they are deep.
        (tofuGroup ?? Transform).ReserveChildren(MostRoundBlocks + 32);
        RenderRegistry.ReserveResting(blocks * RestingPicturesPerBlock, blocks * tofuSize);

        var plain = tofuPrefabList.Count > 0 ? tofuPrefabList : TofuTemplates.GetTofuPrefabList(TofuTemplates.FindAvatarData(record.stackObjectId));
        // Each spawn picks its look at random: room for a fair spread above the even share.
        foreach (var p in plain) Plan(p, (int)MathF.Ceiling(blocks * 1.25f / plain.Count) + 2);
        var sets = spawnSetDataList.Count > 0 ? spawnSetDataList : LoadTable<SpawnSetData>(Const.SpawnSetDataSheet);
        var rows = spawnDataList.Count > 0 ? spawnDataList : LoadTable<SpawnData>(Const.SpawnDataSheet);
        // The lists a set choice fills, sized for the largest set.
        if (candidates.Capacity < sets.Count) candidates.Capacity = sets.Count;
        if (chooseableSpawnDataList.Capacity < rows.Count) chooseableSpawnDataList.Capacity = rows.Count;
        for (int t = (int)TofuType.Avatar; t < flyingObjects.Length; t++)
        {
            var prefab = flyingObjects[t];
            if (prefab is null) continue;
            var type = (TofuType)t;
            float guess = type switch
            {
                TofuType.Avatar or TofuType.PetEgg => 1,
                TofuType.Shield => 1,
                // Items come at most every ItemTofuSpawnInterval spawns.
                TofuType.Rocket => blocks / (float)Const.ItemTofuSpawnInterval + 1,
                _ => TableShare(type, score, sets, rows) * blocks * 1.5f,
            };
            int count = (int)MathF.Ceiling(guess);
            if (!type.IsStackable()) count = Math.Min(count, MostHazardsAtOnce);
            Plan(prefab, count);
        }
    }

    void Plan(Prefab prefab, int guess)
    {
        int count = mostInUse.TryGetValue(prefab.Path, out int used) ? Math.Max(guess, used + 2 + used / 5) : guess;
        if (count <= 0) return;
        warmPlan.Add((PoolFor(prefab), Math.Min(count, MostRoundBlocks)));
    }

    /// <summary>
    /// The share of <paramref name="type"/> among the spawns of a round of up to
    /// <paramref name="score"/> points: in each score band the sets' shares by their weights, the
    /// bands by their widths (a landing adds at least one point, so a band holds at most its width
    /// of blocks).
    /// </summary>
    static float TableShare(TofuType type, int score, List<SpawnSetData> sets, List<SpawnData> rows)
    {
        float weighted = 0f;
        int covered = 0;
        for (int from = 0; from < score;)
        {
            // The band from here to the next set boundary.
            int to = score;
            foreach (var set in sets)
            {
                if (set.selectableScoreMin > from && set.selectableScoreMin < to) to = set.selectableScoreMin;
                if (set.selectableScoreMax > from && set.selectableScoreMax < to) to = set.selectableScoreMax;
            }
            float ratio = 0f, share = 0f;
            foreach (var set in sets)
            {
                if (!set.IsSelectable(from)) continue;
                int all = 0, of = 0;
                foreach (var row in rows)
                {
                    if (row.group != set.group) continue;
                    all++;
                    if (row.tofuType == type) of++;
                }
                if (all == 0) continue;
                float w = MathF.Max(0f, set.ratio);
                ratio += w;
                share += w * of / all;
            }
            if (ratio > 0f) weighted += (to - from) * share / ratio;
            covered += to - from;
            from = to;
        }
        return covered > 0 ? weighted / covered : 0f;
    }

    /// <summary>Remembers what this round used, for the next title.</summary>
    void RecordUse()
    {
        mostLanded = Math.Max(mostLanded, landedTofuList.Count);
        foreach (var pool in pools.Values)
        {
            if (pool.MostInUse == 0) continue;
            mostInUse[pool.Template.Path] = Math.Max(pool.MostInUse, mostInUse.TryGetValue(pool.Template.Path, out int m) ? m : 0);
        }
    }

    TemplatePool PoolFor(Prefab prefab)
    {
        if (pools.TryGetValue(prefab, out var pool)) return pool;
        if (poolStorage is null)
        {
            var storage = new GameObject("TofuPool");
            storage.Transform.SetParent(Transform, false);
            storage.SetActive(false);
            poolStorage = storage.Transform;
        }
        pool = new TemplatePool(prefab, poolStorage);
        pools.Add(prefab, pool);
        return pool;
    }

    /// <summary>The pool of a template (built on first ask).</summary>
    public TemplatePool Pool(Prefab prefab) => PoolFor(prefab);

    /// <summary>Pooled copies built during play, each one an allocation a warmer title would have spared.</summary>
    public int CopiesBuiltOnDemand
    {
        get
        {
            int n = 0;
            foreach (var pool in pools.Values) n += pool.BuiltOnDemand;
            return n;
        }
    }

    /// <summary>Takes a spawned object away at the end of the frame, as destroying it would: a pooled copy goes back to its pool.</summary>
    internal void Remove(FlyingObject f)
    {
        if (f.leaving) return;
        f.leaving = true;
        QueueRemoval(f, handBack: true);
    }

    /// <summary>Destroys a part that touches the physics (a collider, a body) at the end of the frame, in turn with the objects that leave.</summary>
    internal void RemoveLater(EngineObject part) => QueueRemoval(part, handBack: false);

    void QueueRemoval(EngineObject target, bool handBack)
    {
        removals.Add((target, handBack));
        if (flushQueued) return;
        flushQueued = true;
        Runtime.Current.EndOfFrame(flushRemovals!);
    }

    void FlushRemovals()
    {
        flushQueued = false;
        for (int i = 0; i < removals.Count; i++)
        {
            var (target, handBack) = removals[i];
            if (!target.IsAlive) continue;
            if (handBack && target is FlyingObject f) HandBack(f);
            else DestroyImmediate(target is FlyingObject g ? g.GameObject : target);
        }
        removals.Clear();
    }

    // Gone as a destroyed object is gone; a hazard stays in its queue until the next hazard comes, as a destroyed one would.
    void HandBack(FlyingObject f)
    {
        var copy = f.GetComponent<PooledObject>();
        if (copy is { InUse: true, Pool: { } pool })
        {
            pool.Return(copy);
            f.handedBack = true;
        }
        else DestroyImmediate(f.GameObject);
    }

    /// <summary>
    /// The object is in play: not destroyed and, if pooled, not handed back. Pooled copies are never
    /// destroyed, so this, not <see cref="EngineObject.Exists"/>, tells whether one has gone.
    /// </summary>
    public static bool InPlay(FlyingObject? f) => f is not null && EngineObject.Exists(f) && !f.handedBack;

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

    static bool HasUnowned(GameData record, AcquisitionCondition condition)
    {
        foreach (var a in Collectibles.All)
            if (a.Condition == condition && !record.HasAvatar(a)) return true;
        return false;
    }

    // ------------------------------------------------------------------ spawn loops

    /// <summary>Starts the endless spawn loop; the first object comes at once.</summary>
    public void BeginSpawn()
    {
        StopSpawnLoop();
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
        spawnCoroutine = spawnWait!.Start(MathF.Max(0f, wait)) ? spawnWait : null;
    }

    /// <summary>The mission spawn loop: the stage's rows once, in order, from <see cref="spawnDataIndex"/>.</summary>
    public Routine? _BeginSpawnMission(float firstInterval)
    {
        StopSpawnLoop();
        if (spawnDataIndex < 0 || spawnDataIndex >= chooseableSpawnDataList.Count) return null;
        spawnData = chooseableSpawnDataList[spawnDataIndex];
        spawnCoroutine = missionWait!.Start(MathF.Max(0f, firstInterval)) ? missionWait : null;
        return spawnCoroutine;
    }

    void MissionStep()
    {
        spawnCoroutine = null;
        SpawnTofu();
        spawnDataIndex++;
        if (spawnDataIndex >= chooseableSpawnDataList.Count) return;
        spawnData = chooseableSpawnDataList[spawnDataIndex];
        spawnCoroutine = missionWait!.Start(MathF.Max(0f, Interval(spawnData))) ? missionWait : null;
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
        // Hazards that have gone leave their queue before a copy is taken: the taken one may be one of them.
        if (!type.IsStackable()) DropGoneHazards();
        int order = spawnCounter + (row.tofuType.IsStackable() ? 0 : 100);
        var flying = Send(prefab, row, type, order, new Vector3(side * spawnDistance, y, 0), rest, stopCenterCallback ?? ActionExtensions.EmptyAction);
        if (flying is null) return;
        if (flying is Tofu tofu)
        {
            tofuQueue.Enqueue(tofu);
            stackCounter++;
        }
        else if (flying is FailObject fail)
        {
            failObjectsQueue.Enqueue(fail);
        }
        spawnCounter++;
    }

    /// <summary>
    /// A copy of the template at <paramref name="localPosition"/> in the stack's group, set going as the
    /// row says; the next block rests at <paramref name="rest"/>. It is not queued.
    /// </summary>
    internal FlyingObject? Send(Prefab prefab, SpawnDataParent row, TofuType type, int order, Vector3 localPosition, float rest, Action stopCenterCallback)
    {
        var go = PoolFor(prefab).Take(tofuGroup ?? Transform, localPosition);
        if (go is null) return null;
        heightPositionY = rest;
        var flying = go.GetComponent<FlyingObject>();
        if (flying is null)
        {
            Debug.LogError($"TofuManager: the template '{prefab.Path}' is not a flying object.");
            Destroy(go);
            return null;
        }
        flying.spawner = this;
        flying.handedBack = false;
        flying.Initialize(row, order, type, speed_multiple, stopCenterCallback, new Vector3(0, rest, 0));
        return flying;
    }

    // Hazards remove themselves once off screen; without this the queue would keep every one of a long round.
    void DropGoneHazards()
    {
        for (int n = failObjectsQueue.Count; n > 0; n--)
        {
            var f = failObjectsQueue.Dequeue();
            if (InPlay(f)) failObjectsQueue.Enqueue(f);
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
            if (!InPlay(tofu)) continue;
            if (first) tofu.Hit();
            else tofu.ImmediateStop();
            first = false;
        }
    }

    /// <summary>Flashes the chain of just blocks from the top down, one block per frame.</summary>
    public void Bonus()
    {
        var chain = bonusChain ??= new BonusChain(this);
        chain.Stop();
        chain.Restart();
        Runtime.Current.StartRoutine(chain, this, RoutinePhase.Frame);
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
            if (InPlay(tofu)) tofu.Reflect();
        spawnCoroutine = beginSpawnWait!.Start(1f) ? beginSpawnWait : null;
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
            if (InPlay(tofu)) Remove(tofu);
        while (failObjectsQueue.TryDequeue(out var fail))
            if (InPlay(fail)) Remove(fail);
    }

    /// <summary>Clears the way for a continue and spawns again after the wait.</summary>
    public void Continue(float waitTime)
    {
        last_item_over = true;
        ResetTofuQueue(true);
        spawnCoroutine = beginSpawnWait!.Start(MathF.Max(0f, waitTime)) ? beginSpawnWait : null;
    }

    /// <summary>
    /// The rocket: n blocks fly in over the flight, the first n − 1 straight onto the stack (each
    /// runs <paramref name="addScoreAction"/> when it reaches the centre), the last one to land on.
    /// </summary>
    public void RocketContinue(float rocketTime, Action addScoreAction)
    {
        if (!(rocketTime > 0)) rocketTime = 1f;
        // One record, filled again for each rocket.
        rocketSpawnData.spawnPositionType = SpawnPositionType.Random;
        rocketSpawnData.speedMin = 50f / rocketTime;
        rocketSpawnData.speedMax = 50f / rocketTime;
        rocketSpawnData.tofuType = TofuType.Default;
        spawnData = rocketSpawnData;
        isPlayingRocket = true;
        // Read as the rocket starts, in a mission as in the endless round.
        rocketPowerUpParameter = GameDataManager.GameData.GetPowerUpParameter(PowerUpType.AdditionalRocketJumpCount);
        int n = Const.RocketJumpCount + rocketPowerUpParameter;
        Const.RocketContinueTofuCount = n;
        int slot = 0;
        for (int i = 0; i < n; i++)
        {
            // A call of an earlier rocket still waiting keeps its turn; this one takes a free one.
            while (slot < rocketSpawns.Count && rocketSpawns[slot].Busy) slot++;
            if (slot == rocketSpawns.Count) rocketSpawns.Add(new RocketSpawn(this));
            rocketSpawns[slot++].Start((i + 1) * rocketTime / (n + 1), i == n - 1, addScoreAction ?? ActionExtensions.EmptyAction);
        }
        next_item_TofuCount += n;
    }

    /// <summary>One timed spawn of a rocket flight, made once and used for every rocket.</summary>
    sealed class RocketSpawn
    {
        readonly TofuManager manager;
        readonly ReusableWait wait;
        bool last;
        Action addScore = ActionExtensions.EmptyAction;

        public RocketSpawn(TofuManager manager)
        {
            this.manager = manager;
            wait = new ReusableWait(manager, Fire);
        }

        // Running, or just ended and not yet let go by the engine.
        public bool Busy => wait.IsRunning || wait.IsListed;

        public void Start(float seconds, bool last, Action addScore)
        {
            this.last = last;
            this.addScore = addScore;
            wait.Start(seconds);
        }

        public void Stop() => wait.Stop();

        void Fire() => manager.SpawnRocketTofu(last, addScore);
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
        spawnCoroutine?.Stop();
        spawnCoroutine = null;
    }

    protected override void OnDestroy()
    {
        RecordUse();
        bonusChain?.Stop();
        foreach (var r in rocketSpawns) r.Stop();
    }

    /// <summary>One block of the just chain per frame, after a first frame of waiting.</summary>
    sealed class BonusChain : Routine
    {
        readonly TofuManager manager;
        int index = -2;

        public BonusChain(TofuManager manager) => this.manager = manager;

        /// <summary>From the top again, after a first frame of waiting.</summary>
        public void Restart() => index = -2;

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
