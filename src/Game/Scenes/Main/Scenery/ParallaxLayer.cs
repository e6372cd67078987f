using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Lets one background layer sink as the camera climbs, <see cref="factor"/> units per unit climbed
/// (in the background's unscaled space), so near layers drop away before far ones. A layer with a
/// <see cref="repeatHeight"/> wraps, so clouds and stars keep drifting past however high the stack grows.
/// </summary>
public sealed class ParallaxLayer : Behaviour
{
    public float factor;
    public float repeatHeight;
    /// <summary>The camera whose climb is followed; the main camera when left empty.</summary>
    public Camera? targetCamera;

    Vector3 rest;
    Camera? followed;
    float startHeight;
    float climbed;
    bool started;

    /// <summary>How far the layer has sunk below its resting place.</summary>
    public float Drop { get; private set; }

    protected override void Start()
    {
        rest = Transform.LocalPosition;
        started = true;
        Follow();
    }

    protected override void LateUpdate()
    {
        if (!started) return;
        if (followed is null || !EngineObject.Exists(followed))
        {
            Follow();
            if (followed is null) return;
        }
        climbed = followed.Transform.Position.Y - startHeight;
        var parent = Transform.Parent;
        float scale = parent is null ? 1f : MathF.Abs(parent.LossyScale.Y);
        Drop = Sink(climbed, factor, scale, repeatHeight);
        Transform.LocalPosition = new Vector3(rest.X, rest.Y - Drop, rest.Z);
    }

    /// <summary>The drop for a climb: scaled back into the layer's own units, wrapped when it repeats.</summary>
    public static float Sink(float climbed, float factor, float parentScale, float repeatHeight)
    {
        float drop = climbed * factor / MathF.Max(parentScale, 1e-4f);
        if (!float.IsFinite(drop)) return 0f;
        if (repeatHeight > 0f)
        {
            drop %= repeatHeight;
            if (drop < 0f) drop += repeatHeight;
        }
        return drop;
    }

    void Follow()
    {
        followed = targetCamera is not null && EngineObject.Exists(targetCamera) ? targetCamera : Camera.Main;
        // A camera found later, or a replacement, carries on from the climb counted so far.
        if (followed is not null) startHeight = followed.Transform.Position.Y - climbed;
    }
}
