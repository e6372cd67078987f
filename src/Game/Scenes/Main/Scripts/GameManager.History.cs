namespace Tofu.Game;

public sealed partial class GameManager
{
    /// <summary>The history button: the title's controls make way for the charts and come back when they close.</summary>
    public void OnOpenHistory()
    {
        if (state != GameState.Waiting) return;
        HideUI(false);
        HistoryManager.ShowDialog(ShowUI);
    }
}
