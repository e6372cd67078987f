/*
 * Adds fading to a moving hazard by passing the fade state and work to one GhostFader, while the
 * base classes keep handling motion and pooling.
 */
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>A hazard that fades in or out while it crosses; it shows itself fully once it stops.</summary>
public abstract class FailGhost : FailObject
{
    GhostFader? fader;
    /// <summary>
    /// Made on first access and then kept, so a pooled copy reuses the same fader each round.
    /// </summary>
    GhostFader Fader => fader ??= new GhostFader(this);

    public List<(SpriteMeshPart mesh, Color color)> spriteMeshList => Fader.spriteMeshList;
    public List<(SpriteRenderer sprite, Color color)> spriteRendererList => Fader.spriteRendererList;
    public Routine? fadeCoroutine => Fader.fadeCoroutine;
    public Color invisibleColor { get => Fader.invisibleColor; set => Fader.invisibleColor = value; }

    /// <summary>
    /// The inherited Initialize sets only order, direction, speed and type, so a subclass must call
    /// this itself.
    /// </summary>
    public void InitializeGhost(SpawnDataParent spawnData, bool isInvisible) => Fader.Initialize(spawnData, isInvisible);

    public override void Stop()
    {
        base.Stop();
        Fader.Stop();
    }

    public override void PrepareForPool()
    {
        base.PrepareForPool();
        Fader.Prepare();
    }

    public override void ResetForPool()
    {
        base.ResetForPool();
        Fader.Reset();
    }
}
