using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The round's counters on the main canvas (score, best score, bonus pop-up, coins with their
/// count-up, the coins of a crossed score line, the new-record crown), the canvas on which the
/// lines' numbers stand over the world, and the best-score line with its bursts.
/// </summary>
public static class ScoreDisplays
{
    /// <summary>Below the main canvas, so the counters and buttons draw over the lines' numbers.</summary>
    public const int LineLabelCanvasOrder = -10;

    public static readonly Color ScoreLabelColor = Color.White;

    static readonly AnimatorController CoinPop = BuildCoinPop();
    static readonly AnimatorController RecordPop = BuildRecordPop();

    /// <summary>Builds the counters on <paramref name="canvasRoot"/>; where they stand is the main layout's to say.</summary>
    public static ScoreDisplayParts Build(Transform canvasRoot, ScoreManager score, PointManager points)
    {
        var camera = score.cameraPivot?.Camera;

        var labelCanvas = GameUI.CreateCanvas("ScoreLineCanvas", LineLabelCanvasOrder);
        score.lineLabelCanvas = labelCanvas.Transform;

        // Best score, shown on the title: a crown and the number on a soft pill, readable over any sky.
        var high = GameUI.Panel(canvasRoot, "HighScore", MainLayout.HighScoreSize, Vector2.Zero, new Color(1f, 1f, 1f, 0.85f));
        high.raycastTarget = false;
        GameUI.Picture(high.Transform, "Crown", MainSceneBuilder.CrownSprite, new Vector2(56f, 56f), new Vector2(-86f, 2f));
        var highText = GameUI.Label(high.Transform, "HighScoreText", "0", 48f, Palette.Ink, new Vector2(180f, 70f), new Vector2(36f, 0f),
            TextAnchor.MiddleLeft);
        score.highScoreObject = high.GameObject;
        score.classicHighScoreText = highText;
        high.GameObject.SetActive(false);

        // The round's score, large at the top, on a soft shadow so it reads over any sky.
        var scoreText = GameUI.Label(canvasRoot, "ScoreText", "0", 150f, Palette.Ink, new Vector2(600f, 180f), Vector2.Zero);
        scoreText.GameObject.SetActive(false);
        score.scoreText = scoreText;
        var bonus = GameUI.Label(canvasRoot, "BonusScore", "+1", 60f, Palette.Pink, MainLayout.BonusSize, Vector2.Zero,
            TextAnchor.MiddleLeft);
        bonus.GameObject.AddComponent<Animator>().Controller = TitleAnimations.PopUp;
        bonus.GameObject.SetActive(false);
        score.bonusScoreAnimator = bonus.GameObject;
        score.bonusScoreText = bonus;

        // New record: a crown pops over the score.
        var record = GameUI.Picture(canvasRoot, "HighScoreLineEffectUI", MainSceneBuilder.CrownSprite, MainLayout.RecordCrownSize, Vector2.Zero);
        GameUI.Picture(record.Transform, "Sparkle", GameUI.SparkleSprite, new Vector2(200f, 200f), Vector2.Zero);
        record.GameObject.AddComponent<Animator>().Controller = RecordPop;
        record.GameObject.SetActive(false);
        score.highScoreLineEffectUI = record.GameObject;

        // Coins, top right, counting up to each new count.
        var coinPanel = GameUI.Panel(canvasRoot, "CoinPanel", MainLayout.CoinPanelSize, Vector2.Zero, new Color(1f, 1f, 1f, 0.85f));
        // The counter takes its taps, as any panel does: it neither starts the round nor makes her jump.
        coinPanel.raycastTarget = true;
        var coinText = CoinCounter.Build(coinPanel.Transform);
        points.panel = coinPanel.GameObject;
        points.pointText = coinText;

        // The coins of a crossed score line pop up under the counter.
        var gain = GameUI.Panel(canvasRoot, "ScoreLineCoins", MainLayout.CoinGainSize, Vector2.Zero, Palette.Butter);
        gain.raycastTarget = false;
        GameUI.Picture(gain.Transform, "Coin", MainSceneBuilder.CoinSprite, new Vector2(50f, 50f), new Vector2(-58f, 2f));
        var gainText = GameUI.Label(gain.Transform, "Text", "+5", 44f, Palette.Ink, new Vector2(120f, 64f), new Vector2(28f, 0f));
        gain.GameObject.AddComponent<Animator>().Controller = CoinPop;
        gain.GameObject.SetActive(false);
        score.scoreLineEffectText = gainText;

        // The world's pieces: the best-score line and the bursts.
        var highLine = ScoreArt.BuildHighScoreLine(labelCanvas.Transform, camera);
        score.highScoreLine = highLine.Transform;
        score.highScoreLineEffect = ScoreArt.BuildHighScoreBurst();
        var burst = ScoreArt.BuildScoreLineBurst();
        if (score.cameraPivot is not null)
        {
            burst.Transform.SetParent(score.cameraPivot.Transform, false);
            burst.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        }
        score.scoreLineEffectArray = new GameObject?[] { gain.GameObject, burst };
        return new ScoreDisplayParts(high.RectTransform, scoreText, bonus.RectTransform, record.RectTransform, coinPanel.RectTransform, gain.RectTransform);
    }

    static Keyframe<Vector3> S(float t, float s, Ease ease = Ease.InOut) => new(t, new Vector3(s, s, 1f), ease);
    static Keyframe<Color> T(float t, Color c, Ease ease = Ease.InOut) => new(t, c, ease);

    static AnimatorController BuildCoinPop()
    {
        var c = new AnimatorController("ScoreLineCoinPop");
        var panel = Palette.Butter;
        var clear = Color.White.WithAlpha(0f);
        var pop = c.AddState("Pop", 1.6f)
            .Scale(S(0f, 0.3f), S(0.22f, 1.15f, Ease.OutBack), S(0.4f, 1f), S(1.2f, 1f), S(1.6f, 0.85f))
            .Tint(T(0f, panel), T(1.2f, panel), T(1.6f, panel.WithAlpha(0f), Ease.In))
            .Track(new ColorTrack("Coin", T(0f, Color.White), T(1.2f, Color.White), T(1.6f, clear, Ease.In)))
            .Track(new ColorTrack("Text", T(0f, Palette.Ink), T(1.2f, Palette.Ink), T(1.6f, Palette.Ink.WithAlpha(0f), Ease.In)))
            .Track(new RotationTrack("Coin", new Keyframe<float>(0f, -25f), new Keyframe<float>(0.3f, 15f, Ease.OutBack), new Keyframe<float>(0.5f, 0f)));
        var rest = c.AddState("Rest", 0f).Scale(S(0f, 1f)).Tint(T(0f, panel.WithAlpha(0f)))
            .Track(new ColorTrack("Coin", T(0f, clear)))
            .Track(new ColorTrack("Text", T(0f, Palette.Ink.WithAlpha(0f))));
        c.DefaultState = pop;
        c.AddTransition(pop, rest).AfterExitTime();
        return c;
    }

    static AnimatorController BuildRecordPop()
    {
        var c = new AnimatorController("HighScoreRecordPop");
        var clear = Color.White.WithAlpha(0f);
        var pop = c.AddState("Pop", 1.8f)
            .Scale(S(0f, 0.2f), S(0.3f, 1.3f, Ease.OutBack), S(0.55f, 1f), S(1.8f, 1.1f))
            .Tint(T(0f, Color.White), T(1.3f, Color.White), T(1.8f, clear, Ease.In))
            .Track(new ColorTrack("Sparkle", T(0f, Palette.Butter), T(0.9f, Palette.Butter.WithAlpha(0.7f)), T(1.8f, Palette.Butter.WithAlpha(0f), Ease.In)))
            .Track(new RotationTrack("Sparkle", new Keyframe<float>(0f, 0f), new Keyframe<float>(1.8f, 120f, Ease.Linear)));
        var rest = c.AddState("Rest", 0f).Tint(T(0f, clear)).Track(new ColorTrack("Sparkle", T(0f, clear)));
        c.DefaultState = pop;
        c.AddTransition(pop, rest).AfterExitTime();
        return c;
    }
}

/// <summary>The counters that the main layout places.</summary>
public readonly record struct ScoreDisplayParts(RectTransform HighScore, Text Score, RectTransform Bonus, RectTransform RecordCrown,
    RectTransform CoinPanel, RectTransform CoinGain);
