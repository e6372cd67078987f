using System.Numerics;
using Tofu.Engine;
using Tofu.Game.UI;

namespace Tofu.Game;

/// <summary>
/// The title's campaign button: a golden star tile with the campaign's time left on a pill under
/// it and a badge while a reward is ready. Its holder goes with the title's controls; the button
/// itself shows only while the campaign check says so.
/// </summary>
public static class CampaignButtonBuilder
{
    public static readonly Sprite EventIcon = new("Sprites/Title/icon_event", new Vector2(0.64f, 0.64f));
    public static readonly Vector2 TileSize = new(118f, 118f);
    public static readonly Vector2 TimerSize = new(150f, 40f);

    /// <summary>Builds the holder (placed by the layout) with the button inside; answers the holder.</summary>
    public static RectTransform Build(Transform root, GameManager game)
    {
        var holder = GameUI.CreateRect(root, "CampaignPivot", MainLayout.CampaignSize, Vector2.Zero);
        float top = MainLayout.CampaignSize.Y * 0.5f;
        var button = GameUI.IconButton(holder.Transform, "CampaignButton", EventIcon, TileSize,
            new Vector2(0f, top - TileSize.Y * 0.5f), ButtonStyle.Primary, game.OnTransitionCampaign);
        // The word "event" across the tile's foot, in the player's language.
        var word = GameUI.Label(button.Transform, "EventLabel", UiWords.GetWordUI(UiWords.Event), 20f, Palette.White,
            new Vector2(TileSize.X - 10f, 28f), new Vector2(0f, -TileSize.Y * 0.5f + 20f));
        GameUI.FitWidth(word, TileSize.X - 14f, 13f);

        var timer = Pills.Create(button.Transform, "CampaignTimer", TimerSize, new Vector2(0f, -TileSize.Y * 0.5f - 4f - TimerSize.Y * 0.5f), Palette.Ink);
        game.campaignRemainingText = GameUI.Label(timer.Transform, "CampaignRemainingText", "", 24f, Palette.White,
            TimerSize - new Vector2(12f, 4f), new Vector2(0f, 1f));

        var badge = GameUI.Panel(button.Transform, "CampaignBadge", new Vector2(32f, 32f), new Vector2(46f, 46f), Palette.Butter);
        badge.raycastTarget = false;
        badge.GameObject.SetActive(false);
        game.campaignBadgeObject = badge.GameObject;
        game.campaignButton = button;
        button.GameObject.SetActive(false);
        return holder;
    }
}
