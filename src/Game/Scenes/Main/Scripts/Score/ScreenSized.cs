using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// A line of the world that keeps its size on screen while the view zooms out: scaled by the
/// camera pivot's zoom about its own origin, so in the result view a line still spans the view
/// and its flag and number stay readable where they stood, only its height following the world.
/// </summary>
public sealed class ScreenSized : Behaviour
{
    // ---- set in the scene ----
    public CameraPivot? cameraPivot;

    // ---- run time ----
    float applied = 1f;

    protected override void LateUpdate() => Follow();

    /// <summary>Takes the view's zoom now (it also does so every frame).</summary>
    public void Follow()
    {
        var pivot = cameraPivot;
        if (pivot is null || !EngineObject.Exists(pivot)) return;
        float z = pivot.Zoom;
        z = float.IsFinite(z) && z > 1f ? z : 1f;
        if (z == applied) return;
        applied = z;
        Transform.LocalScale = new Vector3(z, z, 1f);
    }

    /// <summary>The camera pivot that carries <paramref name="camera"/>, if any.</summary>
    public static CameraPivot? PivotOf(Camera? camera) =>
        camera is not null && EngineObject.Exists(camera) ? camera.Transform.Parent?.GameObject.GetComponent<CameraPivot>() : null;
}
