using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Korvu.UI;

/// <summary>
/// A counting whole-number rich text that stands at a place in the world: it is an interface
/// text (under a canvas) that, after the frame's updates, moves itself over
/// <see cref="sceneAnchor"/> as seen through <see cref="sceneCamera"/> (the main camera when
/// none is set). Without an anchor it stays where the layout puts it.
/// </summary>
public class RichSceneTextWithCountUpInt : TextWithCountUpInt
{
    /// <summary>The world object the text stands on.</summary>
    public Transform? sceneAnchor;

    /// <summary>World offset from the anchor.</summary>
    public Vector3 sceneOffset;

    public Camera? sceneCamera;

    public RichSceneTextWithCountUpInt() => supportRichText = true;

    protected override void LateUpdate() => FollowAnchor();

    /// <summary>Puts the text over its anchor now (it also does so every frame).</summary>
    public void FollowAnchor()
    {
        var anchor = sceneAnchor;
        if (anchor is null || !EngineObject.Exists(anchor)) return;
        var cam = sceneCamera is not null && EngineObject.Exists(sceneCamera) ? sceneCamera : Camera.Main;
        if (cam is null) return;
        var parent = RectTransform.ParentRect;
        if (parent is null) return;
        var screen = cam.WorldToScreenPoint(anchor.Position + sceneOffset);
        if (!parent.ScreenToLocal(new Vector2(screen.X, screen.Y), out var local)) return;
        var t = Transform;
        var lp = t.LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y) t.LocalPosition = new Vector3(local, lp.Z);
    }
}
