/*
 * Builds the loading notice and passes its moving pictures to a LoadingDialogManager, which
 * animates them. The manager's Awake records where the tofu and dots stand and Pose offsets them
 * from there, so the positions set here are the resting ones.
 */
using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

public static class LoadingDialogScene
{
    /// <summary>Over the dialog queues, under the no-video notice.</summary>
    public const int SortingOrder = 280;
    const float ScreenMargin = 30f;

    const string Folder = "Sprites/LoadingDialog/";
    static readonly Sprite ShadowSprite = new(Folder + "shadow", new Vector2(1.6f, 0.4f));
    static readonly Sprite DotSprite = new(Folder + "dot", new Vector2(0.4f, 0.4f));

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = GameUI.Dialog(nameof(GameScenes.LoadingDialog), new Vector2(440f, 400f), SortingOrder);
        DialogFit.Keep(frame, ScreenMargin);
        var manager = frame.Canvas.GameObject.AddComponent<LoadingDialogManager>();
        manager.dialogAnimator = frame.Animator;

        var content = frame.Content;
        manager.shadow = GameUI.Picture(content, "Shadow", ShadowSprite, new Vector2(170f, 42f), new Vector2(0f, 18f));
        manager.tofu = GameUI.Picture(content, "Tofu", GameUI.TofuSprite, new Vector2(168f, 126f), Vector2.Zero);
        // Squashed and stretched about its feet, not its middle: the position is where it stands.
        manager.tofu.RectTransform.pivot = new Vector2(0.5f, 0f);
        // Set after the pivot, since the position places the pivot point. The feet rest at 20 and
        // hop 40 higher, so the 126 high tofu peaks at 186, just under the window's top edge at
        // 200.
        manager.tofu.RectTransform.AnchoredPosition = new Vector2(0f, 20f);
        var label = GameUI.Label(content, "Message", UiWords.GetWordUI(UiWords.Loading), 40f, Palette.Ink,
            new Vector2(400f, 64f), new Vector2(0f, -50f));
        GameUI.FitWidth(label, 380f, 26f);
        // Awake sizes its rest positions from this array, so it must be filled by then. Pose also
        // spaces the dots' turns by its length: three dots rise 0.35 s apart.
        manager.dots = new Image?[3];
        for (int i = 0; i < manager.dots.Length; i++)
            manager.dots[i] = GameUI.Picture(content, "Dot" + (i + 1), DotSprite, new Vector2(26f, 26f), new Vector2((i - 1) * 40f, -122f));
    }
}
