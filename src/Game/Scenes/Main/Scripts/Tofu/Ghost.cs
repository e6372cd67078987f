using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// A block that fades in or out on its way and shows itself fully once it stops. When the
/// character lands on it, its face changes to the stop face.
/// </summary>
public class Ghost : Tofu
{
    GhostFader? fader;
    GhostFader Fader => fader ??= new GhostFader(this);

    public List<(SpriteMeshPart mesh, Color color)> spriteMeshList => Fader.spriteMeshList;
    public List<(SpriteRenderer sprite, Color color)> spriteRendererList => Fader.spriteRendererList;
    public Routine? fadeCoroutine => Fader.fadeCoroutine;
    public Color invisibleColor { get => Fader.invisibleColor; set => Fader.invisibleColor = value; }
    public Sprite? stopFaceSprite;
    public SpriteRenderer? faceSpriteRenderer;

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

    public override void Landing(LandingType landingType, bool isDefaultTofu)
    {
        base.Landing(landingType, isDefaultTofu);
        if (faceSpriteRenderer is not null && EngineObject.Exists(faceSpriteRenderer) && stopFaceSprite is not null)
            faceSpriteRenderer.sprite = stopFaceSprite;
    }
}

/// <summary>
/// The fade state of one ghost block or ghost hazard: they sit in two object families, so each
/// holds one of these rather than a copy of the fade.
/// </summary>
public sealed class GhostFader
{
    readonly ReusableWait fadeWait;
    readonly ReusableLerp fadeLerp;
    readonly Component owner;
    bool isInvisible;
    float fadeSeconds;

    public readonly List<(SpriteMeshPart mesh, Color color)> spriteMeshList = new();
    public readonly List<(SpriteRenderer sprite, Color color)> spriteRendererList = new();
    /// <summary>The pending wait or the running fade, while there is one.</summary>
    public Routine? fadeCoroutine;
    public Color invisibleColor = GhostFade.InvisibleColor;

    public GhostFader(Component owner)
    {
        this.owner = owner;
        // Made once per ghost: a fade makes no new timed calls.
        fadeWait = new ReusableWait(owner, BeginFade);
        fadeLerp = new ReusableLerp(owner, FadeStep);
    }

    /// <summary>Records the parts, hides them for an appearing ghost, and waits for the fade to begin.</summary>
    public void Initialize(SpawnDataParent spawnData, bool isInvisible)
    {
        ArgumentNullException.ThrowIfNull(spawnData);
        this.isInvisible = isInvisible;
        invisibleColor = GhostFade.InvisibleColor;
        GhostFade.Record(owner.GameObject, spriteMeshList, spriteRendererList);
        if (isInvisible) GhostFade.SetAll(spriteMeshList, spriteRendererList, invisibleColor);
        fadeSeconds = GhostFade.Seconds(spawnData.fValue2);
        StopCalls();
        fadeCoroutine = fadeWait.Start(GhostFade.Seconds(spawnData.fValue1)) ? fadeWait : null;
    }

    /// <summary>Ends the fade and gives every part its starting colour back.</summary>
    public void Stop()
    {
        StopCalls();
        GhostFade.Restore(spriteMeshList, spriteRendererList);
    }

    /// <summary>Sizes the part lists for the object, so recording them at a spawn adds nothing.</summary>
    internal void Prepare()
    {
        GhostFade.Record(owner.GameObject, spriteMeshList, spriteRendererList);
        spriteMeshList.Clear();
        spriteRendererList.Clear();
    }

    /// <summary>As newly made: no fade, nothing recorded.</summary>
    internal void Reset()
    {
        StopCalls();
        spriteMeshList.Clear();
        spriteRendererList.Clear();
        invisibleColor = GhostFade.InvisibleColor;
        isInvisible = false;
        fadeSeconds = 0f;
    }

    void StopCalls()
    {
        fadeWait.Stop();
        fadeLerp.Stop();
        fadeCoroutine = null;
    }

    void BeginFade() => fadeCoroutine = fadeLerp.Start(fadeSeconds) ? fadeLerp : null;

    void FadeStep(float p) => GhostFade.Apply(spriteMeshList, spriteRendererList, invisibleColor, p, isInvisible);
}

/// <summary>The fade shared by ghost blocks and ghost hazards: record the parts, blend their colours, restore them.</summary>
public static class GhostFade
{
    /// <summary>White with no cover at all.</summary>
    public static readonly Color InvisibleWhite = new(1f, 1f, 1f, 0f);

    /// <summary>A faded ghost keeps a breath of alpha.</summary>
    public static Color InvisibleColor => InvisibleWhite.WithAlpha(InvisibleWhite.a + 0.01f);

    /// <summary>A delay or duration from a spawn row; a negative or unreadable one counts as none.</summary>
    public static float Seconds(float value) => value > 0f ? value : 0f;

    /// <summary>Every skinned part and every plain sprite under the object, with the colour it has now.</summary>
    public static void Record(GameObject root, List<(SpriteMeshPart mesh, Color color)> meshes, List<(SpriteRenderer sprite, Color color)> sprites)
    {
        meshes.Clear();
        sprites.Clear();
        meshScratch.Clear();
        root.GetComponentsInChildren(meshScratch, true);
        foreach (var m in meshScratch) meshes.Add((m, m.color));
        spriteScratch.Clear();
        root.GetComponentsInChildren(spriteScratch, true);
        foreach (var s in spriteScratch)
            if (s is not SpriteMeshPart) sprites.Add((s, s.color));
        meshScratch.Clear();
        spriteScratch.Clear();
    }

    static readonly List<SpriteMeshPart> meshScratch = new(8);
    static readonly List<SpriteRenderer> spriteScratch = new(16);

    public static void SetAll(List<(SpriteMeshPart mesh, Color color)> meshes, List<(SpriteRenderer sprite, Color color)> sprites, Color color)
    {
        for (int i = 0; i < meshes.Count; i++)
            if (EngineObject.Exists(meshes[i].mesh)) meshes[i].mesh.color = color;
        for (int i = 0; i < sprites.Count; i++)
            if (EngineObject.Exists(sprites[i].sprite)) sprites[i].sprite.color = color;
    }

    /// <summary>Each part at progress p of the way from its colour to invisible (or back, when it appears), per channel.</summary>
    public static void Apply(List<(SpriteMeshPart mesh, Color color)> meshes, List<(SpriteRenderer sprite, Color color)> sprites, Color invisible, float p, bool appear)
    {
        p = Math.Clamp(float.IsNaN(p) ? 1f : p, 0f, 1f);
        for (int i = 0; i < meshes.Count; i++)
            if (EngineObject.Exists(meshes[i].mesh)) meshes[i].mesh.color = Blend(meshes[i].color, invisible, p, appear);
        for (int i = 0; i < sprites.Count; i++)
            if (EngineObject.Exists(sprites[i].sprite)) sprites[i].sprite.color = Blend(sprites[i].color, invisible, p, appear);
    }

    public static Color Blend(Color start, Color invisible, float p, bool appear) => appear
        ? new Color(invisible.r + (start.r - invisible.r) * p, invisible.g + (start.g - invisible.g) * p, invisible.b + (start.b - invisible.b) * p, invisible.a + (start.a - invisible.a) * p)
        : new Color(start.r + (invisible.r - start.r) * p, start.g + (invisible.g - start.g) * p, start.b + (invisible.b - start.b) * p, start.a + (invisible.a - start.a) * p);

    /// <summary>Every recorded part gets its starting colour back.</summary>
    public static void Restore(List<(SpriteMeshPart mesh, Color color)> meshes, List<(SpriteRenderer sprite, Color color)> sprites)
    {
        for (int i = 0; i < meshes.Count; i++)
            if (EngineObject.Exists(meshes[i].mesh)) meshes[i].mesh.color = meshes[i].color;
        for (int i = 0; i < sprites.Count; i++)
            if (EngineObject.Exists(sprites[i].sprite)) sprites[i].sprite.color = sprites[i].color;
    }
}
