namespace Tofu.Game;

/// <summary>The rule book of the round: combo bonus, fever, game speed and score lines.</summary>
public static partial class GameLogic
{
    public const int DefaultComboLimit = 10;

    /// <summary>Highest index of <see cref="comboBonusArray"/> a power-up can open.</summary>
    public const int MaxComboLimit = 15;

    /// <summary>Bonus points by combo count (the k-th just landing in a row reads entry k − 2).</summary>
    public static readonly int[] comboBonusArray = { 1, 2, 2, 3, 3, 3, 4, 4, 4, 4, 5, 6, 7, 8, 9, 10 };

    // Speed grows by this much every SpeedStepScore points, up to MaxSpeedUp on top of 1.
    public const int SpeedStepScore = 5;
    public const float SpeedUpPerStep = 0.004f;
    public const float MaxSpeedUp = 0.8f;

    public const int ScoreLineInterval = 50;
    public const int GravityScoreLineInterval = 10;
    public const int GravityShortLineLimit = 30;
    public const int MaxScoreLineBonus = 30;

    /// <summary>Bonus points of a just landing with the given combo count and the combo power-up's extra reach.</summary>
    public static int ComboBonusScore(int combo, int additionalComboLimit)
    {
        int cap = Math.Clamp(DefaultComboLimit + additionalComboLimit, 0, MaxComboLimit);
        return comboBonusArray[Math.Clamp(combo, 0, cap)];
    }

    public static bool CheckFever(int combo) => combo >= Const.FeverBeginableJustJumpCount;

    /// <summary>The game speed for a score: 1, growing by 0.004 every 5 points up to 1.8.</summary>
    public static float TimeScaleOf(int score)
    {
        int steps = Math.Max(score, 0) / SpeedStepScore;
        return 1f + MathF.Min(steps * SpeedUpPerStep, MaxSpeedUp);
    }

    /// <summary>Sets the game speed for the score; called after every counted landing.</summary>
    public static void ChangeTimeScale(int score)
    {
        var clock = TimeManager.Instance;
        clock?.ChangeTimeScale(TimeScaleOf(score));
    }

    /// <summary>The score of the next score line above <paramref name="score"/>; the best score plays no part.</summary>
    public static int NextScoreLineScore(int score, int highScore, bool gravity)
    {
        _ = highScore;
        if (gravity && score < GravityShortLineLimit)
            return score - Mod(score, GravityScoreLineInterval) + GravityScoreLineInterval;
        return score - Mod(score, ScoreLineInterval) + ScoreLineInterval;
    }

    /// <summary>Coins paid when the score line at <paramref name="lineScore"/> is crossed.</summary>
    public static int ScoreLineBonus(int lineScore, bool gravity)
    {
        if (gravity && lineScore <= 20) return 5;
        if (gravity && lineScore <= 50) return 10;
        return Math.Min(MaxScoreLineBonus, lineScore / 10);
    }

    // A floor modulo, so a negative score still finds the line above it.
    static int Mod(int value, int m)
    {
        int r = value % m;
        return r < 0 ? r + m : r;
    }
}
