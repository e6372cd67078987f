using System.Numerics;
using Tofu.Engine;
using static Tofu.Game.AvatarModels;

namespace Tofu.Game;

/// <summary>What one collectible looks like, by name: its models in the round, its icon and its silhouette.</summary>
/// <param name="ModelPath">The template worn in the round: "Avatars/", "Backgrounds/", "Pets/" + name, or a stack object's first block "Tofus/" + name + "/Tofu_1"; null for no pet.</param>
/// <param name="TablePath">A background's table ("Tables/" + name); null for the other categories.</param>
/// <param name="IconPath">The icon template: "AvatarIcons/", "BackgroundIcons/", "PetIcons/" or "StackObjectIcons/" + name.</param>
/// <param name="Icon">The icon picture, one unit square.</param>
/// <param name="Silhouette">The icon as one opaque black shape, for a secret item not yet owned.</param>
public sealed record CollectibleLook(int Id, AvatarCategory Category, string PrefabName, string? ModelPath, string? TablePath,
    string IconPath, Sprite Icon, Sprite Silhouette);

/// <summary>
/// The one place screens and dialogs find a collectible's pictures. Icons are the worn model's own
/// parts flattened into one picture (a bust of the avatar, the whole pet, the block, a window on
/// the scenery), so they always match the round; each is rasterised once, when first shown.
/// </summary>
public static class CollectibleArt
{
    public const string AvatarIconsFolder = "AvatarIcons/";
    public const string BackgroundIconsFolder = "BackgroundIcons/";
    public const string PetIconsFolder = "PetIcons/";
    public const string StackObjectIconsFolder = "StackObjectIcons/";

    /// <summary>A secret item is drawn opaque black until it is owned.</summary>
    public static readonly Color SilhouetteColor = Color.Black;

    /// <summary>The picture of wearing no pet.</summary>
    public static readonly Sprite NoPet = new("Sprites/Collectibles/no_pet", Vector2.One);

    // The part of each model an icon shows, in the model's own units: centre and side of a square.
    static readonly (Vector2 centre, float side) AvatarBox = (new Vector2(0f, 2.08f), 2.45f);
    static readonly (Vector2 centre, float side) PetBox = (new Vector2(0.06f, 0.5f), 1.42f);
    static readonly (Vector2 centre, float side) BlockBox = (new Vector2(0f, 1.05f), 2.7f);
    static readonly (Vector2 centre, float side) SceneryBox = (new Vector2(0f, -2.6f), 9.6f);

    static readonly Dictionary<string, CollectibleLook> looks = new(StringComparer.Ordinal);

    /// <summary>The look of the collectible with that id; null when the table has no such row.</summary>
    public static CollectibleLook? Find(int id)
    {
        foreach (var row in TofuTemplates.AvatarTable())
            if (row.id == id) return Of(row);
        return null;
    }

    /// <summary>The look of a row of the collectibles table (made once per row and kept).</summary>
    public static CollectibleLook Of(AvatarData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        string key = row.category + "/" + row.prefabName;
        if (looks.TryGetValue(key, out var look)) return look;
        var icon = IconOf(row);
        // A scenery's silhouette is its skyline: the sky would black out the whole square.
        var shape = row.Category == AvatarCategory.Background
            ? new Sprite(icon.ResourcePath + "#skyline", icon.WorldSize, name: icon.Name) { Layers = WithoutSky(icon.Layers!, row.prefabName) }
            : icon;
        look = new CollectibleLook(row.id, row.Category, row.prefabName, ModelPathOf(row),
            row.Category == AvatarCategory.Background ? SceneryTemplates.TablesFolder + row.prefabName : null,
            IconFolder(row.Category) + row.prefabName, icon, shape.AsSilhouette(SilhouetteColor));
        looks[key] = look;
        return look;
    }

    /// <summary>The icon, or its silhouette for a secret item the record does not own.</summary>
    public static Sprite IconFor(AvatarData row, bool owned) =>
        row.silhouette && !owned ? Of(row).Silhouette : Of(row).Icon;

    /// <summary>Icon folder of a category: "AvatarIcons/", "BackgroundIcons/", "PetIcons/", "StackObjectIcons/"; empty for none.</summary>
    public static string IconFolder(AvatarCategory category) => category switch
    {
        AvatarCategory.Avatar => AvatarIconsFolder,
        AvatarCategory.Background => BackgroundIconsFolder,
        AvatarCategory.Pet => PetIconsFolder,
        AvatarCategory.StackObject => StackObjectIconsFolder,
        _ => "",
    };

    /// <summary>
    /// Registers the icon template of every row ("AvatarIcons/" + name and so on): an interface
    /// object, 100 × 100, with the icon as its image. Safe to call again.
    /// </summary>
    public static void RegisterIconTemplates()
    {
        foreach (var row in TofuTemplates.AvatarTable())
        {
            if (row.Category == AvatarCategory.None || string.IsNullOrEmpty(row.prefabName)) continue;
            var look = Of(row);
            if (Resources.HasPrefab(look.IconPath)) continue;
            Resources.RegisterPrefab(look.IconPath, () => BuildIcon(look));
        }
    }

    static GameObject BuildIcon(CollectibleLook look)
    {
        var go = new GameObject(look.PrefabName);
        var rt = go.GetRectTransform();
        rt.sizeDelta = new Vector2(100, 100);
        var image = go.AddComponent<Image>();
        image.sprite = look.Icon;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return go;
    }

    static string? ModelPathOf(AvatarData row) => row.Category switch
    {
        AvatarCategory.Avatar => CharacterTemplates.AvatarFolder + row.prefabName,
        AvatarCategory.Background => SceneryTemplates.BackgroundsFolder + row.prefabName,
        AvatarCategory.Pet when row.id != Const.DefaultPetId => CharacterTemplates.PetFolder + row.prefabName,
        AvatarCategory.StackObject => TofuTemplates.TofusFolder + row.prefabName + "/Tofu_1",
        _ => null,
    };

    static Sprite IconOf(AvatarData row)
    {
        string name = "Collectibles/" + IconFolder(row.Category) + row.prefabName;
        var layers = new List<SpriteLayer>(24);
        switch (row.Category)
        {
            case AvatarCategory.Avatar:
                AddRig(layers, AvatarParts(AvatarStyles.Avatar(row.prefabName)), AvatarBox);
                break;
            case AvatarCategory.Pet when row.id == Const.DefaultPetId:
                layers.Add(SpriteLayer.Whole(NoPet));
                break;
            case AvatarCategory.Pet:
                AddRig(layers, PetParts(AvatarStyles.Pet(row.prefabName)), PetBox);
                break;
            case AvatarCategory.StackObject:
                AddBlock(layers, row.prefabName);
                break;
            case AvatarCategory.Background:
                AddScenery(layers, row.prefabName);
                break;
        }
        if (layers.Count == 0) layers.Add(SpriteLayer.Whole(NoPet));
        return new Sprite(name, Vector2.One, name: row.prefabName) { Layers = layers };
    }

    static List<SpriteLayer> WithoutSky(IReadOnlyList<SpriteLayer> layers, string prefabName)
    {
        var sky = SceneryCatalogue.FindBackground(prefabName)?.Layers.FirstOrDefault(l => l.Tint == SceneryTintGroup.Sky)?.Sprite.ResourcePath;
        var kept = new List<SpriteLayer>(layers.Count);
        foreach (var l in layers)
            if (l.ResourcePath != sky) kept.Add(l);
        return kept;
    }

    static SpriteLayer Layer(Sprite sprite, Vector2 position, Color tint, (Vector2 centre, float side) box, float rotation = 0f, float sx = 1f, float sy = 1f)
    {
        // A negative scale (a mirrored part) gives a negative size: the picture turned over about its pivot.
        var size = sprite.WorldSize * new Vector2(sx, sy) / box.side;
        var at = (position - box.centre) / box.side + new Vector2(0.5f, 0.5f);
        return new SpriteLayer(sprite.ResourcePath, at, size, sprite.Pivot, rotation, tint);
    }

    static void AddRig(List<SpriteLayer> layers, List<RigPart> parts, (Vector2 centre, float side) box)
    {
        // Drawing order as the model's sorting group draws it; parts of equal order in the order made.
        var order = new List<int>(parts.Count);
        for (int i = 0; i < parts.Count; i++) order.Add(i);
        order.Sort((a, b) => parts[a].Order != parts[b].Order ? parts[a].Order.CompareTo(parts[b].Order) : a.CompareTo(b));
        foreach (int i in order)
        {
            var p = parts[i];
            var at = NodeOffset(p.Node) + p.Position;
            layers.Add(Layer(p.Sprite, new Vector2(at.X, at.Y), p.Tint, box, p.Rotation, p.ScaleX, p.ScaleY));
        }
    }

    static void AddBlock(List<SpriteLayer> layers, string prefabName)
    {
        if (!TofuArt.StackObjects.TryGetValue(prefabName, out var variants) || variants.Length == 0) variants = TofuArt.StackObjects["tofu_silken"];
        var look = variants[0];
        layers.Add(Layer(TofuArt.Body, Vector2.Zero, look.tint, BlockBox));
        foreach (var deco in look.decos) layers.Add(Layer(TofuArt.Deco(deco), Vector2.Zero, Color.White, BlockBox));
        layers.Add(Layer(TofuArt.FaceNormal, new Vector2(0, 0.82f), Color.White, BlockBox));
        layers.Add(Layer(TofuArt.Shine, Vector2.Zero, Color.White, BlockBox));
    }

    static void AddScenery(List<SpriteLayer> layers, string prefabName)
    {
        var look = SceneryCatalogue.FindBackground(prefabName) ?? SceneryCatalogue.FindBackground(BackgroundTemplates.DefaultBackground);
        if (look is null) return;
        var sorted = new List<SceneryLayer>(look.Layers);
        sorted.Sort((a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        foreach (var l in sorted)
            for (int i = 0; i < Math.Max(1, l.Copies); i++)
                layers.Add(Layer(l.Sprite, l.Position + new Vector2(0, l.RepeatHeight * i), Color.White, SceneryBox));
    }
}
