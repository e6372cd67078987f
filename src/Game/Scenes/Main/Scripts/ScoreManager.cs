using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The score of the running round and its display, the line in the world at the height that beats
/// the best score, and the score line at the next milestone, whose crossing pays coins.
/// <para>Each line stands where the stack will be when the score reaches it: the stack climbs one
/// block per counted landing while a combo bonus raises the score by more, so a bonus slides the
/// lines still ahead down by as many blocks.</para>
/// </summary>
public sealed class ScoreManager : Behaviour
{
    public bool gravity;
    public Prefab? scoreLineAnimatorPrefab;
    public Text? scoreText;
    public GameObject? highScoreObject;
    public Text? classicHighScoreText;
    public Text? gravityHighScoreText;
    public GameObject? bonusScoreAnimator;
    public Text? bonusScoreText;
    public Text? scoreLineEffectText;
    public TofuManager? tofuManager;
    public CameraPivot? cameraPivot;
    public Transform? highScoreLine;
    public GameObject?[] scoreLineEffectArray = Array.Empty<GameObject?>();
    public GameObject? highScoreLineEffect;
    public GameObject? highScoreLineEffectUI;

    /// <summary>The canvas on which the lines' numbers stand over the world.</summary>
    public Transform? lineLabelCanvas;
    /// <summary>Parent of the score lines in the world; the scene root when unset.</summary>
    public Transform? scoreLineParent;

    public int score;
    public int highScore;
    public int nextScoreLineScore;
    public Animator? scoreLineAnimator;
    public ScoreLine? scoreLine;
    public string scoreLineEffectTextFormat = "+{0}";

    /// <summary>Counted landings of this round, each one block of the stack.</summary>
    public int countedLandings;

    /// <summary>Raised with the coins of each crossed score line.</summary>
    public event Action<int>? ScoreLineCrossed;

    public int Score => score;
    public int HighScore => highScore;

    float TofuSize => tofuManager is not null ? tofuManager.TofuSize : 2f;
    float MoveTime => cameraPivot is not null ? cameraPivot.CameraMoveTime : 0.2f;

    /// <summary>World height of the stack's base: the ground block's top.</summary>
    float StackBase => tofuManager?.tofuGroup is { } g && EngineObject.Exists(g) ? g.Position.Y : 0f;

    /// <summary>World height of the top of the stack counted so far.</summary>
    float StackTop => StackBase + TofuSize * countedLandings;

    protected override void Awake()
    {
        tofuManager ??= SceneManager.FindFirstObjectByType<TofuManager>();
        cameraPivot ??= SceneManager.FindFirstObjectByType<CameraPivot>();
    }

    /// <summary>Score lines ready on the title: the one ahead and the one playing its crossing.</summary>
    const int ScoreLineCopies = 3;
    TemplatePool? linePool;

    protected override void Start()
    {
        scoreLineEffectTextFormat = "+{0}";
        // Made ready on the title screen, so a round shows them without making anything.
        TemplatePool.PrepareForShowing(scoreText?.GameObject);
        TemplatePool.PrepareForShowing(bonusScoreAnimator);
        TemplatePool.PrepareForShowing(highScoreLine?.GameObject);
        TemplatePool.PrepareForShowing(highScoreLineEffect);
        TemplatePool.PrepareForShowing(highScoreLineEffectUI);
        foreach (var effect in scoreLineEffectArray) TemplatePool.PrepareForShowing(effect);
        WarmScoreLines();
    }

    // Each copy is taken once, out of sight, to get its number on the canvas, and handed back.
    void WarmScoreLines()
    {
        var pool = LinePool();
        pool.Warm(ScoreLineCopies);
        var taken = new List<ScoreLine>(ScoreLineCopies);
        for (int i = 0; i < ScoreLineCopies; i++)
        {
            if (pool.Take(null, Vector3.Zero)?.GetComponent<ScoreLine>() is not { } line) break;
            if (lineLabelCanvas is not null && EngineObject.Exists(lineLabelCanvas) && line.texts.Count == 0)
                line.AddLabel(lineLabelCanvas, cameraPivot?.Camera);
            taken.Add(line);
        }
        foreach (var line in taken) line.Remove();
    }

    internal TemplatePool LinePool()
    {
        if (linePool is not null) return linePool;
        var storage = new GameObject("ScoreLinePool");
        // A root of this manager's scene: the scene active at its start (the splash, when it is
        // skipped early) goes away with the copies waiting in it.
        storage.Transform.SetParent(Transform, false);
        storage.Transform.SetParent(null, false);
        storage.SetActive(false);
        return linePool = new TemplatePool(scoreLineAnimatorPrefab ?? ScoreArt.Template(ScoreArt.ScoreLinePath), storage.Transform);
    }

    /// <summary>Shows the score at the start of a round, puts up the best-score line and the first score line.</summary>
    public void ShowScore()
    {
        scoreText?.GameObject.SetActive(true);
        SetScoreText();
        if (!gravity) highScore = GameDataManager.GameData.highScore + 1;
        PlaceHighScoreLine();
        PlaceScoreLine(0f);
    }

    public void HideScore() => scoreText?.GameObject.SetActive(false);

    public void ShowHighScore(bool isGravity)
    {
        highScoreObject?.SetActive(true);
        if (isGravity)
        {
            classicHighScoreText?.GameObject.SetActive(false);
            gravityHighScoreText?.GameObject.SetActive(true);
            return;
        }
        gravityHighScoreText?.GameObject.SetActive(false);
        if (classicHighScoreText is not null)
        {
            classicHighScoreText.GameObject.SetActive(true);
            classicHighScoreText.text = NumberText.Of(GameDataManager.GameData.highScore);
        }
    }

    public void HideHighScore() => highScoreObject?.SetActive(false);

    /// <summary>
    /// One counted landing: 1 point plus the combo bonus. <paramref name="position"/> is the camera
    /// pivot's height; the lines are placed by the stack's own height instead, which the pivot only
    /// follows (it stands above the stack's base and may be mid-move, as during a rocket flight).
    /// </summary>
    public void AddScore(int comboBonus, float position)
    {
        _ = position;
        int old = score;
        if (comboBonus > 0 && old < nextScoreLineScore)
        {
            float drop = comboBonus * TofuSize;
            if (scoreLine is not null && EngineObject.Exists(scoreLine) && scoreLine.mover is { } m) m.MoveDown(drop, MoveTime);
            if (IsHighScoreLineAhead(old) && highScoreLine!.GameObject.GetComponent<LineMover>() is { } hm) hm.MoveDown(drop, MoveTime);
        }
        countedLandings++;
        score = old + 1 + comboBonus;
        SetScoreText();

        if (comboBonus > 0 && bonusScoreAnimator is not null)
        {
            // Hidden and shown again, so the pop-up restarts.
            bonusScoreAnimator.SetActive(false);
            if (bonusScoreText is not null) bonusScoreText.text = NumberText.Plus(comboBonus);
            bonusScoreAnimator.SetActive(true);
        }

        if (old < highScore && highScore <= score && highScoreLine is not null && highScoreLine.GameObject.ActiveSelf)
        {
            highScoreLine.GameObject.SetActive(false);
            if (highScoreLineEffect is not null)
            {
                highScoreLineEffect.SetActive(false);
                highScoreLineEffect.Transform.Position = highScoreLine.Position;
                highScoreLineEffect.SetActive(true);
            }
            Restart(highScoreLineEffectUI);
        }

        if (nextScoreLineScore <= 0) nextScoreLineScore = GameLogic.NextScoreLineScore(old, highScore, gravity);
        if (score >= nextScoreLineScore) CrossScoreLines();
    }

    /// <summary>Adds points without counting a landing.</summary>
    public void OnlyAddScore(int comboBonus)
    {
        score += comboBonus;
        SetScoreText();
    }

    // A bonus can carry the score past more than one line (the gravity variant's lines stand
    // 10 apart): every line passed pays, in one pop-up.
    void CrossScoreLines()
    {
        int coins = 0;
        int line = nextScoreLineScore;
        while (score >= line)
        {
            coins += GameLogic.ScoreLineBonus(line, gravity);
            int next = GameLogic.NextScoreLineScore(line, highScore, gravity);
            if (next <= line) break;
            line = next;
        }
        if (scoreLine is not null && EngineObject.Exists(scoreLine)) scoreLine.Clear();
        scoreLine = null;
        scoreLineAnimator = null;
        for (int i = 0; i < scoreLineEffectArray.Length; i++) Restart(scoreLineEffectArray[i]);
        GameSounds.PlaySE(GameSounds.ScoreLine);
        if (PointManager.ExistsInstance) PointManager.Instance!.AddPoint(coins);
        else PointManager.ownPoint += coins;
        if (scoreLineEffectText is not null)
            scoreLineEffectText.text = scoreLineEffectTextFormat == "+{0}" ? NumberText.Plus(coins) : string.Format(scoreLineEffectTextFormat, coins);
        ScoreLineCrossed?.Invoke(coins);
        PlaceScoreLine(StackTop - StackBase);
    }

    /// <summary>The next score line, at the stack height where the score reaches it, <paramref name="offset"/> above the base.</summary>
    void PlaceScoreLine(float offset)
    {
        nextScoreLineScore = GameLogic.NextScoreLineScore(score, highScore, gravity);
        if (scoreLine is not null && EngineObject.Exists(scoreLine) && !scoreLine.isCleared) scoreLine.Remove();
        scoreLine = null;
        scoreLineAnimator = null;

        var pool = LinePool();
        var prefab = pool.Template;
        float height = StackBase + TofuSize * (nextScoreLineScore - score) + offset;
        var go = scoreLineParent is not null && EngineObject.Exists(scoreLineParent)
            ? pool.Take(scoreLineParent, new Vector3(0f, height, 0f))
            : pool.Take(null, new Vector3(0f, height, 0f));
        if (go is null) return;
        var line = go.GetComponent<ScoreLine>();
        if (line is null)
        {
            Debug.LogError($"ScoreManager: the score line template '{prefab.Path}' has no ScoreLine.");
            Destroy(go);
            return;
        }
        line.SetScore(nextScoreLineScore);
        if (lineLabelCanvas is not null && EngineObject.Exists(lineLabelCanvas) && line.texts.Count == 0)
            line.AddLabel(lineLabelCanvas, cameraPivot?.Camera);
        line.mover?.Place(height);
        scoreLine = line;
        scoreLineAnimator = line.animator;
    }

    void PlaceHighScoreLine()
    {
        if (highScoreLine is null) return;
        bool show = highScore >= Const.ShowableHighScoreLineMinScore;
        highScoreLine.GameObject.SetActive(show);
        if (!show) return;
        float height = StackBase + TofuSize * (highScore - score);
        if (highScoreLine.GameObject.GetComponent<LineMover>() is { } mover) mover.Place(height);
        else highScoreLine.Position = new Vector3(highScoreLine.Position.X, height, highScoreLine.Position.Z);
        var label = highScoreLine.GameObject.GetComponentInChildren<HighScoreLineLabel>(true);
        label?.Show(GameDataManager.GameData.highScore);
    }

    bool IsHighScoreLineAhead(int current) =>
        highScoreLine is not null && highScoreLine.GameObject.ActiveSelf
        && highScore >= Const.ShowableHighScoreLineMinScore && current < highScore;

    static void Restart(GameObject? go)
    {
        if (go is null || !EngineObject.Exists(go)) return;
        go.SetActive(false);
        go.SetActive(true);
    }

    void SetScoreText()
    {
        if (scoreText is not null) scoreText.text = NumberText.Of(score);
    }
}
