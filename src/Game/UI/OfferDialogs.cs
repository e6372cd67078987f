using Tofu.Engine;

namespace Tofu.Game.UI;

/// <summary>A dialog that offers the player something and waits for a choice.</summary>
public interface IOfferDialog
{
    /// <summary>The control a player who takes every offer taps next; none while the dialog is busy (a video, an animation, hiding).</summary>
    Button? NextChoice { get; }
}

/// <summary>The offer dialogs on screen, newest last (the autoplay bot answers them as a player would).</summary>
public static class OfferDialogs
{
    static readonly List<IOfferDialog> open = new(4);

    public static IReadOnlyList<IOfferDialog> Open => open;

    public static IOfferDialog? Top => open.Count == 0 ? null : open[^1];

    public static void Add(IOfferDialog dialog)
    {
        if (!open.Contains(dialog)) open.Add(dialog);
    }

    public static void Remove(IOfferDialog dialog) => open.Remove(dialog);
}
