using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// A line of the world that keeps its size on screen while the view zooms out: scaled by the
/// camera pivot's zoom about its own origin, so in the result view a line still spans the view
/// and its tag (flag or badge, with its number) stays readable where it stood, only its height
/// following the world. In the result view a line along the top of the screen hangs its tag
/// under itself, so that the tag is neither cut by the edge nor hidden under the counters.
/// </summary>
public sealed class ScreenSized : Behaviour
{
    /// <summary>The band at the top of the screen that the counters take, in canvas units of the 750-wide canvas.</summary>
    public const float TopBandDepth = 112f;

    // ---- set in the scene ----
    public CameraPivot? cameraPivot;
    /// <summary>The flag or badge that stands over the line.</summary>
    public Transform? tag;

    // ---- run time ----
    float applied = 1f;
    Vector3 tagRest;
    float tagHalfHeight;
    bool tagKnown, hanging;

    protected override void LateUpdate() => Follow();

    /// <summary>Takes the view's zoom now (it also does so every frame).</summary>
    public void Follow()
    {
        var pivot = cameraPivot;
        if (pivot is null || !EngineObject.Exists(pivot)) return;
        float z = pivot.Zoom;
        z = float.IsFinite(z) && z > 1f ? z : 1f;
        if (z != applied)
        {
            applied = z;
            Transform.LocalScale = new Vector3(z, z, 1f);
        }
        HangTag(pivot, z);
    }

    void HangTag(CameraPivot pivot, float zoom)
    {
        var t = tag;
        if (t is null || !EngineObject.Exists(t)) return;
        if (!tagKnown)
        {
            tagRest = t.LocalPosition;
            var sprite = t.GameObject.GetComponent<SpriteRenderer>();
            tagHalfHeight = sprite is not null ? sprite.DrawnSize.Y * 0.5f : 0.5f;
            tagKnown = true;
        }
        bool hang = false;
        var camera = pivot.Camera;
        // Only the still result view: while the round climbs, lines pass under the counters as the world does.
        if (zoom > 1.01f && camera is not null && Screen.Height > 0)
        {
            float pixelsPerUnit = Screen.Height / (2f * camera.orthographicSize) * zoom;
            float lineY = camera.WorldToScreenPoint(Transform.Position).Y;
            float tagTop = lineY + (tagRest.Y + tagHalfHeight) * pixelsPerUnit;
            hang = tagTop > Screen.Height - TopBandDepth * Screen.Width / 750f;
        }
        if (hang == hanging) return;
        hanging = hang;
        t.LocalPosition = hang ? new Vector3(tagRest.X, -tagRest.Y, tagRest.Z) : tagRest;
    }

    /// <summary>The camera pivot that carries <paramref name="camera"/>, if any.</summary>
    public static CameraPivot? PivotOf(Camera? camera) =>
        camera is not null && EngineObject.Exists(camera) ? camera.Transform.Parent?.GameObject.GetComponent<CameraPivot>() : null;
}
