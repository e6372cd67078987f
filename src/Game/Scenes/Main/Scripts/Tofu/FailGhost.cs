using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>A hazard that fades in or out while it crosses; it shows itself fully once it stops.</summary>
public abstract class FailGhost : FailObject
{
    public readonly List<(SpriteMeshPart mesh, Color color)> spriteMeshList = new();
    public readonly List<(SpriteRenderer sprite, Color color)> spriteRendererList = new();
    public TimedCall? fadeCoroutine;
    public Color invisibleColor = GhostFade.InvisibleColor;

    bool isInvisible;
    float fadeSeconds;
    Action? beginFade;
    Action<float>? fadeStep;

    public void InitializeGhost(SpawnDataParent spawnData, bool isInvisible)
    {
        ArgumentNullException.ThrowIfNull(spawnData);
        this.isInvisible = isInvisible;
        invisibleColor = GhostFade.InvisibleColor;
        GhostFade.Record(GameObject, spriteMeshList, spriteRendererList);
        if (isInvisible) GhostFade.SetAll(spriteMeshList, spriteRendererList, invisibleColor);
        fadeSeconds = GhostFade.Seconds(spawnData.fValue2);
        this.SafeStopCoroutine(fadeCoroutine);
        fadeCoroutine = this.CallWaitForSeconds(GhostFade.Seconds(spawnData.fValue1), beginFade ??= BeginFade);
    }

    void BeginFade() => fadeCoroutine = this.CallLerp(fadeSeconds, fadeStep ??= FadeStep);

    void FadeStep(float p) => GhostFade.Apply(spriteMeshList, spriteRendererList, invisibleColor, p, isInvisible);

    public override void Stop()
    {
        base.Stop();
        this.SafeStopCoroutine(fadeCoroutine);
        fadeCoroutine = null;
        GhostFade.Restore(spriteMeshList, spriteRendererList);
    }
}
