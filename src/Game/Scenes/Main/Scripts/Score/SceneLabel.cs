using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// An interface text that stands on a point of the world: after the frame's updates it moves
/// over its anchor as the game camera sees it and grows and shrinks with <see cref="scaleWith"/>
/// as the camera shows it, so it reads like part of the scene. Its colour's alpha follows
/// <see cref="fadeSource"/> when one is set.
/// </summary>
public sealed class SceneLabel : Behaviour
{
    // ---- set in the scene ----
    public Transform? anchor;
    public Camera? sceneCamera;
    public SpriteRenderer? fadeSource;
    /// <summary>The world object whose on-screen size the text keeps; none shrinks the text with the zoom.</summary>
    public Transform? scaleWith;

    // ---- run time ----
    Text? text;
    float baseAlpha = 1f;
    CameraPivot? pivot;
    Camera? pivotOf;

    public Text? Text => text;

    protected override void Awake()
    {
        text = GameObject.GetComponent<Text>();
        if (text is not null) baseAlpha = text.color.a;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Puts the text over its anchor now (it also does so every frame).</summary>
    public void Follow()
    {
        var a = anchor;
        if (a is null || !EngineObject.Exists(a)) return;
        var cam = sceneCamera is not null && EngineObject.Exists(sceneCamera) ? sceneCamera : Camera.Main;
        if (cam is null) return;
        var rect = GameObject.GetRectTransform();
        var parent = rect.ParentRect;
        if (parent is null) return;
        var screen = cam.WorldToScreenPoint(a.Position);
        if (parent.ScreenToLocal(new Vector2(screen.X, screen.Y), out var local))
        {
            var lp = Transform.LocalPosition;
            if (lp.X != local.X || lp.Y != local.Y) Transform.LocalPosition = new Vector3(local, lp.Z);
        }
        // The zoom against the round's usual view: a resized window changes the camera's size but
        // not how large the world looks on the canvas, which spans the same width of it.
        if (pivotOf != cam)
        {
            pivotOf = cam;
            pivot = ScreenSized.PivotOf(cam);
        }
        float zoom = pivot is not null && EngineObject.Exists(pivot) ? pivot.Zoom : 1f;
        float s = (scaleWith is not null && EngineObject.Exists(scaleWith) ? MathF.Abs(scaleWith.LossyScale.Y) : 1f) / zoom;
        if (float.IsFinite(s) && s > 0f)
        {
            var ls = Transform.LocalScale;
            if (ls.X != s) Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (text is not null && fadeSource is not null && EngineObject.Exists(fadeSource))
        {
            float alpha = baseAlpha * fadeSource.color.a;
            var c = text.color;
            if (c.a != alpha) text.color = new Color(c.r, c.g, c.b, alpha);
        }
    }
}
