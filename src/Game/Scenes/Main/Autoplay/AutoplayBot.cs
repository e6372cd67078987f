using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Platform;

namespace Tofu.Game;

/// <summary>
/// A player that taps for you. It watches what a player sees — the blocks sliding in with their
/// thorns, the hazards crossing at her feet or over her head, where she stands — picks the moment
/// to tap (<see cref="JumpPlanner"/>), and taps through the engine's input as a finger would: the
/// start control on the title, free screen during the round. Like a finger it is never exactly on
/// time: every tap lands a little early or late, now and then badly so, and a block fading out of
/// sight is harder still to time. Those slips, not deliberate misses, end its rounds. They come
/// from its own generator seeded from the run's seed, so a seed repeats a run.
/// </summary>
public sealed class AutoplayBot
{
    // ---- set in the scene ----
    /// <summary>Spread of a tap's timing error, in real seconds (a practised thumb).</summary>
    public float timingSigma = 0.03f;
    /// <summary>Chance per tap of a lapse, a tap whose timing error is <see cref="lapseScale"/> times wider.</summary>
    public float lapseChance = 0.06f;
    public float lapseScale = 4f;
    /// <summary>A block fading out of sight is timed this much less surely.</summary>
    public float ghostSigmaScale = 1.6f;
    /// <summary>Frames the bot waits on the title before it presses start.</summary>
    public int titleWaitFrames = 20;
    /// <summary>Frames between an advertisement's close control becoming worth pressing and the press.</summary>
    public int adCloseWaitFrames = 30;
    /// <summary>Frames the bot reads a continue offer before it accepts.</summary>
    public int continueWaitFrames = 40;
    /// <summary>Frames the bot looks at a reward offer before it answers (it takes every offer).</summary>
    public int rewardOfferWaitFrames = 24;
    /// <summary>Frames the bot reads the stage selection before it chooses.</summary>
    public int stageChoiceWaitFrames = 30;
    /// <summary>When set, the bot plays missions: it leaves the title's start control alone.</summary>
    public bool playsMissions;

    /// <summary>Frames of standing still while taken as in the air after which she is stuck.</summary>
    const int StuckFrames = 30;

    // ---- run time ----
    readonly System.Random random;
    readonly Runtime.InputInjector injector;
    readonly JumpPlanner planner = new();
    Runtime? runtime;
    bool releaseNext;
    Vector2 pressPoint;
    int waitingFrames;
    int adFrames;
    int offerFrames;
    int rewardOfferFrames;
    int stageChoiceFrames;
    bool standing;
    bool dirty;
    long lastSight = long.MinValue;
    int plannedStep = -1;
    bool hasSlip;
    float slip;
    int stillFrames;
    bool slipIsLapse;

    /// <summary>Told, at each tap in a round, what the bot expects of it (tests hold its judgement to the game).</summary>
    internal Action<JumpPlanner.Outcome, float>? Tapped;

    public AutoplayBot(int seed)
    {
        random = new System.Random(seed);
        injector = Inject;
    }

    /// <summary>Taps made so far (title presses included).</summary>
    public int Taps { get; private set; }

    /// <summary>
    /// In this round she stood still for a while with the game still taking her as in the air, so
    /// taps did nothing: the round's fault, not the bot's.
    /// </summary>
    public bool StuckThisRound { get; private set; }

    /// <summary>How far off (in physics steps, late positive) the last tap was, and whether it was a lapse.</summary>
    public float LastSlip { get; private set; }
    public bool LastWasLapse { get; private set; }

    /// <summary>The frame of the last tap in a round.</summary>
    public int LastTapFrame { get; private set; } = -1;

    /// <summary>She was standing when the bot last looked.</summary>
    public bool Standing => standing;

    /// <summary>
    /// While standing: the physics step (a count of <see cref="PhysicsWorld.StepCount"/>) after which
    /// the bot means to tap, its aim with the slip; −1 when it sees no need.
    /// </summary>
    public int DueStep => plannedStep < 0 ? -1 : plannedStep + (hasSlip ? (int)MathF.Round(slip) : 0);

    /// <summary>The step it aims at, before the slip.</summary>
    public int AimStep => plannedStep;

    /// <summary>Starts tapping on <paramref name="target"/>'s input.</summary>
    public void Attach(Runtime target)
    {
        ArgumentNullException.ThrowIfNull(target);
        runtime = target;
        target.SetInputInjector(injector);
    }

    public void Detach()
    {
        runtime?.SetInputInjector(null);
        runtime = null;
    }

    /// <summary>One frame of the bot's input, for a player that hands it the round (the monkey).</summary>
    internal void Feed(ref InputFrame pointer, Span<bool> heldKeys) => Inject(ref pointer, heldKeys);

    void Inject(ref InputFrame pointer, Span<bool> heldKeys)
    {
        _ = heldKeys;
        if (releaseNext)
        {
            releaseNext = false;
            pointer.pointerUp = true;
            pointer.pointerHeld = false;
            pointer.pointerPosition = pressPoint;
            return;
        }
        // An advertisement over the game: watched to its end, closed as a player closes it.
        if (AdMediation.StandIn?.ShowingAd is { } ad)
        {
            WatchAd(ref pointer, ad);
            return;
        }
        adFrames = 0;
        // A reward offer on screen (an earned item, a block's reward, an egg) is answered before anything else.
        if (OfferDialogs.Top is { } reward)
        {
            waitingFrames = 0;
            AnswerRewardOffer(ref pointer, reward);
            return;
        }
        rewardOfferFrames = 0;
        // The stage selection of mission mode: the bot goes on with the first stage not yet cleared.
        if (MissionSelectDialogManager.Current is { } selection)
        {
            waitingFrames = 0;
            ChooseStage(ref pointer, selection);
            return;
        }
        stageChoiceFrames = 0;
        // The registered round controller: a scene search here would walk the whole stack every frame.
        var game = RoundControllers.Current;
        if (game is null) return;
        switch (game.State)
        {
            case GameState.Waiting:
                Forget();
                StuckThisRound = false;
                if (playsMissions || game is not GameManager) return;
                if (++waitingFrames < titleWaitFrames) return;
                waitingFrames = 0;
                Press(ref pointer, StartPoint());
                break;
            case GameState.Jumping:
                waitingFrames = 0;
                if (ShouldTap(game)) Press(ref pointer, FreePoint());
                break;
            default:
                waitingFrames = 0;
                Forget();
                AcceptContinue(ref pointer);
                break;
        }
    }

    /// <summary>Stages the bot chose.</summary>
    public int StagesChosen { get; private set; }

    void ChooseStage(ref InputFrame pointer, MissionSelectDialogManager selection)
    {
        var mission = selection.PageMission;
        var button = mission is null || !selection.IsReady ? null
            : selection.ButtonOf(MissionProgress.FirstOpenStage(GameDataManager.GameData, mission));
        if (button is null || !button.IsActiveAndEnabled)
        {
            stageChoiceFrames = 0;
            return;
        }
        if (++stageChoiceFrames < stageChoiceWaitFrames) return;
        stageChoiceFrames = 0;
        StagesChosen++;
        Press(ref pointer, button.RectTransform.ScreenRect.Center);
    }

    /// <summary>Advertisements the bot closed.</summary>
    public int AdsClosed { get; private set; }

    void WatchAd(ref InputFrame pointer, StandInAd ad)
    {
        // A rewarded one is watched until it pays; an interstitial until it can be closed.
        bool done = ad.CanClose && (ad.Format == AdFormat.Interstitial || ad.RewardGranted);
        if (!done)
        {
            adFrames = 0;
            return;
        }
        if (++adFrames < adCloseWaitFrames) return;
        adFrames = 0;
        AdsClosed++;
        Press(ref pointer, ad.CloseTapPoint);
    }

    // A continue offer is always taken: the bot taps its accept button once it has read it.
    void AcceptContinue(ref InputFrame pointer)
    {
        var offer = ContinueDialogManager.Current;
        var yes = offer?.YesButton;
        if (offer is null || offer.IsHiding || yes is null || !yes.IsActiveAndEnabled)
        {
            offerFrames = 0;
            return;
        }
        if (++offerFrames < continueWaitFrames) return;
        offerFrames = 0;
        Press(ref pointer, yes.RectTransform.ScreenRect.Center);
    }

    /// <summary>Reward offers answered (each tap on an offer dialog's control counts once).</summary>
    public int OffersAnswered { get; private set; }

    void AnswerRewardOffer(ref InputFrame pointer, IOfferDialog offer)
    {
        var choice = offer.NextChoice;
        if (choice is null || !choice.GameObject.ActiveInHierarchy)
        {
            rewardOfferFrames = 0;
            return;
        }
        if (++rewardOfferFrames < rewardOfferWaitFrames) return;
        rewardOfferFrames = 0;
        OffersAnswered++;
        Press(ref pointer, choice.GameObject.GetRectTransform().ScreenRect.Center);
    }

    void Forget()
    {
        standing = false;
        plannedStep = -1;
        hasSlip = false;
        lastSight = long.MinValue;
    }

    void Press(ref InputFrame pointer, Vector2 at)
    {
        pressPoint = at;
        pointer.pointerDown = true;
        pointer.pointerHeld = true;
        pointer.pointerPosition = at;
        releaseNext = true;
        Taps++;
    }

    /// <summary>The title's start control covers the screen; this point is clear of the title buttons.</summary>
    public static Vector2 StartPoint() => new(Screen.Width * 0.5f, Screen.Height * 0.42f);

    /// <summary>A point of the round's screen with no interface element on it.</summary>
    public static Vector2 FreePoint() => new(Screen.Width * 0.5f, Screen.Height * 0.4f);

    bool ShouldTap(IRoundController game)
    {
        var girl = game.Jumper;
        var spawner = game.Spawner;
        if (girl is null || spawner is null) return false;
        if (girl.IsJumping)
        {
            standing = false;
            var body = girl._rigidbody;
            stillFrames = body is not null && body.Simulated && MathF.Abs(body.Velocity.Y) < 1e-3f ? stillFrames + 1 : 0;
            if (stillFrames >= StuckFrames) StuckThisRound = true;
            return false;
        }
        stillFrames = 0;
        if (!standing)
        {
            standing = true;
            dirty = true;
        }
        // A new plan only when the picture changes: something spawned, landed or went. In between
        // everything moves as it did, so the plan holds.
        long sight = ((long)spawner.spawnCounter << 40) ^ ((long)spawner.stackCounter << 24)
            ^ ((long)spawner.tofuQueue.Count << 16) ^ ((long)spawner.failObjectsQueue.Count << 8) ^ spawner.LandedTofuCount;
        if (sight != lastSight || dirty)
        {
            lastSight = sight;
            dirty = false;
            Replan(girl, spawner);
        }
        if (plannedStep < 0) return false;
        if (!hasSlip)
        {
            slip = DrawSlip(spawner);
            hasSlip = true;
        }
        // A tap in this frame starts the jump at the next physics step, whatever the frame rate.
        if (Runtime.Current.Physics.StepCount < plannedStep + (int)MathF.Round(slip)) return false;
        LastSlip = slip;
        LastWasLapse = slipIsLapse;
        LastTapFrame = Time.FrameCount;
        if (Tapped is { } report && planner.Look(girl, spawner)) report(planner.TapAt(0), slip);
        plannedStep = -1;
        hasSlip = false;
        // If the tap does not take, look again next time.
        dirty = true;
        return true;
    }

    void Replan(Girl girl, TofuManager spawner)
    {
        plannedStep = -1;
        if (!planner.Look(girl, spawner)) return;
        int k = planner.Plan(SigmaSteps(planner.FirstBlockType), lapseChance, lapseScale);
        if (k >= 0) plannedStep = Runtime.Current.Physics.StepCount + k;
    }

    // The finger's spread in physics steps: its real time over a step's real length. A step covers
    // more of the game's time as the game speeds up, so the same thumb slips further in it.
    float SigmaSteps(TofuType target) =>
        timingSigma / MathF.Max(Time.FixedUnscaledDeltaTime, 1e-4f) * (target == TofuType.DisappearGhost ? ghostSigmaScale : 1f);

    // How far off this tap will be, in steps: a normal spread, wider for a lapse.
    float DrawSlip(TofuManager spawner)
    {
        double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
        float z = (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
        bool lapse = random.NextDouble() < lapseChance;
        slipIsLapse = lapse;
        var target = spawner.tofuQueue.TryPeek(out var t) ? t.TofuType : TofuType.Default;
        return z * SigmaSteps(target) * (lapse ? lapseScale : 1f);
    }
}
