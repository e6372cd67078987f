using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The continue offer: a dented but cheerful tofu inside a ring that empties over the five
/// seconds, the seconds left on a badge, the accept button with the video mark, a decline button,
/// and a close control in the window's corner that shows after half the time.
/// </summary>
public static class ContinueDialogScene
{
    public const int SortingOrder = 120;
    public static readonly Vector2 WindowSize = new(620f, 820f);
    /// <summary>Canvas units kept free above and below the window.</summary>
    public const float ScreenMargin = 40f;
    public static readonly Vector2 RingSize = new(330f, 330f);
    public static readonly Vector2 YesSize = new(460f, 116f);
    public static readonly Vector2 NoSize = new(320f, 84f);
    public static readonly Vector2 CloseSize = new(84f, 84f);

    const string SpriteFolder = "Sprites/ContinueDialog/";
    public static readonly Sprite RingTrackSprite = new(SpriteFolder + "ring_track", new Vector2(2f, 2f));
    public static readonly Sprite RingFillSprite = new(SpriteFolder + "ring_fill", new Vector2(2f, 2f));
    public static readonly Sprite ReviveSprite = new(SpriteFolder + "revive", new Vector2(2f, 1.8f));

    public static void Build(Scene scene)
    {
        _ = scene;
        var frame = GameUI.Dialog("ContinueDialog", WindowSize, SortingOrder);
        DialogFit.Keep(frame, ScreenMargin);
        var manager = frame.Canvas.GameObject.AddComponent<ContinueDialogManager>();
        manager.dialogAnimator = frame.Animator;

        var content = frame.Content;
        float top = WindowSize.Y * 0.5f;
        GameUI.Title(content, UiWords.GetWordUI(UiWords.ContinueTitle), new Vector2(0f, top - 80f), 460f);

        // The ring empties clockwise from the top as the time runs out.
        var ringCentre = new Vector2(0f, top - 305f);
        GameUI.Picture(content, "GaugeTrack", RingTrackSprite, RingSize, ringCentre);
        var gauge = GameUI.Picture(content, "Gauge", RingFillSprite, RingSize, ringCentre);
        gauge.type = ImageType.Filled;
        gauge.fillMethod = FillMethod.Radial360;
        gauge.fillOrigin = (int)Origin360.Top;
        gauge.fillClockwise = true;
        manager.gauge = gauge;
        GameUI.Picture(content, "Revive", ReviveSprite, new Vector2(200f, 180f), ringCentre + new Vector2(0f, -6f));
        var badge = GameUI.Panel(content, "SecondsBadge", new Vector2(96f, 96f), ringCentre + new Vector2(118f, -118f), Palette.Butter);
        badge.raycastTarget = false;
        manager.secondsText = GameUI.Label(badge.Transform, "Seconds", "5", 54f, Palette.Ink, new Vector2(96f, 90f), new Vector2(0f, 3f));

        GameUI.Label(content, "Message", UiWords.GetWordUI(UiWords.ContinueMessage), 29f, Palette.SoftInk,
            new Vector2(540f, 96f), new Vector2(0f, -top + 290f), TextAnchor.MiddleCenter, FontStyle.Normal);
        manager.yesButton = GameUI.Button(content, "YesButton", UiWords.GetWordUI(UiWords.ContinueYes), YesSize,
            new Vector2(0f, -top + 184f), ButtonStyle.Confirm, manager.OnYes, "video");
        GameUI.Button(content, "NoButton", UiWords.GetWordUI(UiWords.ContinueNo), NoSize, new Vector2(0f, -top + 74f),
            ButtonStyle.Plain, manager.OnNo);

        var close = GameUI.IconButton(content, "CloseButton", GameUI.Icon("close"), CloseSize,
            new Vector2(WindowSize.X * 0.5f - 16f, top - 16f), ButtonStyle.Plain, manager.OnHide);
        manager.close = close.GameObject;
        close.GameObject.SetActive(false);
    }
}
