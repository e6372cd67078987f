using System.Globalization;
using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// A random but plausible player for every screen. Between short pauses it looks at what the
/// interface shows on top — the live, interactable buttons, toggles, sliders and scroll views that
/// a tap at their middle would reach — and does what a curious player does: taps one, drags or
/// wheels a list, presses the back key, taps empty screen, or moves the device clock on. Rounds are
/// played by the autoplay bot in most rounds and by clumsy random taps in the rest. It watches for
/// the first error logged, a screen that stops changing and a save that does not load back, and
/// keeps the path it took so a failure can be played again from the seed.
/// </summary>
public sealed class MonkeyPlayer
{
    // ---- set in the scene ----
    public float backKeyChance = 0.08f;
    public float freeTapChance = 0.05f;
    public float clockJumpChance = 0.015f;
    /// <summary>Of actions on a scroll view: the share that turns the wheel rather than dragging.</summary>
    public float wheelChance = 0.3f;
    /// <summary>Chance that an advertisement is watched to its end rather than closed at once.</summary>
    public float watchAdChance = 0.5f;
    /// <summary>Chance that a round is played by the bot rather than by random taps.</summary>
    public float playWellChance = 0.6f;
    public int minPauseFrames = 6;
    public int maxPauseFrames = 60;
    /// <summary>Frames in which nothing the player sees changes before the screen counts as stuck.</summary>
    public int stuckFrames = 60 * 60 * 5;
    /// <summary>Frames between reads of the stored record.</summary>
    public int saveCheckFrames = 60 * 20;
    /// <summary>Actions kept for the report of a failure.</summary>
    public int pathLength = 60;

    /// <summary>Clock jumps: an hour, a night, a day, three days, a week.</summary>
    static readonly TimeSpan[] ClockJumps =
    {
        TimeSpan.FromHours(1), TimeSpan.FromHours(9), TimeSpan.FromDays(1), TimeSpan.FromDays(3), TimeSpan.FromDays(7),
    };

    // ---- run time ----
    readonly System.Random random;
    readonly AutoplayBot bot;
    readonly Runtime.InputInjector injector;
    readonly Queue<Gesture> gesture = new();
    readonly List<UiDrawItem> drawn = new(256);
    readonly List<UiHit> hits = new(16);
    readonly List<Control> controls = new(32);
    readonly Queue<string> path = new();
    readonly HashSet<string> visited = new(StringComparer.Ordinal);
    Runtime? runtime;
    int pause;
    bool playWell;
    bool roundSeen;
    bool watchThisAd;
    object? adSeen;
    int sameFrames;
    long lastSignature;
    int framesToSaveCheck;
    int frame;

    public MonkeyPlayer(int seed)
    {
        random = new System.Random(seed);
        bot = new AutoplayBot(unchecked(seed * 31 + 7));
        injector = Inject;
        Seed = seed;
    }

    public int Seed { get; }
    /// <summary>Actions taken (taps, drags, wheel turns, back presses, clock jumps).</summary>
    public int Actions { get; private set; }
    public int ClockJumpCount { get; private set; }
    public int LanguageChanges { get; private set; }
    string? language;
    /// <summary>The first fault seen; null while all is well.</summary>
    public string? Failure { get; private set; }
    /// <summary>Frames played since attaching.</summary>
    public int Frames => frame;
    /// <summary>Names of the scenes that were open at some point.</summary>
    public IReadOnlyCollection<string> Visited => visited;
    /// <summary>The last actions, oldest first.</summary>
    public IReadOnlyCollection<string> Path => path;

    public void Attach(Runtime target)
    {
        ArgumentNullException.ThrowIfNull(target);
        runtime = target;
        target.SetInputInjector(injector);
        Debug.MessageLogged += OnLogged;
    }

    public void Detach()
    {
        Debug.MessageLogged -= OnLogged;
        runtime?.SetInputInjector(null);
        runtime = null;
    }

    void OnLogged(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) Fail("error logged: " + entry.Message);
    }

    /// <summary>Records a fault found outside the frame (an exception out of the frame loop).</summary>
    public void Fail(string reason) => Failure ??= string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {reason}");

    void Inject(ref InputFrame pointer, Span<bool> heldKeys)
    {
        frame++;
        if (frame % 30 == 0) Observe();
        if (Failure is not null) return;
        if (gesture.Count > 0)
        {
            Play(gesture.Dequeue(), ref pointer, heldKeys);
            return;
        }
        var round = RoundControllers.Current;
        // Her round is played only while nothing stands over it (a dialog, the quit question).
        string top = TopScene();
        bool inRound = round is not null && round.State == GameState.Jumping
            && (top == GameScenes.Main.SceneName() || top == GameScenes.Mission.SceneName());
        if (inRound && !roundSeen)
        {
            roundSeen = true;
            playWell = random.NextDouble() < playWellChance;
            Note(playWell ? "round: the bot plays it" : "round: random taps");
        }
        else if (!inRound) roundSeen = false;
        if (inRound && playWell && AdMediation() is null)
        {
            bot.Feed(ref pointer, heldKeys);
            return;
        }
        if (--pause > 0) return;
        pause = random.Next(minPauseFrames, maxPauseFrames + 1);
        Act(inRound);
    }

    static Platform.StandInAd? AdMediation() => Platform.AdMediation.StandIn?.ShowingAd;

    void Act(bool inRound)
    {
        var ad = AdMediation();
        if (ad is not null)
        {
            if (!ReferenceEquals(ad, adSeen))
            {
                adSeen = ad;
                watchThisAd = random.NextDouble() < watchAdChance;
                Note(watchThisAd ? "advertisement: watched" : "advertisement: skipped");
            }
            // Watched: nothing is touched until it has paid (or, an interstitial, may be closed).
            bool done = ad.CanClose && (ad.Format == Platform.AdFormat.Interstitial || ad.RewardGranted);
            if (watchThisAd && !done) return;
        }
        // A player who means to stay answers the quit question with the back key.
        if (runtime!.Scenes.IsLoaded(GameScenes.ApplicationExitConfirmDialog.SceneName()))
        {
            Key(KeyCode.Escape, "back key on the quit question");
            return;
        }
        double roll = random.NextDouble();
        if (roll < clockJumpChance)
        {
            var jump = ClockJumps[random.Next(ClockJumps.Length)];
            Clock.Current = new ShiftedClock(Clock.Current, jump);
            ClockJumpCount++;
            Note(string.Create(CultureInfo.InvariantCulture, $"clock +{jump.TotalHours:0}h"));
            return;
        }
        if (roll < clockJumpChance + backKeyChance)
        {
            Key(KeyCode.Escape, "back key");
            return;
        }
        if (inRound || roll < clockJumpChance + backKeyChance + freeTapChance)
        {
            var p = new Vector2((float)random.NextDouble() * Screen.Width, (float)random.NextDouble() * Screen.Height);
            Tap(p, "tap at " + Describe(p));
            return;
        }
        FindControls();
        if (controls.Count == 0)
        {
            var p = new Vector2(Screen.Width * (0.2f + 0.6f * (float)random.NextDouble()), Screen.Height * (0.2f + 0.6f * (float)random.NextDouble()));
            Tap(p, "tap at " + Describe(p) + " (no control)");
            return;
        }
        var c = controls[random.Next(controls.Count)];
        var r = c.Rect;
        string what = c.Scene + "/" + c.Kind + " '" + c.Name + "'";
        switch (c.Target)
        {
            case ScrollRect scroll when random.NextDouble() < wheelChance:
                {
                    float notches = (random.Next(2) == 0 ? -1 : 1) * (1 + random.Next(4));
                    Enqueue(new Gesture(GestureKind.Wheel, r.Center, notches));
                    Note(string.Create(CultureInfo.InvariantCulture, $"wheel {notches:+0;-0} on {what}"));
                    _ = scroll;
                    break;
                }
            case ScrollRect scroll:
                {
                    var from = PointIn(r, 0.3f);
                    float reach = 0.25f + 0.5f * (float)random.NextDouble();
                    var dir = scroll.vertical && (!scroll.horizontal || random.Next(2) == 0)
                        ? new Vector2(0, r.height * reach * (random.Next(2) == 0 ? -1 : 1))
                        : new Vector2(r.width * reach * (random.Next(2) == 0 ? -1 : 1), 0);
                    Drag(from, from + dir, random.Next(4, 16));
                    Note("drag on " + what);
                    break;
                }
            case Slider:
                {
                    var from = r.Center;
                    var to = new Vector2(r.x + r.width * (float)random.NextDouble(), from.Y);
                    Drag(from, to, random.Next(3, 10));
                    Note("slide " + what);
                    break;
                }
            default:
                Tap(PointIn(r, 0.3f), "tap " + what);
                break;
        }
    }

    // A point near the middle of a rect, as a finger hits a button.
    Vector2 PointIn(Rect r, float spread) => new(
        r.x + r.width * (0.5f + spread * ((float)random.NextDouble() - 0.5f)),
        r.y + r.height * (0.5f + spread * ((float)random.NextDouble() - 0.5f)));

    void Tap(Vector2 at, string note)
    {
        Enqueue(new Gesture(GestureKind.Down, at, 0));
        int hold = random.Next(0, 4);
        for (int i = 0; i < hold; i++) Enqueue(new Gesture(GestureKind.Hold, at, 0));
        Enqueue(new Gesture(GestureKind.Up, at, 0));
        Note(note);
    }

    void Drag(Vector2 from, Vector2 to, int steps)
    {
        Enqueue(new Gesture(GestureKind.Down, from, 0));
        for (int i = 1; i <= steps; i++) Enqueue(new Gesture(GestureKind.Hold, Vector2.Lerp(from, to, i / (float)steps), 0));
        Enqueue(new Gesture(GestureKind.Up, to, 0));
    }

    void Key(KeyCode key, string note)
    {
        Enqueue(new Gesture(GestureKind.Key, default, (int)key));
        Note(note);
    }

    void Enqueue(Gesture g) => gesture.Enqueue(g);

    static void Play(Gesture g, ref InputFrame pointer, Span<bool> heldKeys)
    {
        switch (g.Kind)
        {
            case GestureKind.Down:
                pointer.pointerDown = true;
                pointer.pointerHeld = true;
                pointer.pointerPosition = g.At;
                break;
            case GestureKind.Hold:
                pointer.pointerHeld = true;
                pointer.pointerPosition = g.At;
                break;
            case GestureKind.Up:
                pointer.pointerUp = true;
                pointer.pointerHeld = false;
                pointer.pointerPosition = g.At;
                break;
            case GestureKind.Wheel:
                pointer.pointerPosition = g.At;
                pointer.scrollDelta = g.Value;
                break;
            case GestureKind.Key:
                heldKeys[(int)g.Value] = true;
                break;
        }
    }

    void Note(string action)
    {
        Actions++;
        if (path.Count >= pathLength) path.Dequeue();
        path.Enqueue(string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {action}"));
    }

    string Describe(Vector2 p) => string.Create(CultureInfo.InvariantCulture,
        $"({p.X / Math.Max(1, Screen.Width):0.00}, {p.Y / Math.Max(1, Screen.Height):0.00}) over {TopScene()}");

    string TopScene()
    {
        var scenes = runtime!.Scenes.Loaded;
        return scenes.Count == 0 ? "nothing" : scenes[^1].Name;
    }

    /// <summary>
    /// The controls a tap at their middle would reach now: every drawn graphic's nearest button,
    /// toggle, slider or scroll view that is interactable, and that the hit test at that point
    /// gives to the same control (nothing on top of it).
    /// </summary>
    void FindControls()
    {
        controls.Clear();
        UiDrawList.Collect(drawn);
        for (int i = 0; i < drawn.Count; i++)
        {
            var item = drawn[i];
            var target = ControlOf(item.graphic.GameObject);
            if (target is null) continue;
            bool known = false;
            for (int k = 0; k < controls.Count && !known; k++) known = ReferenceEquals(controls[k].Target, target);
            if (known) continue;
            var rect = target.GameObject.GetRectTransform()?.ScreenRect ?? item.rect;
            if (rect.width < 2 || rect.height < 2) continue;
            var center = rect.Center;
            if (center.X < 0 || center.Y < 0 || center.X > Screen.Width || center.Y > Screen.Height) continue;
            UiDrawList.Raycast(center, hits);
            if (hits.Count == 0 || !ReferenceEquals(ControlOf(hits[0].Element.GameObject), target)) continue;
            controls.Add(new Control(target, rect, target.GameObject.Scene?.Name ?? "?", target.GameObject.Name,
                target switch { ScrollRect => "scroll", Slider => "slider", Toggle => "toggle", _ => "button" }));
        }
    }

    static Behaviour? ControlOf(GameObject? go)
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var go2 = t.GameObject;
            var s = go2.GetComponent<Selectable>();
            if (s is not null && s.IsActiveAndEnabled) return s.IsInteractable() ? s : null;
            var sr = go2.GetComponent<ScrollRect>();
            if (sr is not null && sr.IsActiveAndEnabled && sr.content is not null) return sr;
        }
        return null;
    }

    // Twice a second: what is open, whether anything changes, whether the record loads back.
    void Observe()
    {
        var scenes = runtime!.Scenes.Loaded;
        long signature = scenes.Count;
        for (int i = 0; i < scenes.Count; i++)
        {
            visited.Add(scenes[i].Name);
            signature = signature * 31 + scenes[i].Name.GetHashCode(StringComparison.Ordinal);
        }
        var round = RoundControllers.Current;
        if (round is not null) signature = signature * 31 + (int)round.State;
        if (round?.Spawner is { } spawner) signature = signature * 31 + spawner.spawnCounter;
        if (AdMediation() is { } ad) signature = signature * 31 + (ad.RewardGranted ? 2 : 1) + (ad.CanClose ? 4 : 0);
        UiDrawList.Collect(drawn);
        signature = signature * 31 + drawn.Count;
        for (int i = 0; i < drawn.Count; i++)
        {
            var r = drawn[i].rect;
            signature = signature * 17 + (int)r.x * 7 + (int)r.y * 13 + (int)(drawn[i].color.a * 8);
        }
        if (signature != lastSignature)
        {
            lastSignature = signature;
            sameFrames = 0;
        }
        else if ((sameFrames += 30) >= stuckFrames && Failure is null)
        {
            Fail(string.Create(CultureInfo.InvariantCulture, $"stuck: nothing on screen changed for {stuckFrames / 60} seconds over {TopScene()}"));
        }

        string? lang = Platform.LocalizationSettings.SelectedLocale?.Code;
        if (lang is not null && lang != language)
        {
            if (language is not null)
            {
                LanguageChanges++;
                Note("language is now " + lang);
                Actions--;
            }
            language = lang;
        }

        if ((framesToSaveCheck -= 30) <= 0)
        {
            framesToSaveCheck = saveCheckFrames;
            CheckSave();
        }
    }

    /// <summary>The stored record, read from disk as the next start reads it, must decode and be no newer than the one in play.</summary>
    void CheckSave()
    {
        if (!GameDataManager.IsLoaded) return;
        try
        {
            KorvuStorageManager.Reset();
            if (!KorvuStorageManager.Exists(KorvuStorageFilename.Main_Data)) return;
            var stored = GameDataManager.StringToGameData(KorvuStorageManager.Load<string>(KorvuStorageFilename.Main_Data, Const.GameDataTag));
            var live = GameDataManager.GameData;
            if (stored.playCount > live.playCount)
                Fail(string.Create(CultureInfo.InvariantCulture, $"the stored record has played {stored.playCount} rounds, the one in play {live.playCount}"));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Fail("the save does not load back: " + ex.GetType().Name + ": " + ex.Message);
        }
    }

    enum GestureKind { Down, Hold, Up, Wheel, Key }

    readonly record struct Gesture(GestureKind Kind, Vector2 At, float Value);

    readonly record struct Control(Behaviour Target, Rect Rect, string Scene, string Name, string Kind);
}

/// <summary>A device clock moved on by a fixed span, as a player moves the phone's date.</summary>
public sealed class ShiftedClock : IClock
{
    readonly IClock inner;
    readonly TimeSpan shift;

    public ShiftedClock(IClock inner, TimeSpan shift)
    {
        this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
        this.shift = shift;
    }

    public DateTime UtcNow => inner.UtcNow + shift;
    public DateTime Now => inner.Now + shift;
}
