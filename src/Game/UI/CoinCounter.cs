using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game.UI;

/// <summary>The coin count on its pill, as every screen with coins shows it: the coin, and the number counting to each new count.</summary>
public static class CoinCounter
{
    /// <summary>Puts the coin and the counting number on <paramref name="panel"/> (a pill of <see cref="MainLayout.CoinPanelSize"/>).</summary>
    public static TextWithCountUpInt Build(Transform panel)
    {
        GameUI.Picture(panel, "Coin", MainSceneBuilder.CoinSprite, new Vector2(56f, 56f), new Vector2(-85f, 2f));
        var rect = GameUI.CreateRect(panel, "CoinText", new Vector2(160f, 70f), new Vector2(25f, 0f));
        var text = rect.GameObject.AddComponent<TextWithCountUpInt>();
        text.text = "0";
        text.fontSize = 40f;
        text.color = Palette.Ink;
        text.alignment = TextAnchor.MiddleRight;
        text.fontStyle = FontStyle.Bold;
        text.raycastTarget = false;
        return text;
    }
}
