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

    // Rest pose of the rig, feet at the origin.
    public static readonly Vector3 HeadRest = new(0, 1.18f, 0);
    public static readonly Vector3 ArmLRest = new(-0.36f, 1.13f, 0);
    public static readonly Vector3 ArmRRest = new(0.36f, 1.13f, 0);
    public static readonly Vector3 LegLRest = new(-0.14f, 0.56f, 0);
    public static readonly Vector3 LegRRest = new(0.14f, 0.56f, 0);
    public const float ArmLRestAngle = -10f;
    public const float ArmRRestAngle = 10f;

    /// <summary>Where the head drawings' centre sits above the neck.</summary>
    public static readonly Vector3 FaceCentre = new(0, 0.67f, 0);
    /// <summary>The hair frame sits 12 px lower than the head frame.</summary>
    public static readonly Vector3 HairCentre = new(0, 0.67f - 12 * Px, 0);
}
