using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// A screen that is not built yet: shows its name; the back key and its back control return to the
/// title screen, as every screen's do.
/// </summary>
public sealed class PlaceholderScreen : Behaviour
{
    public GameScenes scene;

    protected override void Awake()
    {
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(TransitionToMain);
    }

    /// <summary>The back control: consumes the screen's back action, which leaves the screen.</summary>
    public void OnBack()
    {
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.PopAction();
        else TransitionToMain();
    }

    public void TransitionToMain()
    {
        if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(GameScenes.Main);
    }
}

/// <summary>A dialog that is not built yet: shows its name, closes like every dialog and runs its close callback.</summary>
public sealed class PlaceholderDialogManager : DialogManagerParent
{
    public GameScenes scene;

    protected override void Awake()
    {
        base.Awake();
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(Hide);
    }

    /// <summary>The close button.</summary>
    public void OnClose()
    {
        if (isHiding) return;
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.PopAction();
        else Hide();
    }

    protected override void OnHided()
    {
        var s = scene;
        CloseAfterHide(() => DialogQueues.Release(s), s, s.CacheKey("Callback"));
    }
}
