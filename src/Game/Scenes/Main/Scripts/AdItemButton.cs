using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// A title-screen item (rocket or shield): an offer to earn it with a video, or, once earned,
/// the mark that it is ready for the next round.
/// </summary>
public sealed class AdItemButton : Behaviour
{
    // ---- set in the scene ----
    public Button? button;
    public GameObject? enabledObject;

    // ---- run time ----
    public bool isEnabled;

    public bool IsEnabled => isEnabled;

    /// <summary>Shows the item as ready, or as an offer that runs <paramref name="onClick"/> when tapped.</summary>
    public void Initialize(bool isEnabled, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(onClick);
        if (isEnabled)
        {
            EnableAdItem();
            return;
        }
        button?.GameObject.SetActive(true);
        enabledObject?.SetActive(false);
        button?.onClick.AddListener(onClick);
    }

    /// <summary>The item is earned: the offer goes, the ready mark shows.</summary>
    public void EnableAdItem()
    {
        isEnabled = true;
        button?.GameObject.SetActive(false);
        enabledObject?.SetActive(true);
    }

    /// <summary>Neither offered nor ready.</summary>
    public void HideButton()
    {
        button?.GameObject.SetActive(false);
        enabledObject?.SetActive(false);
    }
}
