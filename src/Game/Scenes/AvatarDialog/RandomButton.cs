using Tofu.Engine;

namespace Tofu.Game;

/// <summary>The first cell of every tab: makes the category's look random.</summary>
public sealed class RandomButton : Behaviour
{
    // ---- set in the scene ----
    public Button? button;
    public GameObject? selectObject;

    // ---- run time ----
    Action? onClick;

    public bool IsSelected => selectObject is not null && selectObject.ActiveSelf;

    public void Initialize(Action onClick, bool isRandom)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        this.onClick = onClick;
        selectObject?.SetActive(isRandom);
    }

    /// <summary>The cell's tap: its own mark shows, then the random wear runs.</summary>
    public void OnClick()
    {
        Select();
        onClick?.Invoke();
    }

    public void Select() => selectObject?.SetActive(true);

    public void UnSelect() => selectObject?.SetActive(false);
}
