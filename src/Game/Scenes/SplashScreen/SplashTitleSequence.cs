using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The desktop's title sequence in place of the phone's splash video: three tofu blocks drop onto
/// a cushion one after another, each landing with a squash and a puff, then the game's name
/// stamps in under them with its line, sparkles twinkle and the top block hops. Every pose is a
/// function of the sequence's own clock, which runs on real time and can be fast-forwarded.
/// </summary>
public sealed class SplashTitleSequence : Behaviour
{
    /// <summary>The whole sequence, as long as the phone's video.</summary>
    public const float Length = 2f;
    /// <summary>How much faster the rest plays once the player asked to skip.</summary>
    public const float SkipSpeed = 5f;

    // Beats, in seconds from the start.
    // Each picture first shows in a frame of its own, so that no frame draws many new ones.
    const float RaysIn = 0.05f, RaysInTime = 0.5f, RaysTurn = 24f, GlowIn = 0.1f, CushionIn = 0.16f, FadeInTime = 0.3f;
    const float FallTime = 0.26f, FirstDrop = 0.12f, DropGap = 0.24f, DropHeight = 900f;
    const float SquashTime = 0.22f, Squash = 0.14f, Dip = 10f;
    const float PuffTime = 0.3f, PuffDrift = 40f, PuffAlpha = 0.85f;
    const float NameIn = 0.98f, NameInTime = 0.3f, NameRise = 46f;
    const float LineIn = 1.22f, LineInTime = 0.3f, LineRise = 26f;
    const float SparkleIn = 0.92f, SparkleGap = 0.12f, SparkleInTime = 0.24f, SparkleTwinkle = 0.55f;
    const float HopAt = 1.5f, HopTime = 0.34f, HopHeight = 34f;

    // ---- set in the scene ----
    public Image? rays;
    public Image? glow;
    public Image? cushion;
    /// <summary>Bottom to top; each block's resting position and tilt is where the scene put it.</summary>
    public Image?[] blocks = Array.Empty<Image?>();
    /// <summary>Two per block: the puffs on its left and right as it lands.</summary>
    public Image?[] puffs = Array.Empty<Image?>();
    public Image?[] sparkles = Array.Empty<Image?>();
    public Text? gameName;
    public Text? gameNameShadow;
    public Text? tagline;

    // ---- run time ----
    float time;
    float speed = 1f;
    Vector2[] blockRest = Array.Empty<Vector2>();
    float[] blockTilt = Array.Empty<float>();
    Vector2[] puffRest = Array.Empty<Vector2>();
    Vector2 nameRest, shadowRest, lineRest;
    Color nameColor, shadowColor, lineColor, raysColor, glowColor, cushionColor;
    Color[] sparkleColor = Array.Empty<Color>();
    Color[] puffColor = Array.Empty<Color>();

    public float Time => time;
    public bool Skipping => speed > 1f;

    /// <summary>Plays the rest of the sequence quickly (a skip that waits for the game to be ready).</summary>
    public void FastForward() => speed = SkipSpeed;

    protected override void Awake()
    {
        blockRest = new Vector2[blocks.Length];
        blockTilt = new float[blocks.Length];
        for (int i = 0; i < blocks.Length; i++)
        {
            if (blocks[i] is not { } b) continue;
            blockRest[i] = b.RectTransform.AnchoredPosition;
            blockTilt[i] = b.Transform.LocalRotationZ;
        }
        puffRest = new Vector2[puffs.Length];
        puffColor = new Color[puffs.Length];
        for (int i = 0; i < puffs.Length; i++)
        {
            if (puffs[i] is not { } p) continue;
            puffRest[i] = p.RectTransform.AnchoredPosition;
            puffColor[i] = p.color;
        }
        sparkleColor = new Color[sparkles.Length];
        for (int i = 0; i < sparkles.Length; i++) sparkleColor[i] = sparkles[i]?.color ?? Palette.White;
        if (gameName is not null) (nameRest, nameColor) = (gameName.RectTransform.AnchoredPosition, gameName.color);
        if (gameNameShadow is not null) (shadowRest, shadowColor) = (gameNameShadow.RectTransform.AnchoredPosition, gameNameShadow.color);
        if (tagline is not null) (lineRest, lineColor) = (tagline.RectTransform.AnchoredPosition, tagline.color);
        raysColor = rays?.color ?? Palette.White;
        glowColor = glow?.color ?? Palette.White;
        cushionColor = cushion?.color ?? Palette.White;
        Pose(0f);
    }

    protected override void Update()
    {
        if (time >= Length) return;
        time = MathF.Min(Length, time + global::Tofu.Engine.Time.UnscaledDeltaTime * speed);
        Pose(time);
    }

    /// <summary>Places everything as it stands <paramref name="t"/> seconds in.</summary>
    public void Pose(float t)
    {
        float shown = Progress(t, RaysIn, RaysInTime);
        if (rays is not null)
        {
            rays.color = Faded(raysColor, shown);
            rays.Transform.LocalRotationZ = RaysTurn * Easing.Evaluate(Ease.InOut, t / Length);
        }
        if (glow is not null) glow.color = Faded(glowColor, Progress(t, GlowIn, FadeInTime));
        if (cushion is not null) cushion.color = Faded(cushionColor, Progress(t, CushionIn, FadeInTime));

        for (int i = 0; i < blocks.Length; i++)
        {
            if (blocks[i] is not { } block) continue;
            float drop = FirstDrop + i * DropGap;
            float fall = Progress(t, drop, FallTime, Ease.In);
            var at = blockRest[i] + new Vector2(0f, DropHeight * (1f - fall));
            // Squashed on landing, then springing back; the block under it gives a little too.
            float squash = fall >= 1f ? Bump(t, drop + FallTime, SquashTime) : 0f;
            float below = i + 1 < blocks.Length ? Bump(t, drop + DropGap + FallTime, SquashTime) : 0f;
            at.Y -= Dip * below;
            if (i == blocks.Length - 1) at.Y += HopHeight * Bump(t, HopAt, HopTime);
            block.RectTransform.AnchoredPosition = at;
            float s = Squash * (squash + below * 0.4f);
            block.Transform.LocalScale = new Vector3(1f + s, 1f - s, 1f);
            block.Transform.LocalRotationZ = blockTilt[i] * fall;
            block.color = fall > 0f ? Palette.White : Faded(Palette.White, 0f);
        }

        for (int i = 0; i < puffs.Length; i++)
        {
            if (puffs[i] is not { } puff) continue;
            float landed = FirstDrop + (i / 2) * DropGap + FallTime;
            float p = t < landed ? 0f : Mathf.Clamp01((t - landed) / PuffTime);
            float side = i % 2 == 0 ? -1f : 1f;
            puff.RectTransform.AnchoredPosition = puffRest[i] + new Vector2(side * PuffDrift * Easing.Evaluate(Ease.Out, p), 8f * p);
            puff.Transform.LocalScale = new Vector3(1f + 0.12f * p, 1f + 0.12f * p, 1f);
            puff.color = Faded(puffColor[i], p <= 0f || p >= 1f ? 0f : PuffAlpha * (1f - Easing.Evaluate(Ease.Out, p)));
        }

        for (int i = 0; i < sparkles.Length; i++)
        {
            if (sparkles[i] is not { } sparkle) continue;
            float start = SparkleIn + i * SparkleGap;
            float p = Progress(t, start, SparkleInTime);
            // In at full size and settling smaller, then a soft twinkle.
            float twinkle = t > start + SparkleInTime ? 0.5f - 0.5f * MathF.Cos((t - start - SparkleInTime) / SparkleTwinkle * MathF.PI * 2f) : 0f;
            float scale = 1.1f - 0.2f * p - 0.12f * twinkle;
            sparkle.Transform.LocalScale = new Vector3(scale, scale, 1f);
            sparkle.Transform.LocalRotationZ = 90f * (1f - p);
            sparkle.color = Faded(sparkleColor[i], p * (1f - 0.35f * twinkle));
        }

        float name = Progress(t, NameIn, NameInTime, Ease.OutBack);
        float nameAlpha = Progress(t, NameIn, NameInTime * 0.6f);
        if (gameName is not null)
        {
            gameName.RectTransform.AnchoredPosition = nameRest + new Vector2(0f, -NameRise * (1f - name));
            gameName.color = Faded(nameColor, nameAlpha);
        }
        if (gameNameShadow is not null)
        {
            gameNameShadow.RectTransform.AnchoredPosition = shadowRest + new Vector2(0f, -NameRise * (1f - name));
            gameNameShadow.color = Faded(shadowColor, nameAlpha);
        }
        if (tagline is not null)
        {
            float line = Progress(t, LineIn, LineInTime, Ease.Out);
            tagline.RectTransform.AnchoredPosition = lineRest + new Vector2(0f, -LineRise * (1f - line));
            tagline.color = Faded(lineColor, line);
        }
    }

    /// <summary>0 before <paramref name="start"/>, eased up to 1 over <paramref name="duration"/>.</summary>
    static float Progress(float t, float start, float duration, Ease ease = Ease.InOut) =>
        t <= start ? 0f : t >= start + duration ? 1f : Easing.Evaluate(ease, (t - start) / duration);

    /// <summary>Rises from 0 to 1 and back over <paramref name="duration"/> from <paramref name="start"/>.</summary>
    static float Bump(float t, float start, float duration) =>
        t <= start || t >= start + duration ? 0f : MathF.Sin((t - start) / duration * MathF.PI);

    static Color Faded(Color c, float alpha) => new(c.r, c.g, c.b, c.a * Mathf.Clamp01(alpha));
}
