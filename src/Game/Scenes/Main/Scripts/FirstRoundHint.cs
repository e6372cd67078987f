using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// A new player's first rounds: a small looping picture of a block sliding under her feet and the
/// tap falling as it arrives, with a line saying so. It stays until she has landed a few blocks in
/// one round; from then on the record's best score says the player has it.
/// </summary>
public sealed class FirstRoundHint : Behaviour
{
    /// <summary>Blocks landed in one round after which the hint is no longer needed.</summary>
    public const int LandingsToLearn = 3;
    /// <summary>One loop of the picture, seconds.</summary>
    public const float LoopLength = 1.8f;
    /// <summary>The moment of the loop the tap falls: the block is a step away, so she is up as it passes under her.</summary>
    public const float TapMoment = 0.55f;
    /// <summary>The moment the block is under her and she comes down on it.</summary>
    public const float LandMoment = 1.05f;
    /// <summary>How far the block slides in from, canvas units.</summary>
    public const float SlideFrom = 190f;

    // ---- set in the scene ----
    public GameManager? game;
    /// <summary>The hint's panel, shown and hidden here.</summary>
    public GameObject? hintObject;

    // ---- run time ----
    bool decided;
    bool wanted;

    /// <summary>Whether a round of a player with this best score starts with the hint.</summary>
    public static bool IsWanted(int highScore) => highScore < LandingsToLearn;

    public bool IsShown => hintObject is not null && hintObject.ActiveSelf;

    protected override void Start()
    {
        hintObject?.SetActive(false);
    }

    protected override void Update()
    {
        if (game is null || hintObject is null) return;
        var state = game.state;
        bool inRound = state is not (GameState.None or GameState.Waiting);
        if (!inRound)
        {
            decided = false;
            Show(false);
            return;
        }
        // Decided once per round: the best score changes only at the round's end.
        if (!decided)
        {
            decided = true;
            wanted = IsWanted(GameDataManager.GameData.highScore);
        }
        Show(wanted && game.LandedCount < LandingsToLearn && state is not (GameState.Result or GameState.Clear or GameState.Continue));
    }

    void Show(bool show)
    {
        if (hintObject is not null && hintObject.ActiveSelf != show) hintObject.SetActive(show);
    }
}

/// <summary>Builds the hint's panel and its looping picture.</summary>
public static class FirstRoundHintBuilder
{
    public static readonly Sprite FeetSprite = new("Sprites/Title/hint_feet", new Vector2(1.2f, 0.8f));
    public static readonly Vector2 PanelSize = new(620f, 250f);
    /// <summary>The panel's middle above the canvas's bottom edge.</summary>
    public const float PanelY = 190f;
    static readonly Vector2 BlockSize = new(72f, 54f);
    const float OldBlockY = -40f;
    const float NewBlockY = OldBlockY + 54f;
    const float FeetHeight = 40f;
    const float FeetStand = OldBlockY + 27f + FeetHeight * 0.5f;
    const float FeetLanded = NewBlockY + 27f + FeetHeight * 0.5f;

    static readonly AnimatorController SlideIn = BuildSlide();
    static readonly AnimatorController TapPop = BuildTap();
    static readonly AnimatorController FeetHop = BuildHop();

    public static FirstRoundHint Build(Transform root, GameManager game)
    {
        var holder = new GameObject("FirstRoundHintKeeper");
        holder.Transform.SetParent(root, false);
        var hint = holder.AddComponent<FirstRoundHint>();
        hint.game = game;

        var panel = GameUI.Panel(root, "FirstRoundHint", PanelSize, new Vector2(0f, PanelY), new Color(1f, 1f, 1f, 0.94f), new Vector2(0.5f, 0f));
        panel.raycastTarget = false;
        var scene = GameUI.CreateRect(panel.Transform, "Picture", new Vector2(420f, 150f), new Vector2(0f, 30f));
        GameUI.Picture(scene.Transform, "Stack", GameUI.TofuSprite, BlockSize, new Vector2(0f, OldBlockY));
        var block = GameUI.Picture(scene.Transform, "Block", GameUI.TofuSprite, BlockSize, new Vector2(FirstRoundHint.SlideFrom, NewBlockY));
        block.GameObject.AddComponent<Animator>().Controller = SlideIn;
        var feet = GameUI.Picture(scene.Transform, "Feet", FeetSprite, new Vector2(60f, FeetHeight), new Vector2(0f, FeetStand));
        feet.GameObject.AddComponent<Animator>().Controller = FeetHop;
        var tap = GameUI.Picture(scene.Transform, "Tap", MainSceneBuilder.TapSprite, new Vector2(90f, 90f), new Vector2(-150f, 10f));
        tap.GameObject.AddComponent<Animator>().Controller = TapPop;
        var text = GameUI.Label(panel.Transform, "Text", UiWords.GetWordUI(UiWords.FirstRoundHint), 32f, Palette.Ink,
            new Vector2(PanelSize.X - 50f, 70f), new Vector2(0f, -80f));
        GameUI.FitWidth(text, PanelSize.X - 50f, 22f);
        hint.hintObject = panel.GameObject;
        panel.GameObject.SetActive(false);
        return hint;
    }

    static Keyframe<Vector3> P(float t, float x, float y, Ease ease = Ease.InOut) => new(t, new Vector3(x, y, 0f), ease);
    static Keyframe<Vector3> S(float t, float s, Ease ease = Ease.InOut) => new(t, new Vector3(s, s, 1f), ease);
    static Keyframe<Color> A(float t, float a, Ease ease = Ease.InOut) => new(t, new Color(1f, 1f, 1f, a), ease);

    const float Tap = FirstRoundHint.TapMoment, Land = FirstRoundHint.LandMoment, Loop = FirstRoundHint.LoopLength;
    const float FadeOut = Loop - 0.3f;

    static AnimatorController BuildSlide()
    {
        var c = new AnimatorController("HintSlide");
        c.AddState("Slide", Loop, true)
            .Position(P(0f, FirstRoundHint.SlideFrom, NewBlockY), P(Land - 0.05f, 0f, NewBlockY, Ease.Out), P(Loop, 0f, NewBlockY))
            .Tint(A(0f, 0f), A(0.15f, 1f), A(FadeOut, 1f), A(Loop - 0.02f, 0f, Ease.In), A(Loop, 0f));
        return c;
    }

    static AnimatorController BuildTap()
    {
        var c = new AnimatorController("HintTap");
        c.AddState("Tap", Loop, true)
            .Scale(S(0f, 0.9f), S(Tap - 0.12f, 1f), S(Tap, 0.75f, Ease.In), S(Tap + 0.2f, 1.1f, Ease.OutBack), S(Loop, 0.9f))
            .Tint(A(0f, 0.4f), A(Tap - 0.12f, 1f), A(Tap + 0.45f, 1f), A(Loop, 0.4f));
        return c;
    }

    static AnimatorController BuildHop()
    {
        var c = new AnimatorController("HintHop");
        // She waits on the stack; the tap lifts her, and the block slides under her before she comes down.
        c.AddState("Hop", Loop, true)
            .Position(P(0f, 0f, FeetStand), P(Tap + 0.03f, 0f, FeetStand), P((Tap + Land) * 0.5f + 0.05f, 0f, FeetLanded + 22f, Ease.Out),
                P(Land, 0f, FeetLanded, Ease.In), P(FadeOut, 0f, FeetLanded), P(Loop - 0.01f, 0f, FeetLanded), P(Loop, 0f, FeetStand))
            .Tint(A(0f, 0f), A(0.15f, 1f), A(FadeOut, 1f), A(Loop - 0.02f, 0f, Ease.In), A(Loop, 0f));
        return c;
    }
}
