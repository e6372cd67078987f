/*
 * Builds the history window and hands its changing parts to a HistoryManager. Build makes the
 * frame, the heading, a charts group and an empty-state group, and calls Card for each chart to
 * get back its plot area. No figures are read here: HistoryManager.Awake loads the round history,
 * picks the group to show and draws into the plots, so the fields assigned here must be set before
 * it runs. Positions are offsets from the window's centre, with y growing upwards.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The history: a tall window with the heading, a line of totals and four chart cards (scores of
/// the last rounds with the best so far, best score per day, share of just landings per day, coins
/// per day), and a close button. The window keeps whole on any screen by shrinking with it.
/// </summary>
public static class HistorySceneBuilder
{
    /// <summary>Above the settings dialog, which it can be opened from.</summary>
    public const int SortingOrder = 120;
    public static readonly Vector2 WindowSize = new(690f, 1230f);
    public const float ScreenMargin = 30f;
    const float CardWidth = 640f;
    const float CardHeight = 232f;
    const float CardGap = 14f;
    const float HeadingSize = 27f;
    static readonly Vector2 PlotSize = new(520f, 132f);

    public static readonly Sprite IconSprite = new("Sprites/History/icon_history", new Vector2(0.64f, 0.64f));

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = GameUI.Dialog("History", WindowSize, SortingOrder);
        DialogFit.Keep(frame, ScreenMargin);
        var manager = frame.Canvas.GameObject.AddComponent<HistoryManager>();
        manager.dialogAnimator = frame.Animator;
        var content = frame.Content;
        float top = WindowSize.Y * 0.5f;

        var title = GameUI.Title(content, UiWords.GetWordUI(UiWords.History), new Vector2(0f, top - 62f), 560f);
        GameUI.FitWidth(title, 560f, 34f);
        GameUI.Picture(content, "Icon", IconSprite, new Vector2(58f, 58f), new Vector2(-CardWidth * 0.5f + 40f, top - 62f));

        var charts = GameUI.CreateFill(content, "Charts");
        manager.chartsObject = charts.GameObject;
        manager.summaryText = GameUI.Label(charts.Transform, "Summary", "", 28f, Palette.SoftInk, new Vector2(CardWidth, 40f),
            new Vector2(0f, top - 122f), TextAnchor.MiddleCenter, FontStyle.Bold);

        // The card centres land at 349, 103, -143 and -389, each 246 (height plus gap) below the
        // last. The lowest card ends at -505 and the close button starts at -509, so only 4 units
        // are spare: a CardGap of 16 would already make them overlap.
        float y = top - 150f - CardHeight * 0.5f;
        // perDay must agree with HistoryManager.Awake, which passes data.days for the other three
        // charts but not for this one. The legend belongs here because only this chart is given
        // data.bestSoFar.
        manager.scoresPlot = Card(charts.Transform, "Scores", UiWords.HistoryScores, y, false, out _, legend: true);
        y -= CardHeight + CardGap;
        manager.bestPerDayPlot = Card(charts.Transform, "BestPerDay", UiWords.HistoryBestPerDay, y, true, out _);
        y -= CardHeight + CardGap;
        manager.justSharePlot = Card(charts.Transform, "JustShare", UiWords.HistoryJustShare, y, true, out var justHeading);
        // Kept because Awake rewrites this heading with the percentage after the words.
        manager.justShareHeading = justHeading;
        y -= CardHeight + CardGap;
        manager.coinsPlot = Card(charts.Transform, "CoinsPerDay", UiWords.HistoryCoinsPerDay, y, true, out _);

        var empty = GameUI.CreateFill(content, "Empty");
        GameUI.Picture(empty.Transform, "Tofu", GameUI.TofuSprite, new Vector2(200f, 150f), new Vector2(0f, 90f));
        GameUI.Label(empty.Transform, "Message", UiWords.GetWordUI(UiWords.HistoryEmpty), 32f, Palette.SoftInk, new Vector2(560f, 140f),
            new Vector2(0f, -60f), TextAnchor.MiddleCenter, FontStyle.Bold);
        manager.emptyObject = empty.GameObject;
        // Starts hidden; Awake then sets both groups from IsEmpty, so exactly one shows. The
        // heading and close button sit outside both and stay either way.
        empty.GameObject.SetActive(false);

        GameUI.Button(content, "CloseButton", UiWords.GetWordUI(UiWords.Close), new Vector2(320f, 88f), new Vector2(0f, -top + 62f),
            ButtonStyle.Primary, manager.OnClose, "close");
    }

    static RectTransform Card(Transform parent, string name, int heading, float y, bool perDay, out Text headingText, bool legend = false)
    {
        var card = GameUI.Panel(parent, name, new Vector2(CardWidth, CardHeight), new Vector2(0f, y), Palette.White);
        card.raycastTarget = false;
        float cardTop = CardHeight * 0.5f;
        // With a legend the heading is left-aligned and spans -300 to 80, which leaves the right
        // side for the key's stroke (96 to 124) and its name (134 to 310).
        headingText = GameUI.Label(card.Transform, "Heading", UiWords.GetWordUI(heading), HeadingSize, Palette.Ink,
            new Vector2(legend ? 380f : CardWidth - 40f, 38f), new Vector2(legend ? -CardWidth * 0.5f + 20f + 190f : 0f, cardTop - 28f),
            legend ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, FontStyle.Bold);
        GameUI.FitWidth(headingText, legend ? 380f : CardWidth - 40f, 18f);
        if (legend)
        {
            // The stepped line's key: a short stroke and its name at the card's right.
            var key = GameUI.CreateRect(card.Transform, "Legend", new Vector2(28f, HistoryChartsLineKey), new Vector2(CardWidth * 0.5f - 210f, cardTop - 28f));
            var stroke = key.GameObject.AddComponent<Image>();
            stroke.sprite = GameUI.BackdropSprite;
            stroke.color = HistoryCharts.LineColor;
            stroke.raycastTarget = false;
            var text = GameUI.Label(card.Transform, "LegendText", UiWords.GetWordUI(UiWords.HistoryBestSoFar), 21f, Palette.SoftInk,
                new Vector2(176f, 32f), new Vector2(CardWidth * 0.5f - 98f, cardTop - 28f), TextAnchor.MiddleLeft, FontStyle.Bold);
            GameUI.FitWidth(text, 176f, 14f);
        }
        float plotBottomRoom = perDay ? HistoryCharts.DayLabelRoom : 0f;
        // Midway between 56 below the card's top and 14 above its bottom: without day labels (60 -
        // 102) / 2 = -21, so the plot spans 45 down to -87. Label room R raises the centre by R/2
        // and cuts the height by R/2, which lifts the bottom edge by 3R/4 and the top by R/4.
        float plotY = (cardTop - 56f + (-cardTop + 14f + plotBottomRoom)) * 0.5f;
        var plot = GameUI.CreateRect(card.Transform, "Plot", new Vector2(PlotSize.X, PlotSize.Y - plotBottomRoom * 0.5f),
            new Vector2(44f, plotY));
        return plot;
    }

    const float HistoryChartsLineKey = 5f;
}
