using System.Globalization;
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The history's charts, drawn with the interface's own pictures: bars in the game's colours on a
/// soft grid, the best so far as a stepped line over the scores, the scale's top and the first and
/// last day written beside them.
/// </summary>
public static class HistoryCharts
{
    public static readonly Color ScoreColor = Palette.Sky;
    public static readonly Color DayBestColor = Palette.Pink;
    public static readonly Color JustColor = Palette.Mint;
    public static readonly Color CoinColor = Palette.Butter;
    public static readonly Color LineColor = Palette.Cherry;
    static readonly Color GridColor = new(0.79f, 0.71f, 0.95f, 0.45f);
    static readonly Color TrackColor = new(0.89f, 0.86f, 0.92f, 0.6f);

    const float LineWidth = 4f;
    const float AxisFont = 22f;
    /// <summary>Room under a per-day chart for its first and last day.</summary>
    public const float DayLabelRoom = 26f;

    /// <summary>Bars of <paramref name="values"/> across the plot; with <paramref name="line"/>, a stepped line over them; with <paramref name="days"/>, the first and last day under them.</summary>
    public static void Bars(RectTransform? plot, int[] values, Color color, int[]? line = null, string[]? days = null)
    {
        if (plot is null) return;
        var size = plot.sizeDelta;
        int max = 0;
        foreach (var v in values) max = Math.Max(max, v);
        if (line is not null) foreach (var v in line) max = Math.Max(max, v);
        int top = NiceTop(max);
        Grid(plot, size, top.ToString("N0", CultureInfo.CurrentCulture), (top / 2).ToString("N0", CultureInfo.CurrentCulture));
        int n = values.Length;
        float slot = size.X / Math.Max(1, n);
        float barWidth = MathF.Max(2f, MathF.Min(48f, slot * (n > 30 ? 0.64f : 0.58f)));
        for (int i = 0; i < n; i++)
        {
            float h = values[i] * size.Y / top;
            if (h <= 0f) continue;
            Box(plot, "Bar" + i.ToString(CultureInfo.InvariantCulture), X(size, slot, i), -size.Y * 0.5f + h * 0.5f, barWidth, h, color);
        }
        if (line is not null) StepLine(plot, size, slot, line, top);
        if (days is not null) DayLabels(plot, size, days);
    }

    /// <summary>Shares from 0 to 1 as bars over a full-height track, each with its percentage when there is room.</summary>
    public static void Shares(RectTransform? plot, float[] shares, string[] days)
    {
        if (plot is null) return;
        var size = plot.sizeDelta;
        Grid(plot, size, "100%", "50%");
        int n = shares.Length;
        float slot = size.X / Math.Max(1, n);
        float barWidth = MathF.Max(2f, MathF.Min(48f, slot * 0.58f));
        for (int i = 0; i < n; i++)
        {
            float x = X(size, slot, i);
            string id = i.ToString(CultureInfo.InvariantCulture);
            Box(plot, "Track" + id, x, 0f, barWidth, size.Y, TrackColor);
            float h = shares[i] * size.Y;
            if (h > 0f) Box(plot, "Bar" + id, x, -size.Y * 0.5f + h * 0.5f, barWidth, h, JustColor);
        }
        DayLabels(plot, size, days);
    }

    /// <summary>The scale's top: a round number just above the highest value (at least 10).</summary>
    public static int NiceTop(int max)
    {
        if (max <= 10) return 10;
        int step = 1;
        while (step * 10 < max) step *= 10;
        foreach (int m in new[] { 1, 2, 5, 10 })
            if (step * m >= max) return step * m;
        return step * 10;
    }

    static float X(Vector2 size, float slot, int i) => -size.X * 0.5f + slot * (i + 0.5f);

    static void Grid(RectTransform plot, Vector2 size, string topLabel, string halfLabel)
    {
        Box(plot, "Base", 0f, -size.Y * 0.5f, size.X, 3f, Palette.SoftInk);
        Box(plot, "Half", 0f, 0f, size.X, 2f, GridColor);
        Box(plot, "Top", 0f, size.Y * 0.5f, size.X, 2f, GridColor);
        AxisLabel(plot, "TopLabel", topLabel, new Vector2(-size.X * 0.5f - 8f, size.Y * 0.5f));
        AxisLabel(plot, "HalfLabel", halfLabel, new Vector2(-size.X * 0.5f - 8f, 0f));
    }

    static void AxisLabel(RectTransform plot, string name, string text, Vector2 rightEdge)
    {
        const float width = 90f;
        GameUI.Label(plot.Transform, name, text, AxisFont, Palette.SoftInk, new Vector2(width, 28f),
            rightEdge - new Vector2(width * 0.5f, 0f), TextAnchor.MiddleRight, FontStyle.Bold);
    }

    static void StepLine(RectTransform plot, Vector2 size, float slot, int[] line, int top)
    {
        float Y(int v) => -size.Y * 0.5f + v * size.Y / top;
        int start = 0;
        for (int i = 1; i <= line.Length; i++)
        {
            if (i < line.Length && line[i] == line[start]) continue;
            // A level held from round start to round i - 1, then a riser to the next level.
            float x0 = -size.X * 0.5f + slot * start, x1 = -size.X * 0.5f + slot * i;
            float y = Y(line[start]);
            string id = start.ToString(CultureInfo.InvariantCulture);
            Box(plot, "Best" + id, (x0 + x1) * 0.5f, y, x1 - x0 + LineWidth, LineWidth, LineColor);
            if (i < line.Length)
            {
                float y1 = Y(line[i]);
                Box(plot, "Rise" + id, x1, (y + y1) * 0.5f, LineWidth, MathF.Abs(y1 - y) + LineWidth, LineColor);
            }
            start = i;
        }
        if (line.Length > 0)
        {
            var dot = GameUI.Panel(plot.Transform, "BestDot", new Vector2(16f, 16f), new Vector2(size.X * 0.5f, Y(line[^1])), LineColor);
            dot.sprite = GameUI.Pill(16f);
            dot.raycastTarget = false;
        }
    }

    static void DayLabels(RectTransform plot, Vector2 size, string[] days)
    {
        if (days.Length == 0) return;
        float y = -size.Y * 0.5f - DayLabelRoom * 0.5f - 2f;
        GameUI.Label(plot.Transform, "FirstDay", ShortDay(days[0]), AxisFont, Palette.SoftInk, new Vector2(160f, DayLabelRoom),
            new Vector2(-size.X * 0.5f + 80f, y), TextAnchor.MiddleLeft, FontStyle.Bold);
        if (days.Length > 1)
            GameUI.Label(plot.Transform, "LastDay", ShortDay(days[^1]), AxisFont, Palette.SoftInk, new Vector2(160f, DayLabelRoom),
                new Vector2(size.X * 0.5f - 80f, y), TextAnchor.MiddleRight, FontStyle.Bold);
    }

    /// <summary>"2026-12-05" as the month and day in numbers ("12/5").</summary>
    public static string ShortDay(string day) =>
        DateTime.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d.Month.ToString(CultureInfo.InvariantCulture) + "/" + d.Day.ToString(CultureInfo.InvariantCulture)
            : day;

    static void Box(RectTransform plot, string name, float x, float y, float w, float h, Color color)
    {
        var rt = GameUI.CreateRect(plot.Transform, name, new Vector2(w, h), new Vector2(x, y));
        var image = rt.GameObject.AddComponent<Image>();
        image.sprite = GameUI.BackdropSprite;
        image.color = color;
        image.raycastTarget = false;
    }
}
