/*
 * Drives TofuManager through landings, spawn choice, item and reward planning, the bonus chain,
 * the shield, clearing, hazards and the rocket, and checks the counters, queues and positions it
 * leaves behind. Each test opens its own HeadlessHost before it builds a SpawnerRig, since the
 * rig's objects live in that host, and time moves only when the test steps the host. Blocks enter
 * tofuQueue through SpawnTofu and leave it through LandingTofu, which the rig's LandAt runs back
 * to back. Nearly all tests end by checking that the host logged no errors, so a logged error
 * fails a test whose values are right.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Game.Tests.Spawner;

public class TofuManagerTests
{
    /// <summary>
    /// The cases sit close to the borders: 0.08 is still Just, 0.1 is already Center, and Center
    /// reaches to 1 inclusive on both sides. Further out the name is the opposite of the block's
    /// side, so x = -1.5 gives Right and x = 1.5 gives Left.
    /// </summary>
    [Theory]
    [InlineData(0f, LandingType.Just)]
    [InlineData(0.08f, LandingType.Just)]
    [InlineData(-0.08f, LandingType.Just)]
    [InlineData(0.1f, LandingType.Center)]
    [InlineData(-1f, LandingType.Center)]
    [InlineData(1f, LandingType.Center)]
    [InlineData(-1.5f, LandingType.Right)]
    [InlineData(1.5f, LandingType.Left)]
    public void A_landing_is_classed_by_the_blocks_distance_from_the_centre(float x, LandingType expected)
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        host.Step();
        var tofu = rig.LandAt(x, out var type);

        Assert.Equal(expected, type);
        // The animator parameter is read as a number and cast back, so the enum's numeric values
        // are part of what the animator relies on.
        Assert.Equal(expected, (LandingType)tofu.animator!.GetInteger("LandingType"));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Builds sets with ids from 1 and equal ratios, so only the score range decides between them.
    /// The minimum is inclusive, the maximum exclusive, and a maximum of 0 leaves the range open:
    /// (10, 30, 2) covers 10 to 29, and (30, 0, 3) covers 30 and up.
    /// </summary>
    static List<SpawnSetData> Sets(params (int min, int max, int group)[] sets) =>
        sets.Select((s, i) => new SpawnSetData { id = i + 1, ratio = 1, selectableScoreMin = s.min, selectableScoreMax = s.max, group = s.group }).ToList();

    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(29, 2)]
    [InlineData(30, 3)]
    [InlineData(100000, 3)]
    public void A_spawn_set_is_chosen_when_min_le_score_lt_max_and_max_0_has_no_bound(int score, int group)
    {
        using var host = new HeadlessHost();
        var m = new SpawnerRig().manager;
        m.spawnSetDataList = Sets((0, 10, 1), (10, 30, 2), (30, 0, 3));
        m.spawnDataList = new List<SpawnData> { SpawnerRig.Row(group: 1), SpawnerRig.Row(group: 2), SpawnerRig.Row(group: 3) };

        Assert.Equal(group, m.ChooseSpawnSet(score)!.group);
        Assert.Empty(host.Warnings);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(25, 1)]   // between two sets: the one below
    [InlineData(5, 1)]    // below every set: the lowest
    [InlineData(45, 2)]   // above every set: the highest
    public void A_score_without_a_set_takes_the_nearest_lower_one_with_one_warning(int score, int group)
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        var m = rig.manager;
        m.spawnSetDataList = Sets((10, 20, 1), (30, 40, 2), (50, 60, 3));
        // Group 3 has no rows, so its set can never be used.
        m.spawnDataList = new List<SpawnData> { SpawnerRig.Row(group: 1), SpawnerRig.Row(group: 1), SpawnerRig.Row(group: 2) };
        // The overload without arguments reads the score from the ScoreManager, so it is set there
        // before the call.
        rig.score.score = score;

        m.ChooseSpawnSet();
        Assert.Equal(group, Assert.IsType<SpawnData>(m.spawnData).group);
        // Choosing a set also gathers the rows of its group: two rows carry group 1 and one
        // carries group 2.
        Assert.Equal(group == 1 ? 2 : 1, m.chooseableSpawnDataList.Count);
        // The second call has the same gap to report, and the single warning below shows that it
        // isn't repeated.
        m.ChooseSpawnSet();

        Assert.Single(host.Warnings);
        Assert.Contains("no spawn set for score " + score, host.Warnings[0]);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_spawn_loop_goes_on_through_a_gap_in_the_sets()
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        var m = rig.manager;
        // The only set covers scores 0 and 1, so the score of 50 set after BeginSpawn falls in no
        // set while the loop is already running.
        m.spawnSetDataList = Sets((0, 2, 1));
        m.spawnDataList = new List<SpawnData> { SpawnerRig.Row(group: 1) };
        m.BeginSpawn();
        rig.score.score = 50;
        // Rows have a fixed interval of 1 second, so 3.5 seconds leave room for at least three
        // spawns if the loop survives the gap.
        host.StepSeconds(3.5f);

        Assert.True(m.spawnCounter >= 3);
        Assert.True(host.Warnings.Count == 1, string.Join("\n", host.Warnings));
        Assert.Empty(host.Errors);
    }

    /// <summary>Kinds of the first 30 spawns of a round with the reward slot at <paramref name="rewardSlot"/>.</summary>
    static List<TofuType> FirstSpawns(TofuManager m, int rewardSlot, TofuType reward)
    {
        m.spawnData = SpawnerRig.Row();
        m.waitingTofuType = reward;
        m.waitingRewardTofuSpawnCount = rewardSlot;
        m.spawnCounter = 0; // a fresh round
        // The item is planned 20 spawns on from the current counter, so the counter has to be 0
        // before this call for the item to fall on the 20th spawn.
        m.SetNextItem();
        var kinds = new List<TofuType>();
        for (int i = 0; i < 30; i++)
        {
            // The counter holds the spawns already made, so i = 19 asks for the 20th spawn and its
            // kind lands at index 19. No block is created; the counter is moved by hand.
            m.spawnCounter = i;
            kinds.Add(m.GetSpawnTofuType());
        }
        return kinds;
    }

    /// <summary>
    /// When both plans fall on spawn 20 the reward keeps it and the item moves three on, to 23.
    /// Reward slots 12 and 24 don't collide, so the item stays at 20.
    /// </summary>
    [Theory]
    [InlineData(12, TofuType.Avatar, 20)]
    [InlineData(20, TofuType.PetEgg, 23)]
    [InlineData(20, TofuType.Default, 23)]   // an unplanned reward slot still moves the item
    [InlineData(24, TofuType.Avatar, 20)]
    public void The_20th_spawn_is_an_item_block_unless_the_reward_slot_takes_it(int rewardSlot, TofuType reward, int itemSpawn)
    {
        using var host = new HeadlessHost();
        var m = new SpawnerRig().manager;
        // The rig marks the reward as already spawned, which keeps the slot out of play; this
        // opens it again.
        m.isSpawnedRewardTofu = false;

        var kinds = FirstSpawns(m, rewardSlot, reward);

        Assert.Equal(reward, kinds[rewardSlot - 1]);
        Assert.Contains(kinds[itemSpawn - 1], new[] { TofuType.Rocket, TofuType.Shield });
        for (int i = 0; i < kinds.Count; i++)
            if (i != rewardSlot - 1 && i != itemSpawn - 1) Assert.Equal(TofuType.Default, kinds[i]);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Items_are_rockets_three_times_in_four_and_after_a_shield_always_rockets()
    {
        using var host = new HeadlessHost(seed: 3);
        var m = new SpawnerRig().manager;
        int rockets = 0, rounds = 400;
        for (int r = 0; r < rounds; r++)
        {
            // Cleared for each round, so that a shield shown in an earlier round doesn't rule one
            // out in this one.
            m.isShowShieldFlg = false;
            m.isSpawnedRewardTofu = false;
            // The reward takes slot 1, well away from the item, so index 19 is the item block of
            // the round.
            var first = FirstSpawns(m, 1, TofuType.Default)[19];
            if (first == TofuType.Rocket) rockets++;
            m.SetNextItem();
            // Puts the second item on spawn 25 and the counter at 24, so a single call returns it
            // without walking through the spawns between.
            m.next_item_TofuCount = 25;
            m.spawnCounter = 24;
            var second = m.GetSpawnTofuType();
            if (first == TofuType.Shield) Assert.Equal(TofuType.Rocket, second);
        }
        // The expected share is 0.75. With 400 rounds the standard error is about 0.022, so the
        // band of 0.07 on either side is a little over three of them, and the fixed host seed
        // makes the result repeatable.
        Assert.InRange(rockets / (float)rounds, 0.68f, 0.82f);
    }

    [Fact]
    public void The_first_round_plans_no_reward_and_later_rounds_put_it_between_the_8th_and_24th_spawn()
    {
        using var host = new HeadlessHost(seed: 5);
        var m = new SpawnerRig().manager;
        var record = GameDataManager.GameData;

        // The play count in the shared game record decides which case Initialize takes: 0 is the
        // first round, 4 stands for a later one.
        record.playCount = 0;
        for (int i = 0; i < 50; i++)
        {
            m.isSpawnedRewardTofu = false;
            m.Initialize();
            Assert.Equal(TofuType.Default, m.waitingTofuType);
        }

        record.playCount = 4;
        var slots = new HashSet<int>();
        var kinds = new HashSet<TofuType>();
        for (int i = 0; i < 400; i++)
        {
            m.Initialize();
            slots.Add(m.waitingRewardTofuSpawnCount);
            kinds.Add(m.waitingTofuType);
            Assert.Equal(20, m.next_item_TofuCount);
        }
        // Range takes a start and a count, so this is 8 to 24 inclusive. Comparing whole sets
        // means that each of the 17 slots must turn up within the 400 rounds and no slot outside
        // them may.
        Assert.Equal(Enumerable.Range(8, 17).ToHashSet(), slots);
        Assert.Equal(new HashSet<TofuType> { TofuType.Default, TofuType.Avatar, TofuType.PetEgg }, kinds);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Blocks_10_below_the_top_lose_animator_colliders_and_body()
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        host.Step();
        var blocks = new List<Tofu>();
        for (int i = 0; i < 25; i++)
        {
            blocks.Add(rig.LandAt(0));
            host.Step();
        }

        for (int i = 0; i < blocks.Count; i++)
        {
            var go = blocks[i].GameObject;
            // With 25 blocks the border is index 15: blocks 0 to 15 are stripped and the nine at
            // 16 to 24 keep their parts. The sprite and the height of 2 per block must survive in
            // both groups.
            bool stripped = i <= blocks.Count - 10;
            Assert.Equal(stripped, go.GetComponent<Animator>() is null);
            Assert.Equal(stripped, go.GetComponent<Rigidbody2D>() is null);
            Assert.Equal(stripped, go.GetComponent<PhysicsStepRelay>() is null);
            Assert.Equal(stripped, go.GetComponentInChildren<Collider2D>(true) is null);
            Assert.NotNull(go.GetComponentInChildren<SpriteRenderer>());
            Assert.Equal(2f * i, go.Transform.LocalPosition.Y);
        }
        Assert.Equal(50f, rig.manager.TotalTofuSize);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The chain starts at the top block and stops at the first that isn't Just. In the first case
    /// blocks 4 and 3 flash, block 2 at 0.5 breaks the chain, and blocks 1 and 0 stay dark although
    /// they landed Just. In the last case the top block itself breaks it, so nothing flashes.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.05f, 0.5f, 0f, -0.08f }, new[] { 3, 4 }, false)]
    [InlineData(new[] { 0f, 0f, 0f }, new[] { 0, 1, 2 }, true)]
    [InlineData(new[] { 0f, 0f, 1.2f }, new int[0], false)]
    public void The_bonus_chain_flashes_just_blocks_from_the_top_down_and_reaches_the_ground_only_through_all(
        float[] xs, int[] flashed, bool ground)
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        host.Step();
        var blocks = xs.Select(x => rig.LandAt(x)).ToList();
        host.StepSeconds(1f);

        rig.manager.Bonus();
        var seen = new HashSet<int>();
        bool groundSeen = false;
        // The flashes come one after another, so the states are gathered on each frame instead of
        // read once at the end. The three extra frames leave room for the ground after the last
        // block.
        for (int f = 0; f < xs.Length + 3; f++)
        {
            host.Step();
            for (int i = 0; i < blocks.Count; i++)
                if (blocks[i].animator!.CurrentStateName == "Bonus") seen.Add(i);
            groundSeen |= rig.background.DefaultTofu!.animator!.CurrentStateName == "Bonus";
        }

        Assert.Equal(flashed.ToHashSet(), seen);
        Assert.Equal(ground, groundSeen);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_block_stops_exactly_on_the_centre_line_and_runs_its_callback_once()
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        host.Step();
        int calls = 0;
        // The block comes from the left, at negative x, with a speed whose steps needn't add up to
        // the exact distance. It must therefore be stopped at 0 and not merely pass near it.
        rig.manager.spawnData = SpawnerRig.Row(SpawnPositionType.Left, speed: 7.3f);
        rig.manager.SpawnTofu(() => calls++);
        var tofu = rig.manager.tofuQueue.Peek();
        float furthest = float.MinValue;
        Assert.True(host.StepUntil(() =>
        {
            // Sampled inside the wait condition, so an overshoot that is corrected on a later
            // frame would still be recorded.
            furthest = MathF.Max(furthest, tofu.Transform.LocalPosition.X);
            return !tofu.IsMoving;
        }, 300));
        // The extra frames give a second callback the chance to show itself, and the board time to
        // slide away.
        host.Step(30);

        Assert.Equal(0f, tofu.Transform.LocalPosition.X);
        Assert.True(furthest <= 0f);
        Assert.Equal(1, calls);
        Assert.Null(tofu.boardAnimator);
        // Hidden once it has slid away (kept for the block's next use from its pool).
        Assert.False(tofu.GameObject.Transform.Find("Board")!.GameObject.ActiveSelf);
        // Reaching the centre is not a landing: LandingTofu was never called, so the stack height
        // is still 0.
        Assert.Equal(0f, TofuManager.heightPositionY);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_shield_throws_the_blocks_outward_and_the_next_block_rests_where_the_first_thrown_one_would()
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        var m = rig.manager;
        // A range of 0 to 0 has no upper bound, so the spawning that resumes after the shield
        // finds a set at any score.
        m.spawnSetDataList = Sets((0, 0, 1));
        m.spawnDataList = new List<SpawnData> { SpawnerRig.Row(SpawnPositionType.Right, group: 1) };
        host.Step();
        rig.LandAt(0);
        m.spawnData = SpawnerRig.Row(SpawnPositionType.Left);
        m.SpawnTofu();
        m.spawnData = SpawnerRig.Row(SpawnPositionType.Right);
        m.SpawnTofu();
        // Copied before the shield empties the queue, as the thrown blocks can't be reached
        // through the manager afterwards.
        var thrown = m.tofuQueue.ToArray();
        host.Step(10);

        m.UseShield();

        Assert.Empty(m.tofuQueue);
        // Of three spawns the two queued ones are taken back, which leaves the landed block in
        // both counters.
        Assert.Equal(1, m.spawnCounter);
        Assert.Equal(1, m.stackCounter);
        Assert.Equal(0, m.spawnDataIndex);
        // Each block flies back to the side it came from: the first came from the left and gets a
        // negative speed, the second from the right and gets a positive one.
        Assert.Equal(-Tofu.ReflectSpeed, thrown[0].velocity.X);
        Assert.Equal(Tofu.ReflectSpeed, thrown[1].velocity.X);
        Assert.All(thrown, t => Assert.False(t.collider!.Enabled));
        Assert.Equal(23, m.next_item_TofuCount); // three spawns when the shield was used, plus 20

        // The two waits bracket the pause before spawning resumes: nothing at 0.9 seconds, one
        // block by 1.1.
        host.StepSeconds(0.9f);
        Assert.Empty(m.tofuQueue);
        host.StepSeconds(0.2f);
        var next = Assert.Single(m.tofuQueue);
        // One landed block is 2 high, so the next rests at 2. A height that still counted the
        // thrown blocks would be larger.
        Assert.Equal(2f, next.m_rightPosition.Y);
        Assert.Equal(2f, TofuManager.heightPositionY);
        // Thrown blocks fly on and are gone once far off screen.
        host.StepSeconds(3f);
        Assert.All(thrown, t => Assert.True(SpawnerRig.Gone(t)));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 3)]
    public void Clearing_removes_the_queued_blocks_and_every_hazard(bool resetIndex, int indexAfter)
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        var m = rig.manager;
        host.Step();
        rig.LandAt(0);
        var spawned = new List<FlyingObject>();
        foreach (var kind in new[] { TofuType.Default, TofuType.FailObject, TofuType.OverFailObject, TofuType.Default })
        {
            m.spawnData = SpawnerRig.Row(type: kind);
            m.SpawnTofu();
        }
        // Gathered before the reset, because both queues are empty afterwards and the objects must
        // still be checked.
        spawned.AddRange(m.tofuQueue);
        spawned.AddRange(m.failObjectsQueue);
        Assert.Equal(4, spawned.Count);
        m.spawnDataIndex = 5;

        m.ResetTofuQueue(resetIndex);
        host.Step();

        Assert.Empty(m.tofuQueue);
        Assert.Empty(m.failObjectsQueue);
        Assert.All(spawned, o => Assert.True(SpawnerRig.Gone(o)));
        // Five spawns were made, and only the two queued blocks are taken back, giving 3; the two
        // hazards stay counted. The row index steps back by the same two, from 5 to 3, unless the
        // caller asks for it to restart at 0.
        Assert.Equal(3, m.spawnCounter);
        Assert.Equal(1, m.stackCounter);
        Assert.Equal(indexAfter, m.spawnDataIndex);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Hazards_that_left_the_screen_leave_the_queue()
    {
        using var host = new HeadlessHost();
        var m = new SpawnerRig().manager;
        host.Step();
        for (int i = 0; i < 5; i++)
        {
            m.spawnData = SpawnerRig.Row(type: TofuType.FailObject, speed: 50f);
            m.SpawnTofu();
        }
        host.StepSeconds(2f);

        // The check comes after a sixth, slow hazard is spawned: it has just started, while the
        // five fast ones have had 2 seconds to cross, so it must be the only one left in the
        // queue.
        m.spawnData = SpawnerRig.Row(type: TofuType.FailObject, speed: 1f);
        m.SpawnTofu();

        var hazard = Assert.Single(m.failObjectsQueue);
        Assert.True(EngineObject.Exists(hazard));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void An_over_hazard_crosses_two_blocks_higher_and_draws_in_front()
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        var m = rig.manager;
        host.Step();
        rig.LandAt(0);
        m.spawnData = SpawnerRig.Row(type: TofuType.OverFailObject);
        m.SpawnTofu();

        var hazard = Assert.Single(m.failObjectsQueue);
        // The stack is one block high, 2, and the hazard passes two block heights above that, at
        // 6. It doesn't count as a stacked block, so stackCounter stays at 1.
        Assert.Equal(2f + 4f, hazard.Transform.LocalPosition.Y);
        Assert.Equal(101, hazard.sortingGroup!.sortingOrder);
        Assert.Equal(1, m.stackCounter);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_rocket_stacks_all_but_its_last_block_and_each_scores_on_reaching_the_centre()
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        var m = rig.manager;
        host.Step();
        int points = 0;
        m.next_item_TofuCount = 20;

        m.RocketContinue(1f, () => points++);
        Assert.True(m.isPlayingRocket);
        host.StepSeconds(1.5f);

        Assert.False(m.isPlayingRocket);
        Assert.Equal(12, Const.RocketContinueTofuCount);
        // Of the 12 blocks 11 land and score, and the last waits in the queue for the player at 11
        // * 2 = 22. The planned item moves on by all 12 spawns, from 20 to 32, so the rocket
        // doesn't use it up.
        Assert.Equal(11, m.LandedTofuCount);
        Assert.Single(m.tofuQueue);
        Assert.Equal(11, points);
        Assert.Equal(32, m.next_item_TofuCount);
        Assert.All(m.landedTofuList, t => Assert.Equal(0f, t.Transform.LocalPosition.X));
        Assert.Equal(22f, m.tofuQueue.Peek().m_rightPosition.Y);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_landing_with_no_block_on_its_way_is_ignored_with_a_warning()
    {
        using var host = new HeadlessHost();
        var m = new SpawnerRig().manager;

        // Nothing was spawned, so the queue is empty. The caller still gets a usable result,
        // Center at 0, and no block is added to the stack.
        var (type, x) = m.LandingTofu();

        Assert.Equal(LandingType.Center, type);
        Assert.Equal(0f, x);
        Assert.Empty(m.landedTofuList);
        Assert.Single(host.Warnings);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_ground_block_rests_on_the_table_with_its_top_named_Ground_at_the_stacks_base()
    {
        using var host = new HeadlessHost();
        var rig = new SpawnerRig();
        host.Step();
        var ground = rig.background.DefaultTofu!;

        Assert.Equal(TofuTemplates.GroundColliderName, ground.collider!.GameObject.Name);
        Assert.Null(ground.GetComponent<Rigidbody2D>());
        Assert.Null(ground.boardAnimator);
        Assert.Equal(-1, ground.sortingGroup!.sortingOrder);
        // The ground block is 2 high like the others, so at -2 its top lies at 0, where the first
        // stacked block rests.
        Assert.Equal(-2f, ground.Transform.Position.Y, 3);

        rig.manager.LandingGround();
        host.Step(2);
        Assert.Equal("LandingCenter", ground.animator!.CurrentStateName);
        Assert.Empty(host.Errors);
    }
}
