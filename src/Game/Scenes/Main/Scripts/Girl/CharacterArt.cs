using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>The character's and the pet's pictures and where the parts sit on the rig.</summary>
public static class CharacterArt
{
    const string Folder = "Sprites/Character/";

    // One pixel of the part drawings in world units: the head (130 px) is 1.45 units wide.
    const float Px = 1.45f / 130f;

    static Sprite Part(string name, float w, float h, float pivotX = 0.5f, float pivotY = 0.5f) =>
        new(Folder + name, new Vector2(w * Px, h * Px), new Vector2(pivotX, pivotY));

    public static readonly Sprite Leg = Part("leg", 40, 90, 0.5f, 0.97f);
    public static readonly Sprite Arm = Part("arm", 40, 100, 0.5f, 0.95f);
    public static readonly Sprite Body = Part("body", 90, 80, 0.5f, 0.05f);
    public static readonly Sprite Trim = Part("trim", 90, 80, 0.5f, 0.05f);
    public static readonly Sprite Head = Part("head", 130, 120);
    public static readonly Sprite HairBack = Part("hair_back", 150, 140);
    public static readonly Sprite HairFront = Part("hair_front", 150, 140);
    public static readonly Sprite Halo = Part("halo", 80, 30);
    public static readonly Sprite Wing = Part("wing", 80, 90, 0.95f, 0.7f);
    public static readonly Sprite Bow = Part("acc_bow", 70, 40);
    public static readonly Sprite CatEars = Part("acc_cat_ears", 150, 60);
    public static readonly Sprite BunnyEars = Part("acc_bunny_ears", 120, 100, 0.5f, 0.1f);
    public static readonly Sprite Crown = Part("acc_crown", 70, 50);
    public static readonly Sprite Flower = Part("acc_flower", 50, 50);

    /// <summary>
    /// Something worn over a part of the rig: where its picture sits and in which drawing order;
    /// a mirrored one is worn twice, as placed and mirrored on the other side.
    /// </summary>
    public sealed record Wearable(Sprite Sprite, Vector3 Position, int Order, float Rotation = 0f, bool Mirrored = false);

    static Wearable Hat(string name, float w, float h, float x, float y, float rotation = 0f, int order = 8, float pivotY = 0f) =>
        new(Part("Outfits/" + name, w, h, 0.5f, pivotY), new Vector3(x, y, 0), order, rotation);

    /// <summary>Headwear, placed on the head (its origin at the neck); drawn over the front hair.</summary>
    public static readonly IReadOnlyDictionary<string, Wearable> Hats = new Dictionary<string, Wearable>(StringComparer.Ordinal)
    {
        ["hat_chef"] = Hat("hat_chef", 100, 86, 0, 1.0f),
        ["hat_sailor"] = Hat("hat_sailor", 118, 52, 0.06f, 1.12f, -8f),
        ["hat_witch"] = Hat("hat_witch", 124, 90, 0.04f, 0.94f, -6f),
        ["hat_sun"] = Hat("hat_sun", 186, 70, 0, 1.0f, 0f, 8, 0.2f),
        ["hat_headband"] = Hat("hat_headband", 150, 40, 0, 1.0f, 0f, 8, 0.5f),
        ["hat_ninja"] = Hat("hat_ninja", 176, 56, 0.08f, 1.02f, 0f, 8, 0.5f),
        ["hat_helmet"] = Hat("hat_helmet", 180, 176, 0, FaceCentreY + 0.02f, 0f, 9, 0.5f),
        ["hat_bandana"] = Hat("hat_bandana", 156, 74, 0, 1.0f),
        ["hat_beret"] = Hat("hat_beret", 118, 56, 0.12f, 1.14f, -12f),
        ["hat_turban"] = Hat("hat_turban", 146, 80, 0, 0.98f),
        ["hat_headset"] = Hat("hat_headset", 170, 120, 0, FaceCentreY + 0.08f, 0f, 8, 0.5f),
        ["hat_explorer"] = Hat("hat_explorer", 158, 78, 0, 0.96f),
        ["hat_detective"] = Hat("hat_detective", 150, 76, 0, 0.98f),
        ["hat_pilot"] = Hat("hat_pilot", 148, 88, 0, 0.92f),
        ["hat_pirate"] = Hat("hat_pirate", 164, 74, 0, 0.96f),
        ["hat_pumpkin"] = Hat("hat_pumpkin", 120, 80, 0.04f, 1.04f, -6f),
        ["hat_earmuffs"] = Hat("hat_earmuffs", 176, 96, 0, FaceCentreY + 0.22f, 0f, 8, 0.5f),
        ["hat_cadet"] = Hat("hat_cadet", 140, 88, 0, 0.92f),
        ["hat_kerchief"] = Hat("hat_kerchief", 156, 66, 0, 1.0f),
        ["hat_gardener"] = Hat("hat_gardener", 182, 74, 0, 0.94f, 0f, 8, 0.2f),
        ["hat_tiara"] = Hat("hat_tiara", 90, 52, 0, 1.1f),
        ["hat_strawberry"] = Hat("hat_strawberry", 122, 85, 0, 0.98f),
        ["hat_batclip"] = Hat("hat_batclip", 84, 44, 0.5f, 1.2f, -14f, 8, 0.5f),
        // A hood frames the head: behind the face and the front hair, over the back hair.
        ["hat_hood"] = Hat("hat_hood", 162, 150, 0, FaceCentreY + 0.0f, 0f, -1, 0.5f),
        ["hat_headdress"] = Hat("hat_headdress", 150, 50, 0, 1.08f, 0f, 8, 0.3f),
        ["hat_cheer"] = Hat("hat_cheer", 92, 60, 0, 1.22f, 0f, 8, 0.3f),
    };

    static Wearable HairPart(string name, float w, float h, float x, float y, float pivotX = 0.5f, float pivotY = 0.5f,
        float rotation = 0f, bool mirrored = false) =>
        new(new Sprite(Folder + "Hair/" + name, new Vector2(w * Px, h * Px), new Vector2(pivotX, pivotY)), new Vector3(x, y, 0), -3, rotation, mirrored);

    /// <summary>
    /// Hair beyond the plain cut, in the hair's colour, on the head behind the back hair. A pair
    /// (twintails, plaits) is one side drawn twice, so each picture stays narrow as the head sways.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Wearable> HairStyles = new Dictionary<string, Wearable>(StringComparer.Ordinal)
    {
        ["twintails"] = HairPart("hair_twintail", 60, 148, -87 * Px, FaceCentreY + 0.05f, 0.5f, 0.643f, mirrored: true),
        ["bun"] = HairPart("hair_bun", 70, 56, 0, 1.16f, 0.5f, 0f),
        ["ponytail"] = HairPart("hair_ponytail", 86, 124, 0.4f, 1.06f, 0.2f, 0.95f, 16f),
        ["long"] = HairPart("hair_long", 150, 150, 0, FaceCentreY - 0.62f, 0.5f, 0.5f),
        // Plaits hang from behind the side locks, clear of the arms.
        ["braids"] = HairPart("hair_braid", 50, 114, -0.72f, FaceCentreY - 0.15f, 0.5f, 1f, -4f, mirrored: true),
        ["braid"] = HairPart("hair_braid", 60, 138, 0.7f, FaceCentreY - 0.15f, 0.5f, 1f),
    };

    /// <summary>Things worn over the face (a mask, glasses), in the face drawing's frame; drawn under the front hair.</summary>
    public static readonly IReadOnlyDictionary<string, Wearable> FaceWear = new Dictionary<string, Wearable>(StringComparer.Ordinal)
    {
        ["face_mask"] = new(Part("Outfits/face_mask", 130, 120), new Vector3(0, FaceCentreY, 0), 6),
        ["face_eyepatch"] = new(Part("Outfits/face_eyepatch", 130, 120), new Vector3(0, FaceCentreY, 0), 6),
        ["face_sunglasses"] = new(Part("Outfits/face_sunglasses", 130, 120), new Vector3(0, FaceCentreY, 0), 6),
        ["face_monocle"] = new(Part("Outfits/face_monocle", 130, 120), new Vector3(0, FaceCentreY, 0), 6),
    };

    /// <summary>Outfit pieces over the dress, in the dress drawing's frame; an outfit takes the place of the plain collar.</summary>
    public static readonly IReadOnlyDictionary<string, Sprite> Outfits = OutfitParts(
        "out_apron", "out_sailor", "out_obi", "out_sash", "out_collar_high", "out_jersey", "out_suit", "out_blazer",
        "out_stars", "out_frills", "out_belt", "out_scarf", "out_overalls", "out_lightning", "out_lace", "out_fur",
        "out_robe", "out_coat", "out_hoodie", "out_swim", "out_cheer", "out_gold", "out_cape");

    static IReadOnlyDictionary<string, Sprite> OutfitParts(params string[] names)
    {
        var d = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var n in names) d[n] = Part("Outfits/" + n, 90, 80, 0.5f, 0.05f);
        return d;
    }

    public static readonly Sprite FaceNormal = Part("face_normal", 130, 120);
    public static readonly Sprite FaceBlink = Part("face_blink", 130, 120);
    public static readonly Sprite FaceHappy = Part("face_happy", 130, 120);
    public static readonly Sprite FaceSurprised = Part("face_surprised", 130, 120);
    public static readonly Sprite FaceHurt = Part("face_hurt", 130, 120);
    public static readonly Sprite FaceDetermined = Part("face_determined", 130, 120);

    // Pets: 100 px of a pet body are 0.8 units.
    const float PetPx = 0.8f / 100f;

    static Sprite PetPart(string name, float w, float h, float pivotX = 0.5f, float pivotY = 0.5f) =>
        new(Folder + "Pets/" + name, new Vector2(w * PetPx, h * PetPx), new Vector2(pivotX, pivotY));

    public static readonly Sprite PetBody = PetPart("pet_body", 100, 90, 0.5f, 0.03f);
    public static readonly Sprite PetFace = PetPart("pet_face", 100, 90, 0.5f, 0.03f);
    public static readonly Sprite PetFaceJoy = PetPart("pet_face_joy", 100, 90, 0.5f, 0.03f);
    public static readonly Sprite PetCatEars = PetPart("pet_ears_cat", 100, 40, 0.5f, 0f);
    public static readonly Sprite PetBunnyEars = PetPart("pet_ears_bunny", 100, 70, 0.5f, 0f);
    public static readonly Sprite PetTuft = PetPart("pet_tuft", 60, 40, 0.5f, 0f);
    public static readonly Sprite PetBeak = PetPart("pet_beak", 30, 20);
    public static readonly Sprite PetWing = PetPart("pet_wing", 40, 40, 0.9f, 0.6f);
    public static readonly Sprite PetEarsFloppy = PetPart("pet_ears_floppy", 120, 60, 0.5f, 0.5f);
    public static readonly Sprite PetEarsRound = PetPart("pet_ears_round", 100, 36, 0.5f, 0f);
    public static readonly Sprite PetEarsFox = PetPart("pet_ears_fox", 110, 56, 0.5f, 0f);
    public static readonly Sprite PetHorns = PetPart("pet_horns", 90, 40, 0.5f, 0f);
    public static readonly Sprite PetTailCat = PetPart("pet_tail_cat", 40, 60, 0.1f, 0.1f);
    public static readonly Sprite PetTailFox = PetPart("pet_tail_fox", 56, 60, 0.1f, 0.15f);
    public static readonly Sprite PetTailDragon = PetPart("pet_tail_dragon", 50, 44, 0.1f, 0.2f);
    public static readonly Sprite PetBelly = PetPart("pet_belly", 100, 90, 0.5f, 0.03f);
    public static readonly Sprite PetPatches = PetPart("pet_patches", 100, 90, 0.5f, 0.03f);
    public static readonly Sprite PetSpot = PetPart("pet_spot", 100, 90, 0.5f, 0.03f);
    public static readonly Sprite PetWhiskers = PetPart("pet_whiskers", 100, 90, 0.5f, 0.03f);
    public static readonly Sprite PetCheeks = PetPart("pet_cheeks", 100, 90, 0.5f, 0.03f);
    public static readonly Sprite PetSnout = PetPart("pet_snout", 100, 90, 0.5f, 0.03f);

    // Rest pose of the rig, feet at the origin.
    public static readonly Vector3 HeadRest = new(0, 1.18f, 0);
    public static readonly Vector3 ArmLRest = new(-0.36f, 1.13f, 0);
    public static readonly Vector3 ArmRRest = new(0.36f, 1.13f, 0);
    public static readonly Vector3 LegLRest = new(-0.14f, 0.56f, 0);
    public static readonly Vector3 LegRRest = new(0.14f, 0.56f, 0);
    public const float ArmLRestAngle = -10f;
    public const float ArmRRestAngle = 10f;

    /// <summary>Where the head drawings' centre sits above the neck.</summary>
    public static readonly Vector3 FaceCentre = new(0, FaceCentreY, 0);
    public const float FaceCentreY = 0.67f;
    /// <summary>The hair frame sits 12 px lower than the head frame.</summary>
    public static readonly Vector3 HairCentre = new(0, 0.67f - 12 * Px, 0);
}
