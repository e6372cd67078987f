using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// Routes the back key (Escape): a stack of back actions, newest on top, and a fallback for
/// when the stack is empty. An action hears true when the back key ran it, false when code did.
/// </summary>
public sealed class BackButtonManager : SingletonBehaviour<BackButtonManager>
{
    public readonly Stack<Action<bool>> backActionStack = new();
    public bool isEnable = true;
    public Action genericBackAction = ActionExtensions.EmptyAction;

    public int Count => backActionStack.Count;

    public void SetAction(Action<bool> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        backActionStack.Push(action);
    }

    /// <summary>Pushes an action that does not care who ran it.</summary>
    public void SetAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        backActionStack.Push(_ => action());
    }

    /// <summary>Pops the newest action and runs it (not as the back key). A failing action cannot break the back key.</summary>
    public void PopAction()
    {
        if (!backActionStack.TryPop(out var action)) return;
        try
        {
            action(false);
        }
        catch (Exception ex)
        {
            Debug.LogWarning("BackButtonManager: a back action failed: " + ex.GetType().Name + ": " + ex.Message);
        }
    }

    /// <summary>Drops the newest action without running it.</summary>
    public void DestroyOneAction() => backActionStack.TryPop(out _);

    /// <summary>Drops every action without running any.</summary>
    public void DestroyAllAction() => backActionStack.Clear();

    public void SetGenericAction(Action action) => genericBackAction = action ?? ActionExtensions.EmptyAction;

    public void SetEnable() => isEnable = true;

    public void SetDisable() => isEnable = false;

    protected override void Update()
    {
        if (!isEnable || !Input.BackKeyDown) return;
        if (!backActionStack.TryPop(out var action))
        {
            genericBackAction();
            return;
        }
        action(true);
    }
}
