using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>A screen that is not built yet: shows its name; its back control returns to the title screen.</summary>
public sealed class PlaceholderScreen : Behaviour
{
    public GameScenes scene;

    public void OnBack()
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
