using System.Globalization;
using Tofu.Engine;
using Tofu.Game.UI;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// The history: how the player's rounds went, as four charts read from the round history when the
/// screen opens. It can come up over the settings dialog; the close control and the back key close it.
/// </summary>
public sealed class HistoryManager : DialogManagerParent
{
    public const string CallbackTag = "HistoryCallback";

    // ---- set in the scene ----
    public Text? summaryText;
    public Text? justShareHeading;
    /// <summary>The plot areas of the four charts: scores, best per day, just share, coins per day.</summary>
    public RectTransform? scoresPlot, bestPerDayPlot, justSharePlot, coinsPlot;
    public GameObject? chartsObject;
    public GameObject? emptyObject;

    // ---- run time ----
    HistoryChartData? data;

    public HistoryChartData? Data => data;

    /// <summary>Shows the history; <paramref name="callback"/> runs once it has closed.</summary>
    public static void ShowDialog(Action? callback) =>
        OverwrapDialogManager.ShowDialogScene(GameScenes.History, () => LocalCacheManager.Save(CallbackTag, callback), OverwrapDialogCategory.Other);

    protected override void Awake()
    {
        base.Awake();
        data = HistoryChartData.From(RoundHistory.Current);
        bool empty = data.IsEmpty;
        chartsObject?.SetActive(!empty);
        emptyObject?.SetActive(empty);
        if (!empty)
        {
            if (summaryText is not null)
                summaryText.text = string.Format(CultureInfo.CurrentCulture, UiWords.GetWordUI(UiWords.HistorySummary), data.roundsPlayed, data.best);
            if (justShareHeading is not null)
                justShareHeading.text = UiWords.GetWordUI(UiWords.HistoryJustShare) + "  "
                    + ((int)MathF.Round(data.justShareShown * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
            HistoryCharts.Bars(scoresPlot, data.scores, HistoryCharts.ScoreColor, data.bestSoFar);
            HistoryCharts.Bars(bestPerDayPlot, data.bestPerDay, HistoryCharts.DayBestColor, null, data.days);
            HistoryCharts.Shares(justSharePlot, data.justShare, data.days);
            HistoryCharts.Bars(coinsPlot, data.coinsPerDay, HistoryCharts.CoinColor, null, data.days);
        }
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
    }

    /// <summary>The close control.</summary>
    public void OnClose() => HideByBackAction();

    protected override void OnHided() => CloseAfterHide(OverwrapDialogManager.HideDialog, GameScenes.History, CallbackTag);
}
