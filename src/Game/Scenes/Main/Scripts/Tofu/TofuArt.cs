/*
 * Holds the fixed picture and colour tables for the stacking game's blocks, boards, items and
 * hazards. Sprites and colours are built once, when the class is first used, through two small
 * helpers that turn pixel sizes into world units and hex text into colours. Overlays are the
 * exception: they are made on first request and then kept. A stack object's entry lists its looks,
 * each a tint plus overlay names; those names are plain text that becomes a picture only when
 * passed to the overlay lookup.
 */
using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>The pictures of blocks, boards, items and hazards, and the look of every stack object.</summary>
public static class TofuArt
{
    /// <summary>
    /// Joined to the sprite name by plain concatenation, so the trailing slash is needed.
    /// </summary>
    const string Folder = "Sprites/Tofu/";

    // One pixel of the block drawings in world units: a block (240 × 200 px) is 2.4 × 2 units.
    const float Px = 0.01f;

    /// <summary>
    /// Sizes are given in pixels and scaled by Px: the board's 280 × 44 becomes 2.8 × 0.44 units.
    /// The pivot is a fraction of the picture, its centre by default; y = 0 is the base and y = 1
    /// the top edge.
    /// </summary>
    static Sprite S(string name, float w, float h, float pivotX = 0.5f, float pivotY = 0.5f) =>
        new(Folder + name, new Vector2(w * Px, h * Px), new Vector2(pivotX, pivotY));

    /// <summary>Block pictures stand on their base.</summary>
    public static readonly Sprite Body = S("tofu_body", 240, 200, 0.5f, 0f);
    /// <summary>
    /// Shine, glow and overlays repeat the body's size and base pivot, so at the same position they
    /// cover it exactly; change them together.
    /// </summary>
    public static readonly Sprite Shine = S("tofu_shine", 240, 200, 0.5f, 0f);
    public static readonly Sprite Glow = S("tofu_glow", 240, 200, 0.5f, 0f);

    /// <summary>
    /// The faces share one size and a centre pivot, so swapping one for another does not shift it.
    /// </summary>
    public static readonly Sprite FaceNormal = S("face_normal", 120, 64);
    public static readonly Sprite FaceDetermined = S("face_determined", 120, 64);
    public static readonly Sprite FaceHappy = S("face_happy", 120, 64);
    public static readonly Sprite FaceContent = S("face_content", 120, 64);
    public static readonly Sprite FaceSurprised = S("face_surprised", 120, 64);
    public static readonly Sprite FaceHurt = S("face_hurt", 120, 64);
    public static readonly Sprite FaceSleepy = S("face_sleepy", 120, 64);
    public static readonly Sprite FaceAngry = S("face_angry", 120, 64);

    public static readonly Sprite IconRocket = S("icon_rocket", 100, 100);
    public static readonly Sprite IconShield = S("icon_shield", 100, 100);
    public static readonly Sprite IconAvatar = S("icon_avatar", 100, 100);
    public static readonly Sprite IconEgg = S("icon_egg", 100, 100);

    /// <summary>The board hangs from its top edge.</summary>
    public static readonly Sprite Board = S("board", 280, 44, 0.5f, 1f);
    public static readonly Sprite Streak = S("streak", 80, 40);

    /// <summary>
    /// Keys are case-sensitive. Inside BlockLook the same name means that record's own overlay
    /// names, not this cache.
    /// </summary>
    static readonly Dictionary<string, Sprite> decos = new(StringComparer.Ordinal);

    /// <summary>An overlay drawn over the block body ("Sprites/Tofu/deco_" + name).</summary>
    public static Sprite Deco(string name)
    {
        // On a miss the new sprite is assigned to s and stored in one step, so later calls with
        // that name return the same instance.
        if (!decos.TryGetValue(name, out var s)) decos[name] = s = S("deco_" + name, 240, 200, 0.5f, 0f);
        return s;
    }

    /// <summary>
    /// Text that cannot be parsed gives white instead of an error, so a mistyped tint shows up only
    /// on screen.
    /// </summary>
    static Color C(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;

    /// <summary>How one template of a stack object looks: body tint and overlays.</summary>
    public sealed record BlockLook(Color tint, params string[] decos);

    /// <summary>The block templates of each stack object ("Tofus/" + name + "/Tofu_" + n, n from 1).</summary>
    public static readonly IReadOnlyDictionary<string, BlockLook[]> StackObjects = new Dictionary<string, BlockLook[]>(StringComparer.Ordinal)
    {
        ["tofu_silken"] = new[] { new BlockLook(Color.White), new BlockLook(Color.White, "negi"), new BlockLook(Color.White, "drop") },
        ["tofu_egg"] = new[] { new BlockLook(C("#FFF1B8")), new BlockLook(C("#FFF1B8"), "egg") },
        ["tofu_fried"] = new[] { new BlockLook(C("#F4C27A"), "fried"), new BlockLook(C("#EDB267"), "fried", "negi") },
        ["tofu_sesame"] = new[] { new BlockLook(C("#E6E1DA"), "sesame") },
        ["tofu_almond"] = new[] { new BlockLook(C("#FFF6E8"), "almond") },
        ["tofu_pumpkin"] = new[] { new BlockLook(C("#FFC27A"), "pumpkin") },
        ["tofu_matcha"] = new[] { new BlockLook(C("#CDEBB0"), "matcha"), new BlockLook(C("#BFE3A0"), "matcha", "leaf") },
        ["tofu_rainbow"] = new[] { new BlockLook(Color.White, "rainbow") },
        ["tofu_snow"] = new[] { new BlockLook(C("#E8F5FF"), "snow") },
        ["tofu_moon_mochi"] = new[] { new BlockLook(C("#F3EEFF"), "moon") },
        ["tofu_watermelon"] = new[] { new BlockLook(C("#FF9EA6"), "watermelon") },
        ["tofu_golden"] = new[] { new BlockLook(C("#FFD95A"), "golden") },
        ["tofu_prototype"] = new[] { new BlockLook(C("#DDE8FA"), "prototype") },
        ["tofu_festival"] = new[] { new BlockLook(Color.White, "festival") },
    };

    // Tints of the special blocks.
    public static readonly Color RewardTint = C("#FFE3F0");
    public static readonly Color EggTint = C("#F1FAE3");
    public static readonly Color RocketTint = C("#FFF0D6");
    public static readonly Color ShieldTint = C("#DDF2FF");
    public static readonly Color GhostTint = C("#E6DDFF");
    public static readonly Color ThornTint = C("#E9EDF5");
    /// <summary>
    /// Built from components rather than hex text to carry an alpha: white at 75% opacity.
    /// </summary>
    public static readonly Color HazardGhostTint = new(1f, 1f, 1f, 0.75f);
    public static readonly Color BoardShadow = new(0.35f, 0.22f, 0.1f, 0.25f);
    public static readonly Color GlowGold = C("#FFF3B0");
}
