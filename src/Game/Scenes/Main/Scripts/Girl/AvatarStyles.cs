using Tofu.Engine;

namespace Tofu.Game;

public enum AvatarAccessory { None, Bow, CatEars, BunnyEars, Crown, Flower, Angel }

/// <summary>The look of one avatar: hair and dress colours and what she wears on her head.</summary>
public readonly record struct AvatarStyle(Color hair, Color dress, AvatarAccessory accessory, Color accessoryTint);

public enum PetKind { Round, Cat, LongEars, Bird, Tuft }

/// <summary>The look of one pet: body colour, kind of head and the ears' colour.</summary>
public readonly record struct PetStyle(Color body, PetKind kind, Color earTint, float earScale = 1f);

/// <summary>Every collectible character and pet look, by the collectible's asset name.</summary>
public static class AvatarStyles
{
    static Color C(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;

    static readonly Color White = Color.White;

    static readonly Dictionary<string, AvatarStyle> avatars = new(StringComparer.Ordinal)
    {
        ["girl_default"] = new(C("#B98A6A"), C("#FFB8C8"), AvatarAccessory.Bow, C("#FF8FA3")),
        ["girl_strawberry"] = new(C("#E87070"), C("#FF7A8A"), AvatarAccessory.Bow, C("#7ED47E")),
        ["girl_mint"] = new(C("#8FD9C4"), C("#BDF2E0"), AvatarAccessory.Bow, White),
        ["girl_bunny"] = new(C("#F3E6D8"), C("#FFD6E6"), AvatarAccessory.BunnyEars, White),
        ["girl_engel"] = new(C("#FFE9A8"), White, AvatarAccessory.Angel, White),
        ["girl_chef"] = new(C("#8A5A44"), C("#FFF8F0"), AvatarAccessory.Bow, C("#FF6B6B")),
        ["girl_sailor"] = new(C("#4A4A7A"), C("#8EC5FF"), AvatarAccessory.Bow, C("#FF6B6B")),
        ["girl_ninja"] = new(C("#3A3450"), C("#6E6A8A"), AvatarAccessory.None, White),
        ["girl_sunny"] = new(C("#FFC85C"), C("#FFE27A"), AvatarAccessory.Flower, White),
        ["girl_kimono"] = new(C("#2E2A3A"), C("#FF9EB0"), AvatarAccessory.Flower, White),
        ["girl_witch"] = new(C("#9A7AD9"), C("#6E5AA8"), AvatarAccessory.CatEars, C("#4A3A55")),
        ["girl_sporty"] = new(C("#E8884A"), C("#7FD3F7"), AvatarAccessory.None, White),
        ["girl_astronaut"] = new(C("#BFC6D9"), C("#E6ECF5"), AvatarAccessory.Bow, C("#7FD3F7")),
        ["girl_baker"] = new(C("#D9A070"), C("#FFF0D0"), AvatarAccessory.Bow, C("#C98A5A")),
        ["girl_school"] = new(C("#5A4030"), C("#5A6FA8"), AvatarAccessory.Bow, C("#FF6B6B")),
        ["girl_fortune"] = new(C("#B38AD9"), C("#C9A8F0"), AvatarAccessory.Crown, White),
        ["girl_idol"] = new(C("#FF8FC8"), C("#FFB3E6"), AvatarAccessory.Bow, C("#FFE27A")),
        ["girl_gold"] = new(C("#FFD45C"), C("#FFD980"), AvatarAccessory.Crown, White),
        ["girl_explorer"] = new(C("#8A6A4A"), C("#C9B27A"), AvatarAccessory.None, White),
        ["girl_detective"] = new(C("#6A4A3A"), C("#A88A6A"), AvatarAccessory.Bow, C("#6A4A3A")),
        ["girl_moon_rabbit"] = new(C("#E6E0F5"), C("#B8B0E8"), AvatarAccessory.BunnyEars, C("#F0ECFA")),
        ["girl_star_pilot"] = new(C("#5A7AD9"), C("#7FA8FF"), AvatarAccessory.Crown, White),
        ["girl_pirate"] = new(C("#4A3028"), C("#D96A5A"), AvatarAccessory.Bow, C("#2E2A3A")),
        ["girl_cheer"] = new(C("#FFB347"), C("#FF7A92"), AvatarAccessory.Bow, White),
        ["girl_beach"] = new(C("#F5D08A"), C("#7FE0D9"), AvatarAccessory.Flower, White),
        ["girl_pumpkin"] = new(C("#FF9A4A"), C("#8A5AB8"), AvatarAccessory.CatEars, C("#FF9A4A")),
        ["girl_snow_engel"] = new(C("#DDF0FF"), C("#CDEBFF"), AvatarAccessory.Angel, White),
        ["girl_cadet"] = new(C("#A8B8C8"), C("#9AD9C8"), AvatarAccessory.None, White),
        ["girl_classic"] = new(C("#7A5238"), C("#E8E0D0"), AvatarAccessory.Bow, C("#B0566A")),
        ["girl_landlady"] = new(C("#9A8A80"), C("#C98AA0"), AvatarAccessory.Flower, White),
        ["girl_gardener"] = new(C("#7A9A4A"), C("#A8E08A"), AvatarAccessory.Flower, White),
        ["girl_vampire"] = new(C("#3A2A3A"), C("#B03A4A"), AvatarAccessory.Bow, C("#2E2A3A")),
        ["girl_comet"] = new(C("#8AD0FF"), C("#FFF3A6"), AvatarAccessory.Crown, White),
        ["girl_rockstar"] = new(C("#FF5A8A"), C("#4A4A5A"), AvatarAccessory.CatEars, C("#FF5A8A")),
    };

    static readonly Dictionary<string, PetStyle> pets = new(StringComparer.Ordinal)
    {
        ["pet_kitten"] = new(C("#FFE0B8"), PetKind.Cat, C("#FFE0B8")),
        ["pet_puppy"] = new(C("#E8C8A0"), PetKind.Cat, C("#A07850"), 0.8f),
        ["pet_chick"] = new(C("#FFE27A"), PetKind.Bird, C("#FFE27A")),
        ["pet_hamster"] = new(C("#F5C89A"), PetKind.Cat, C("#F5C89A"), 0.6f),
        ["pet_penguin"] = new(C("#7A8AAA"), PetKind.Bird, C("#7A8AAA")),
        ["pet_fox"] = new(C("#FF9A5A"), PetKind.Cat, C("#FF9A5A"), 1.2f),
        ["pet_panda"] = new(White, PetKind.Cat, C("#4A4458"), 0.75f),
        ["pet_dragon"] = new(C("#9AE0A8"), PetKind.Tuft, C("#7FC890")),
    };

    // Looks for names not in the lists above, so content added later still gets a distinct look.
    static readonly Color[] hairs = { C("#B98A6A"), C("#3A3450"), C("#FFD45C"), C("#E87070"), C("#8FD9C4"), C("#9A7AD9"), C("#FF8FC8") };
    static readonly Color[] dresses = { C("#FFB8C8"), C("#8EC5FF"), C("#A8E08A"), C("#FFE27A"), C("#C9A8F0"), C("#7FE0D9"), C("#FF9A5A"), C("#E6ECF5") };
    static readonly AvatarAccessory[] accessories = { AvatarAccessory.Bow, AvatarAccessory.Flower, AvatarAccessory.CatEars, AvatarAccessory.Crown, AvatarAccessory.None, AvatarAccessory.BunnyEars };

    public static IEnumerable<string> KnownAvatarNames => avatars.Keys;
    public static IEnumerable<string> KnownPetNames => pets.Keys;

    public static bool IsKnownAvatar(string prefabName) => avatars.ContainsKey(prefabName);
    public static bool IsKnownPet(string prefabName) => pets.ContainsKey(prefabName);

    /// <summary>The avatar's look; angel names ("engel") always get the halo and wings.</summary>
    public static AvatarStyle Avatar(string prefabName)
    {
        if (!avatars.TryGetValue(prefabName, out var style))
        {
            uint h = Hash(prefabName);
            style = new AvatarStyle(hairs[h % (uint)hairs.Length], dresses[(h / 7) % (uint)dresses.Length],
                accessories[(h / 56) % (uint)accessories.Length], White);
        }
        if (prefabName.Contains("engel", StringComparison.Ordinal)) style = style with { accessory = AvatarAccessory.Angel };
        return style;
    }

    public static PetStyle Pet(string prefabName)
    {
        if (pets.TryGetValue(prefabName, out var style)) return style;
        uint h = Hash(prefabName);
        var body = dresses[h % (uint)dresses.Length];
        var kinds = new[] { PetKind.Round, PetKind.Cat, PetKind.LongEars, PetKind.Bird, PetKind.Tuft };
        return new PetStyle(body, kinds[(h / 8) % (uint)kinds.Length], body);
    }

    // FNV-1a: stable across runs, unlike string.GetHashCode.
    static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char ch in s) h = (h ^ ch) * 16777619;
        return h;
    }
}
