using System.Numerics;
using Tofu.Engine;
using Tofu.Game;
using Tofu.Game.UI;

namespace Tofu.Desktop;

/// <summary>
/// Sheets of every collectible's look, to look each one over in a screenshot: the icons of one
/// category with their names ("avatars", "pets", "backgrounds", "stackobjects"), every secret
/// item's icon beside its silhouette ("secrets"), and the models as the round shows them: every
/// avatar with her idle motion ("models"), every pet and every block variant ("petsandblocks").
/// </summary>
public static class CollectionGallery
{
    public static readonly string[] Pages = { "avatars", "pets", "backgrounds", "stackobjects", "secrets", "models", "petsandblocks" };

    static readonly Color Ink = new(0.29f, 0.23f, 0.33f);
    static readonly Color Sky = Color.FromBytes(0xDF, 0xF1, 0xFB);

    public static void Register(string page)
    {
        SceneManager.Register(GalleryScene.Name, _ => Build(page));
    }

    static void Build(string page)
    {
        var rows = TofuTemplates.AvatarTable();
        var camGo = new GameObject("WorldCamera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 6.67f;
        cam.backgroundColor = Sky;
        cam.cullingLayers.Add("Background");
        cam.cullingLayers.Add("Default");
        cam.cullingLayers.Add("Foreground");
        camGo.Transform.Position = new Vector3(0, 0, -10);

        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasFitter>().canvas = canvas;
        var root = canvas.RectTransform;
        GameUI.Label(root.Transform, "Title", "Collection · " + page, 34, Ink, new Vector2(700, 56), new Vector2(0, -40), anchor: new Vector2(0.5f, 1f));

        switch (page)
        {
            case "models":
                // Six rows of six, each with room for the tallest hat, and twintails clear of a plain neighbour.
                cam.orthographicSize = 11.6f;
                Models(rows, AvatarCategory.Avatar, 6, 2.1f, 3.5f);
                break;
            case "petsandblocks":
                PetsAndBlocks(rows, root);
                break;
            case "secrets":
                var secrets = rows.FindAll(r => r.silhouette);
                var cells = new List<(Sprite, string)>();
                foreach (var r in secrets)
                {
                    cells.Add((CollectibleArt.Of(r).Icon, r.name));
                    cells.Add((CollectibleArt.Of(r).Silhouette, "？？？"));
                }
                Grid(root, cells, 4, 150);
                break;
            default:
                var category = page switch
                {
                    "pets" => AvatarCategory.Pet,
                    "backgrounds" => AvatarCategory.Background,
                    "stackobjects" => AvatarCategory.StackObject,
                    _ => AvatarCategory.Avatar,
                };
                var list = new List<(Sprite, string)>();
                foreach (var r in rows)
                    if (r.Category == category) list.Add((CollectibleArt.Of(r).Icon, r.name));
                Grid(root, list, list.Count > 20 ? 6 : 4, list.Count > 20 ? 112 : 150);
                break;
        }
    }

    static void Grid(RectTransform root, List<(Sprite icon, string name)> cells, int columns, float iconSize)
    {
        float cellW = 740f / columns, cellH = iconSize + 40;
        for (int i = 0; i < cells.Count; i++)
        {
            int col = i % columns, row = i / columns;
            var pos = new Vector2(-370 + cellW * (col + 0.5f), -100 - cellH * row);
            var card = GameUI.Panel(root.Transform, "Cell" + i, new Vector2(cellW - 8, cellH - 6), pos - new Vector2(0, cellH * 0.5f), new Color(1, 1, 1, 0.92f), new Vector2(0.5f, 1f));
            GameUI.Picture(card.Transform, "Icon", cells[i].icon, new Vector2(iconSize, iconSize), new Vector2(0, 16));
            var label = GameUI.Label(card.Transform, "Name", cells[i].name, 17, Ink, new Vector2(cellW - 10, 30), new Vector2(0, -cellH * 0.5f + 20));
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
        }
    }

    /// <summary>Each model of the category standing in a grid, as worn in the round.</summary>
    static void Models(List<AvatarData> rows, AvatarCategory category, int columns, float dx, float dy)
    {
        CharacterTemplates.RegisterAll();
        int i = 0;
        foreach (var r in rows)
        {
            if (r.Category != category) continue;
            var look = CollectibleArt.Of(r);
            var prefab = look.ModelPath is null ? null : Resources.LoadPrefab(look.ModelPath);
            if (prefab is null) continue;
            int col = i % columns, row = i / columns;
            var at = new Vector3(-dx * (columns - 1) * 0.5f + dx * col, 6.7f - dy * row, 0);
            Instantiation.Instantiate(prefab, at);
            i++;
        }
    }

    // The canvas is 1334 units high and the sheet's camera 13.34 world units: 100 units to one.
    const float CanvasPerUnit = 100f;

    /// <summary>Every pet, two rows of four, and every block variant of every stack object, each named under it.</summary>
    static void PetsAndBlocks(List<AvatarData> rows, RectTransform root)
    {
        CharacterTemplates.RegisterAll();
        TofuTemplates.RegisterTemplates();
        int i = 0;
        foreach (var r in rows)
        {
            if (r.Category != AvatarCategory.Pet || CollectibleArt.Of(r).ModelPath is not { } path) continue;
            if (Resources.LoadPrefab(path) is not { } prefab) continue;
            var at = new Vector3(-2.7f + 1.8f * (i % 4), 4.75f - 1.55f * (i / 4), 0);
            Instantiation.Instantiate(prefab, at);
            NameUnder(root, "PetName" + i, r.name, at, 170);
            i++;
        }
        i = 0;
        // A block left of its parent's centre line slides onto it, so the sheet's blocks all stand right of theirs.
        var shelf = new GameObject("Blocks");
        shelf.Transform.Position = new Vector3(-3f, 1.45f, 0);
        foreach (var r in rows)
        {
            if (r.Category != AvatarCategory.StackObject) continue;
            var variants = TofuTemplates.GetTofuPrefabList(r);
            for (int v = 0; v < variants.Count; v++)
            {
                var local = new Vector3(1.5f * (i % 5), -1.62f * (i / 5), 0);
                var block = Instantiation.Instantiate(variants[v], shelf.Transform, local)!;
                block.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
                // Hold them where they are put: no board, no motion.
                if (block.GetComponent<Rigidbody2D>() is { } rb) rb.Simulated = false;
                if (block.Transform.Find("Board") is { } board) board.GameObject.SetActive(false);
                NameUnder(root, "BlockName" + i, variants.Count > 1 ? r.name + " " + (v + 1) : r.name, shelf.Transform.Position + local, 146);
                i++;
            }
        }
    }

    /// <summary>A small label just under a model standing at that world point.</summary>
    static void NameUnder(RectTransform root, string name, string text, Vector3 feet, float width)
    {
        var label = GameUI.Label(root.Transform, name, text, 15, Ink, new Vector2(width, 24),
            new Vector2(feet.X * CanvasPerUnit, feet.Y * CanvasPerUnit - 16));
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
    }
}
