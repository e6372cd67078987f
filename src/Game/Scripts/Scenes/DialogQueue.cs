using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// A dialog queue: at most one of its dialogs on screen, later requests wait in order.
/// Each derived queue has its own state (the statics of a generic type are per type argument).
/// </summary>
public abstract class DialogQueue<TSelf, TCategory>
    where TSelf : DialogQueue<TSelf, TCategory>
    where TCategory : struct, Enum
{
    /// <summary>A dialog of this queue is on screen (or coming up).</summary>
    public static bool isShowing;

    /// <summary>Requests waiting for their turn, first in line first.</summary>
    public static readonly List<ShowActionData<TCategory>> callbackList = new();

    /// <summary>Shows at once when the queue is idle; otherwise waits behind the others.</summary>
    public static void ShowDialog(Action showAction, TCategory category = default)
    {
        ArgumentNullException.ThrowIfNull(showAction);
        if (!isShowing)
        {
            isShowing = true;
            Run(showAction);
        }
        else
        {
            callbackList.Add(new ShowActionData<TCategory>(showAction, category));
        }
    }

    /// <summary>Shows at once when the queue is idle; otherwise goes to the front of the line.</summary>
    public static void ShowDialogFastest(Action showAction, TCategory category = default)
    {
        ArgumentNullException.ThrowIfNull(showAction);
        if (!isShowing)
        {
            isShowing = true;
            Run(showAction);
        }
        else
        {
            callbackList.Insert(0, new ShowActionData<TCategory>(showAction, category));
        }
    }

    /// <summary>Called by a dialog once it has gone: the next request shows now, or the queue goes idle.</summary>
    public static void HideDialog()
    {
        if (callbackList.Count > 0)
        {
            var next = callbackList[0];
            callbackList.RemoveAt(0);
            Run(next.showAction);
        }
        else
        {
            isShowing = false;
        }
    }

    /// <summary>Whether requests are waiting (the dialog on screen does not count).</summary>
    public static bool ExistsDialog => callbackList.Count > 0;

    public static void RemoveAllCallback() => callbackList.Clear();

    /// <summary>Forgets every request and the dialog on screen; used when a screen is abandoned.</summary>
    public static void ResetAll()
    {
        callbackList.Clear();
        isShowing = false;
    }

    /// <summary>
    /// The usual request: store the dialog's arguments in the scene cache, then load its scene
    /// over the current screen. A dialog whose scene cannot be loaded releases the queue, so the
    /// requests behind it are not held up for the rest of the run.
    /// </summary>
    public static void ShowDialogScene(GameScenes scene, Action? storeArguments = null,
        TCategory category = default, SceneType sceneType = SceneType.Default, bool fastest = false)
    {
        void Show()
        {
            if (!TransitionManager.ExistsInstance)
            {
                Debug.LogWarning($"{typeof(TSelf).Name}: {scene.SceneName()} was not shown: there is no scene manager.");
                HideDialog();
                return;
            }
            storeArguments?.Invoke();
            TransitionManager.Instance!.LoadSceneAdditive(scene, sceneType, loaded =>
            {
                if (!loaded) HideDialog();
            });
        }

        if (fastest) ShowDialogFastest(Show, category);
        else ShowDialog(Show, category);
    }

    // A request that fails to bring its dialog up would otherwise hold the queue for good.
    static void Run(Action showAction)
    {
        try
        {
            showAction();
        }
        catch (Exception ex)
        {
            Debug.LogError($"{typeof(TSelf).Name}: a dialog failed to show and was skipped: {ex.GetType().Name}: {ex.Message}");
            HideDialog();
        }
    }
}

/// <summary>The main dialog queue.</summary>
public sealed class DialogManager : DialogQueue<DialogManager, DialogCategory>
{
    DialogManager() { }
}

/// <summary>The second queue, for pop-ups that may appear over a dialog of the first.</summary>
public sealed class OverwrapDialogManager : DialogQueue<OverwrapDialogManager, OverwrapDialogCategory>
{
    OverwrapDialogManager() { }
}
