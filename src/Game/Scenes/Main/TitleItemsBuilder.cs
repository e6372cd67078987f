using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The title's rocket and shield items: a butter-yellow tile with the item, its name and the video
/// mark while it is offered, a mint tile with a tick once it waits for the next round.
/// </summary>
public static class TitleItemsBuilder
{
    const string SpriteFolder = "Sprites/Title/";

    public static readonly Vector2 ItemSize = new(128f, 150f);
    public static readonly Sprite RocketSprite = new(SpriteFolder + "item_rocket", new Vector2(1.2f, 1.2f));
    public static readonly Sprite ShieldSprite = new(SpriteFolder + "item_shield", new Vector2(1.2f, 1.2f));
    public static readonly Sprite ReadySprite = new(SpriteFolder + "badge_ready", new Vector2(0.64f, 0.64f));

    /// <summary>One item, hidden until the title decides whether to offer it.</summary>
    public static AdItemButton Build(Transform parent, string name, Sprite art, int nameWordId)
    {
        var root = GameUI.CreateRect(parent, name, ItemSize, Vector2.Zero);
        var item = root.GameObject.AddComponent<AdItemButton>();
        string itemName = UiWords.GetWordUI(nameWordId);

        // The offer: the click listener comes when the title sets the item up.
        var offer = GameUI.ButtonTile(root.Transform, "Offer", ItemSize, Vector2.Zero, Palette.Butter, null);
        var offerRect = offer.RectTransform;
        Face(offerRect.Transform, art, itemName);
        GameUI.Picture(offerRect.Transform, "Video", GameUI.Icon("video"), new Vector2(56f, 56f),
            new Vector2(ItemSize.X * 0.5f - 14f, ItemSize.Y * 0.5f - 12f));
        item.button = offer;

        // Ready: read, not pressed, so a tap on it still starts the round behind it.
        var ready = GameUI.Panel(root.Transform, "Ready", ItemSize, Vector2.Zero, Palette.Mint);
        ready.sprite = GameUI.ButtonSprite;
        ready.raycastTarget = false;
        var readyRect = ready.RectTransform;
        Face(readyRect.Transform, art, UiWords.GetWordUI(UiWords.ItemReady));
        GameUI.Picture(readyRect.Transform, "Tick", ReadySprite, new Vector2(52f, 52f),
            new Vector2(ItemSize.X * 0.5f - 12f, ItemSize.Y * 0.5f - 12f));
        item.enabledObject = readyRect.GameObject;

        offerRect.GameObject.SetActive(false);
        readyRect.GameObject.SetActive(false);
        return item;
    }

    static void Face(Transform tile, Sprite art, string label)
    {
        GameUI.Picture(tile, "Item", art, new Vector2(92f, 92f), new Vector2(0f, 22f));
        GameUI.Label(tile, "Label", label, 24f, Palette.Ink, new Vector2(ItemSize.X - 12f, 36f), new Vector2(0f, -44f));
    }
}
