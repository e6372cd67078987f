using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The score of the running round and its display. Crossing a score line pays coins; the line
/// scores follow the rule book (a line every 50 points in the endless round).
/// </summary>
public sealed class ScoreManager : Behaviour
{
    public bool gravity;
    public Text? scoreText;
    public GameObject? highScoreObject;
    public Text? classicHighScoreText;
    public Text? gravityHighScoreText;
    public GameObject? bonusScoreAnimator;
    public Text? bonusScoreText;
    public Text? scoreLineEffectText;
    public CameraPivot? cameraPivot;

    public int score;
    public int highScore;
    public int nextScoreLineScore;
    public string scoreLineEffectTextFormat = "+{0}";

    /// <summary>Raised with the coins of each crossed score line.</summary>
    public event Action<int>? ScoreLineCrossed;

    public int Score => score;
    public int HighScore => highScore;

    protected override void Start()
    {
        scoreLineEffectTextFormat = "+{0}";
    }

    /// <summary>Shows the score at the start of a round and sets the first score line.</summary>
    public void ShowScore()
    {
        scoreText?.GameObject.SetActive(true);
        SetScoreText();
        if (!gravity) highScore = GameDataManager.GameData.highScore + 1;
        nextScoreLineScore = GameLogic.NextScoreLineScore(score, highScore, gravity);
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

    /// <summary>One counted landing: 1 point plus the combo bonus; <paramref name="position"/> is the camera pivot's height.</summary>
    public void AddScore(int comboBonus, float position)
    {
        _ = position;
        int old = score;
        score = old + 1 + comboBonus;
        SetScoreText();
        if (comboBonus > 0 && bonusScoreAnimator is not null)
        {
            // Hidden and shown again, so the pop-up restarts.
            bonusScoreAnimator.SetActive(false);
            if (bonusScoreText is not null) bonusScoreText.text = "+" + NumberText.Of(comboBonus);
            bonusScoreAnimator.SetActive(true);
        }
        if (nextScoreLineScore <= 0) nextScoreLineScore = GameLogic.NextScoreLineScore(old, highScore, gravity);
        if (score >= nextScoreLineScore)
        {
            int coins = GameLogic.ScoreLineBonus(nextScoreLineScore, gravity);
            if (PointManager.ExistsInstance) PointManager.Instance!.AddPoint(coins);
            else PointManager.ownPoint += coins;
            if (scoreLineEffectText is not null) scoreLineEffectText.text = string.Format(scoreLineEffectTextFormat, coins);
            ScoreLineCrossed?.Invoke(coins);
            nextScoreLineScore = GameLogic.NextScoreLineScore(score, highScore, gravity);
        }
    }

    /// <summary>Adds points without counting a landing.</summary>
    public void OnlyAddScore(int comboBonus)
    {
        score += comboBonus;
        SetScoreText();
    }

    void SetScoreText()
    {
        if (scoreText is not null) scoreText.text = NumberText.Of(score);
    }
}
