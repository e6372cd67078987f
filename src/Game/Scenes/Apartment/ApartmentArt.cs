using System.Numerics;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The apartment's pictures: each room's furnished interior, the building's entrance and roof, the
/// street, the scaffold of the room being built, the coin bag and the blocks of the pile in the
/// look of the worn stack object. Registers the room templates "ApartmentRooms/" + name.
/// </summary>
public static class ApartmentArt
{
    public const string RoomsFolder = "ApartmentRooms/";
    const string Folder = "Sprites/Apartment/";
    // One pixel of the drawings in world units.
    const float Px = 0.01f;

    public const float RoomWidth = 10.4f;
    public const float RoomHeight = 4.36f;

    static Sprite S(string name, float w, float h, float pivotX = 0.5f, float pivotY = 0.5f) =>
        new(Folder + name, new Vector2(w * Px, h * Px), new Vector2(pivotX, pivotY));

    public static readonly Sprite Entrance = S("entrance", 1040, 200, 0.5f, 0f);
    public static readonly Sprite Roof = S("roof", 1120, 170, 0.5f, 0f);
    public static readonly Sprite Street = S("street", 3200, 1900, 0.5f, 1f);
    public static readonly Sprite Scaffold = new(Folder + "scaffold", new Vector2(9.6f, 6.3f), new Vector2(0.5f, 1f)) { Border = new Vector4(0.5f, 0.45f, 0.5f, 0.45f) };
    public static readonly Sprite Sign = S("sign", 300, 120, 0.5f, 0f);
    public static readonly Sprite CoinBubble = S("coin_bubble", 110, 110);
    public static readonly Sprite Cloud = S("cloud", 360, 160);
    public static readonly Sprite Balloon = S("balloon", 160, 240);
    public static readonly Sprite Birds = S("birds", 220, 100);
    public static readonly Sprite Sun = S("sun", 240, 240);
    public static readonly Sprite Tree = S("tree", 260, 420, 0.5f, 0f);
    public static readonly Sprite House = S("house", 520, 560, 0.5f, 0f);
    public static readonly Sprite CoinBag = new(Folder + "coin_bag", new Vector2(1.3f, 1.3f));
    public static readonly Sprite CoinPile = new(Folder + "coin_pile", new Vector2(2.6f, 1.6f));
    public static readonly Sprite BuildingSide = S("building_side", 40, 436, 0.5f, 0f);

    /// <summary>The room drawings, one per row of the table (a room the art does not know gets the first).</summary>
    public static readonly IReadOnlyList<string> RoomNames = new[] { "Room_01", "Room_02", "Room_03", "Room_04", "Room_05", "Room_06" };

    /// <summary>Where each room's resident stands, from the room's foot in its middle.</summary>
    static readonly Dictionary<string, Vector3> residentPlaces = new(StringComparer.Ordinal)
    {
        ["Room_01"] = new(1.9f, 0.32f, 0f),
        ["Room_02"] = new(-0.6f, 0.32f, 0f),
        ["Room_03"] = new(2.3f, 0.32f, 0f),
        ["Room_04"] = new(-1.4f, 0.32f, 0f),
        ["Room_05"] = new(0.9f, 0.32f, 0f),
        ["Room_06"] = new(-0.2f, 0.55f, 0f),
    };

    public static Sprite RoomSprite(string name) => S("room_" + name.ToLowerInvariant(), 1040, 436, 0.5f, 0f);

    public static Vector3 ResidentPlace(string name) =>
        residentPlaces.TryGetValue(name, out var p) ? p : new Vector3(1.5f, 0.32f, 0f);

    static readonly Dictionary<int, Sprite> tofuSprites = new();

    /// <summary>
    /// The pile's block in the look of stack object <paramref name="stackObjectId"/> ("ApartmentTofus/" +
    /// its name): the round's block, tint, marks and face, small. An id the table lacks looks like the first block.
    /// </summary>
    public static Sprite ApartmentTofuSprite(int stackObjectId)
    {
        if (tofuSprites.TryGetValue(stackObjectId, out var sprite)) return sprite;
        var row = Collectibles.Find(stackObjectId);
        if (row is null || row.Category != AvatarCategory.StackObject) row = Collectibles.Find(Const.DefaultStackObjectId);
        string name = row?.prefabName ?? "tofu_silken";
        if (!TofuArt.StackObjects.TryGetValue(name, out var variants) || variants.Length == 0) variants = TofuArt.StackObjects["tofu_silken"];
        var look = variants[0];
        // Laid out in the block's own 240 × 200 frame: layers are placed in the sprite's unit square.
        var layers = new List<SpriteLayer>(6)
        {
            Layer(TofuArt.Body, look.tint),
        };
        foreach (var deco in look.decos) layers.Add(Layer(TofuArt.Deco(deco), Color.White));
        layers.Add(new SpriteLayer(TofuArt.FaceNormal.ResourcePath, new Vector2(0.5f, 0.41f), new Vector2(0.5f, 0.32f), new Vector2(0.5f, 0.5f), 0f, Color.White));
        layers.Add(Layer(TofuArt.Shine, Color.White));
        sprite = new Sprite(AvatarData.ApartmentTofusFolder + name, new Vector2(0.85f, 0.708f), new Vector2(0.5f, 0f), name) { Layers = layers };
        tofuSprites[stackObjectId] = sprite;
        return sprite;
    }

    static SpriteLayer Layer(Sprite s, Color tint) => new(s.ResourcePath, new Vector2(0.5f, 0f), Vector2.One, new Vector2(0.5f, 0f), 0f, tint);

    public static void Reset() => tofuSprites.Clear();
}
