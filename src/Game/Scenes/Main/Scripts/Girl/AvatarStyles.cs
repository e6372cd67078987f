/*
 * Maps a collectible's asset name to the colours and piece names from which AvatarModels builds a
 * model. Avatar and Pet look in a fixed table first; a name that is missing there gets a look
 * computed from its hash, so the same name gives the same look on each run. The piece names are
 * keys into the dictionaries of CharacterArt and have to match them exactly. The tables and
 * palettes are static and filled once, in the order they are written, so a value used by a table
 * has to be declared above it.
 */
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// An avatar has one accessory at a time, and None adds no picture. Angel adds three: two wings and
/// a halo. A new member shows nothing until AvatarModels.AvatarParts has a case for it.
/// </summary>
public enum AvatarAccessory { None, Bow, CatEars, BunnyEars, Crown, Flower, Angel }

/// <summary>
/// The look of one avatar: hair and dress colours, what she wears on her head, and the outfit's
/// pieces: headwear (<see cref="CharacterArt.Hats"/>), something over the face
/// (<see cref="CharacterArt.FaceWear"/>) and a piece over the dress (<see cref="CharacterArt.Outfits"/>)
/// with its tint, and a hair style beyond the plain cut (<see cref="CharacterArt.HairStyles"/>).
/// </summary>
public readonly record struct AvatarStyle(Color hair, Color dress, AvatarAccessory accessory, Color accessoryTint,
    string? hat = null, string? face = null, string? outfit = null, Color? outfitTint = null, string? hairStyle = null);

/// <summary>The animal a pet is: which parts its body carries.</summary>
public enum PetKind { Round, Cat, LongEars, Bird, Tuft, Dog, Hamster, Penguin, Fox, Panda, Dragon }

/// <summary>The look of one pet: body colour, kind of animal and the colour of its ears (or markings).</summary>
public readonly record struct PetStyle(Color body, PetKind kind, Color earTint, float earScale = 1f);

/// <summary>Every collectible character and pet look, by the collectible's asset name.</summary>
public static class AvatarStyles
{
    /// <summary>
    /// A colour that does not parse becomes white instead of throwing, so a typing slip in a table
    /// shows up as a white part rather than as a failure while the class initialises.
    /// </summary>
    static Color C(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;

    /// <summary>
    /// Has to stay above the tables: static fields are initialised in textual order, and a table
    /// placed earlier would read the default value instead of white.
    /// </summary>
    static readonly Color White = Color.White;

    /// <summary>
    /// The entries are set through the indexer, so a repeated name silently replaces the earlier
    /// entry instead of throwing. With None as accessory the tint after it is not drawn, and White
    /// merely fills the place. An outfit without a tint is drawn white, that is, in the picture's
    /// own colours.
    /// </summary>
    static readonly Dictionary<string, AvatarStyle> avatars = new(StringComparer.Ordinal)
    {
        ["girl_default"] = new(C("#B98A6A"), C("#FFB8C8"), AvatarAccessory.Bow, C("#FF8FA3")),
        ["girl_strawberry"] = new(C("#E87070"), C("#FF7A8A"), AvatarAccessory.None, White, "hat_strawberry", outfit: "out_frills", outfitTint: C("#FFF4F6"), hairStyle: "twintails"),
        ["girl_mint"] = new(C("#8FD9C4"), C("#BDF2E0"), AvatarAccessory.Bow, White, outfit: "out_lace", outfitTint: C("#F4FFFB"), hairStyle: "twintails"),
        ["girl_bunny"] = new(C("#F3E6D8"), C("#FFD6E6"), AvatarAccessory.BunnyEars, C("#FFF0F5"), "hat_hood", outfit: "out_hoodie", outfitTint: C("#FFE8F0")),
        ["girl_engel"] = new(C("#FFE9A8"), White, AvatarAccessory.Angel, White, outfit: "out_robe", hairStyle: "long"),
        ["girl_chef"] = new(C("#8A5A44"), C("#FFF8F0"), AvatarAccessory.None, White, "hat_chef", outfit: "out_apron", outfitTint: C("#FFFFFF")),
        ["girl_sailor"] = new(C("#4A4A7A"), C("#F4F8FF"), AvatarAccessory.None, White, "hat_sailor", outfit: "out_sailor"),
        ["girl_ninja"] = new(C("#3A3450"), C("#6E6A8A"), AvatarAccessory.None, White, "hat_ninja", "face_mask", "out_sash", C("#E0566A")),
        ["girl_sunny"] = new(C("#FFC85C"), C("#FFE27A"), AvatarAccessory.None, White, "hat_sun", outfit: "out_swim", outfitTint: C("#FFFFFF"), hairStyle: "twintails"),
        ["girl_kimono"] = new(C("#2E2A3A"), C("#FF9EB0"), AvatarAccessory.Flower, White, outfit: "out_obi", hairStyle: "bun"),
        ["girl_witch"] = new(C("#9A7AD9"), C("#6E5AA8"), AvatarAccessory.None, White, "hat_witch", outfit: "out_cape", outfitTint: C("#4A3A6E"), hairStyle: "long"),
        ["girl_sporty"] = new(C("#E8884A"), C("#7FD3F7"), AvatarAccessory.None, White, "hat_headband", outfit: "out_jersey", hairStyle: "ponytail"),
        ["girl_astronaut"] = new(C("#BFC6D9"), C("#E6ECF5"), AvatarAccessory.None, White, "hat_helmet", outfit: "out_suit", outfitTint: C("#7FD3F7")),
        ["girl_baker"] = new(C("#D9A070"), C("#C98A5A"), AvatarAccessory.None, White, "hat_bandana", outfit: "out_apron", outfitTint: C("#FFF0D0"), hairStyle: "braids"),
        ["girl_school"] = new(C("#5A4030"), C("#5A6FA8"), AvatarAccessory.None, White, "hat_beret", outfit: "out_blazer", hairStyle: "long"),
        ["girl_fortune"] = new(C("#B38AD9"), C("#C9A8F0"), AvatarAccessory.None, White, "hat_turban", outfit: "out_stars", outfitTint: C("#FFE27A"), hairStyle: "long"),
        ["girl_idol"] = new(C("#FF8FC8"), C("#FFB3E6"), AvatarAccessory.Bow, C("#FFE27A"), "hat_headset", outfit: "out_frills", outfitTint: C("#FFFFFF"), hairStyle: "twintails"),
        ["girl_gold"] = new(C("#FFD45C"), C("#FFD980"), AvatarAccessory.Crown, White, outfit: "out_gold"),
        ["girl_explorer"] = new(C("#8A6A4A"), C("#C9B27A"), AvatarAccessory.None, White, "hat_explorer", outfit: "out_belt", hairStyle: "ponytail"),
        ["girl_detective"] = new(C("#6A4A3A"), C("#A88A6A"), AvatarAccessory.None, White, "hat_detective", "face_monocle", "out_coat", C("#8A6A4E")),
        ["girl_moon_rabbit"] = new(C("#E6E0F5"), C("#B8B0E8"), AvatarAccessory.BunnyEars, C("#F0ECFA"), "hat_tiara", outfit: "out_stars", outfitTint: C("#FFF6C0"), hairStyle: "long"),
        ["girl_star_pilot"] = new(C("#5A7AD9"), C("#7FA8FF"), AvatarAccessory.None, White, "hat_pilot", outfit: "out_scarf", outfitTint: C("#FFD45C"), hairStyle: "ponytail"),
        ["girl_pirate"] = new(C("#4A3028"), C("#F4F0E8"), AvatarAccessory.None, White, "hat_pirate", "face_eyepatch", "out_sash", C("#D94A4A")),
        ["girl_cheer"] = new(C("#FFB347"), C("#FF7A92"), AvatarAccessory.None, White, "hat_cheer", outfit: "out_cheer", hairStyle: "ponytail"),
        ["girl_beach"] = new(C("#F5D08A"), C("#7FE0D9"), AvatarAccessory.Flower, White, face: "face_sunglasses", outfit: "out_swim", outfitTint: C("#FFF27A")),
        ["girl_pumpkin"] = new(C("#FF9A4A"), C("#8A5AB8"), AvatarAccessory.None, White, "hat_pumpkin", outfit: "out_cape", outfitTint: C("#FF9A4A")),
        ["girl_snow_engel"] = new(C("#DDF0FF"), C("#CDEBFF"), AvatarAccessory.Angel, White, "hat_earmuffs", outfit: "out_fur", hairStyle: "long"),
        ["girl_cadet"] = new(C("#A8B8C8"), C("#9AD9C8"), AvatarAccessory.None, White, "hat_cadet", outfit: "out_suit", outfitTint: C("#FF9A5A")),
        ["girl_classic"] = new(C("#7A5238"), C("#E8E0D0"), AvatarAccessory.None, White, "hat_headdress", outfit: "out_lace", outfitTint: C("#FFFFFF"), hairStyle: "long"),
        ["girl_landlady"] = new(C("#9A8A80"), C("#C98AA0"), AvatarAccessory.None, White, "hat_kerchief", outfit: "out_apron", outfitTint: C("#FFE0EA"), hairStyle: "braid"),
        ["girl_gardener"] = new(C("#7A9A4A"), C("#F4F0E0"), AvatarAccessory.None, White, "hat_gardener", outfit: "out_overalls", outfitTint: C("#7FB8E8")),
        ["girl_vampire"] = new(C("#3A2A3A"), C("#B03A4A"), AvatarAccessory.None, White, "hat_batclip", outfit: "out_collar_high", outfitTint: C("#2E2A3A"), hairStyle: "long"),
        ["girl_comet"] = new(C("#8AD0FF"), C("#FFF3A6"), AvatarAccessory.None, White, "hat_tiara", outfit: "out_scarf", outfitTint: C("#8AD0FF"), hairStyle: "twintails"),
        ["girl_rockstar"] = new(C("#FF5A8A"), C("#4A4A5A"), AvatarAccessory.CatEars, C("#FF5A8A"), face: "face_sunglasses", outfit: "out_lightning"),
    };

    /// <summary>
    /// The third value colours ears, tail, wings or markings, depending on which parts PetParts
    /// adds for the kind.
    /// </summary>
    static readonly Dictionary<string, PetStyle> pets = new(StringComparer.Ordinal)
    {
        ["pet_kitten"] = new(C("#FFE0B8"), PetKind.Cat, C("#FFC98A")),
        ["pet_puppy"] = new(C("#F0D2A8"), PetKind.Dog, C("#A07850")),
        ["pet_chick"] = new(C("#FFE27A"), PetKind.Bird, C("#FFD24A")),
        ["pet_hamster"] = new(C("#F5C89A"), PetKind.Hamster, C("#E8A878")),
        ["pet_penguin"] = new(C("#5A6A8E"), PetKind.Penguin, C("#4A5878")),
        ["pet_fox"] = new(C("#FF9A5A"), PetKind.Fox, C("#FF9A5A")),
        ["pet_panda"] = new(White, PetKind.Panda, C("#4A4458")),
        ["pet_dragon"] = new(C("#9AE0A8"), PetKind.Dragon, C("#6FC888")),
    };

    // Looks for names not in the lists above, so content added later still gets a distinct look.
    static readonly Color[] hairs = { C("#B98A6A"), C("#3A3450"), C("#FFD45C"), C("#E87070"), C("#8FD9C4"), C("#9A7AD9"), C("#FF8FC8") };
    /// <summary>
    /// Serves twice: as dress colours for computed avatars and as body colours for computed pets.
    /// Adding or reordering entries changes the look of names outside the tables.
    /// </summary>
    static readonly Color[] dresses = { C("#FFB8C8"), C("#8EC5FF"), C("#A8E08A"), C("#FFE27A"), C("#C9A8F0"), C("#7FE0D9"), C("#FF9A5A"), C("#E6ECF5") };
    /// <summary>
    /// Angel is left out on purpose of the draw, so a computed avatar gets it only through the name
    /// test in Avatar.
    /// </summary>
    static readonly AvatarAccessory[] accessories = { AvatarAccessory.Bow, AvatarAccessory.Flower, AvatarAccessory.CatEars, AvatarAccessory.Crown, AvatarAccessory.None, AvatarAccessory.BunnyEars };
    /// <summary>
    /// The null entry stands for the plain cut; the others have to be keys of
    /// CharacterArt.HairStyles, or no extra hair is drawn.
    /// </summary>
    static readonly string?[] cuts = { null, "twintails", "ponytail", "long", "bun", "braids", "braid" };

    public static IEnumerable<string> KnownAvatarNames => avatars.Keys;
    public static IEnumerable<string> KnownPetNames => pets.Keys;

    /// <summary>
    /// False does not mean that a name has no look: Avatar and Pet still compute one for it.
    /// </summary>
    public static bool IsKnownAvatar(string prefabName) => avatars.ContainsKey(prefabName);
    public static bool IsKnownPet(string prefabName) => pets.ContainsKey(prefabName);

    /// <summary>The avatar's look; angel names ("engel") always get the halo and wings.</summary>
    public static AvatarStyle Avatar(string prefabName)
    {
        if (!avatars.TryGetValue(prefabName, out var style))
        {
            uint h = Hash(prefabName);
            // The choice below depends on the number and order of these keys, so adding an outfit
            // to CharacterArt changes computed looks.
            var outfits = CharacterArt.Outfits.Keys.ToArray();
            // Reads the hash like a number with mixed digits: each divisor is the product of the
            // list sizes before it (7, 7 * 8 = 56, 56 * 6 = 336, 336 * 23 = 7728), so the picks do
            // not simply follow one another. A hash of 100 gives hair 100 % 7 = 2, dress 14 % 8 =
            // 6, accessory 1 (Flower), outfit 0 and cut 0 (plain). If a list changes length, the
            // divisors after it no longer match. Hat and face stay empty.
            style = new AvatarStyle(hairs[h % (uint)hairs.Length], dresses[(h / 7) % (uint)dresses.Length],
                accessories[(h / 56) % (uint)accessories.Length], White, outfit: outfits[(h / 336) % (uint)outfits.Length],
                hairStyle: cuts[(h / 7728) % (uint)cuts.Length]);
        }
        // Applies to table entries as well and replaces whatever accessory they name. The match is
        // case-sensitive, so "Engel" does not count.
        if (prefabName.Contains("engel", StringComparison.Ordinal)) style = style with { accessory = AvatarAccessory.Angel };
        return style;
    }

    /// <summary>
    /// Works like Avatar, with a table first and a hash for other names, but has no special rule
    /// for parts of a name.
    /// </summary>
    public static PetStyle Pet(string prefabName)
    {
        if (pets.TryGetValue(prefabName, out var style)) return style;
        uint h = Hash(prefabName);
        var body = dresses[h % (uint)dresses.Length];
        var kinds = Enum.GetValues<PetKind>();
        // Divides by 8 because the body colour has already used the hash modulo the 8 dresses. A
        // hash of 100 gives body 100 % 8 = 4 and kind 12 % 11 = 1, a Cat. The body colour is
        // passed again as the ear tint, so the ears match the coat.
        return new PetStyle(body, kinds[(h / 8) % (uint)kinds.Length], body);
    }

    // FNV-1a: stable across runs, unlike string.GetHashCode.
    static uint Hash(string s)
    {
        uint h = 2166136261;
        // Takes in each char whole rather than byte by byte. The multiplication is meant to
        // overflow and wrap within 32 bits; in a checked context it would throw. Being unsigned,
        // the result gives a valid index after a modulo.
        foreach (char ch in s) h = (h ^ ch) * 16777619;
        return h;
    }
}
