namespace Tofu.Game;

/// <summary>What the history's charts show, worked out from the stored history once when the screen opens.</summary>
public sealed class HistoryChartData
{
    /// <summary>Days shown in the per-day charts (the latest ones).</summary>
    public const int ChartDays = 14;

    /// <summary>The kept rounds' scores, oldest first.</summary>
    public int[] scores = Array.Empty<int>();
    /// <summary>The best score up to and including each of those rounds.</summary>
    public int[] bestSoFar = Array.Empty<int>();
    /// <summary>The latest days, oldest first ("yyyy-MM-dd").</summary>
    public string[] days = Array.Empty<string>();
    public int[] bestPerDay = Array.Empty<int>();
    /// <summary>Just landings out of all landings of each day, 0 to 1.</summary>
    public float[] justShare = Array.Empty<float>();
    public int[] coinsPerDay = Array.Empty<int>();
    /// <summary>Every round the history has counted, over all its days.</summary>
    public int roundsPlayed;
    public int best;
    /// <summary>Just landings out of all landings over the days shown.</summary>
    public float justShareShown;

    public bool IsEmpty => scores.Length == 0 && days.Length == 0;

    public static HistoryChartData From(HistoryFile history)
    {
        ArgumentNullException.ThrowIfNull(history);
        var d = new HistoryChartData();
        var rounds = history.rounds;
        d.scores = new int[rounds.Count];
        d.bestSoFar = new int[rounds.Count];
        // Days before the first kept round count towards the best so far.
        int best = 0;
        string firstDay = rounds.Count > 0 ? rounds[0].day ?? "" : "";
        foreach (var day in history.days)
            if (string.CompareOrdinal(day.day, firstDay) < 0) best = Math.Max(best, day.best);
        for (int i = 0; i < rounds.Count; i++)
        {
            d.scores[i] = rounds[i].score;
            best = Math.Max(best, rounds[i].score);
            d.bestSoFar[i] = best;
        }
        int from = Math.Max(0, history.days.Count - ChartDays);
        int n = history.days.Count - from;
        d.days = new string[n];
        d.bestPerDay = new int[n];
        d.justShare = new float[n];
        d.coinsPerDay = new int[n];
        long just = 0, landed = 0;
        for (int i = 0; i < n; i++)
        {
            var day = history.days[from + i];
            d.days[i] = day.day;
            d.bestPerDay[i] = day.best;
            d.justShare[i] = day.landed > 0 ? Math.Clamp((float)day.just / day.landed, 0f, 1f) : 0f;
            d.coinsPerDay[i] = day.coins;
            just += day.just;
            landed += day.landed;
        }
        d.justShareShown = landed > 0 ? (float)just / landed : 0f;
        foreach (var day in history.days)
        {
            d.roundsPlayed += day.rounds;
            d.best = Math.Max(d.best, day.best);
        }
        d.best = Math.Max(d.best, best);
        return d;
    }
}
