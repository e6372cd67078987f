using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game.UI;

/// <summary>A rounded track with a coloured fill that grows from the left: progress toward a goal.</summary>
public static class ProgressGauge
{
    public static readonly Color TrackColor = new(0.91f, 0.88f, 0.93f, 1f);

    /// <summary>The track (the panel to show or hide) and its gauge, which fills 0 to 1.</summary>
    public static (Image panel, GaugeImage gauge) Create(Transform parent, string name, Vector2 size, Vector2 position, Color fill)
    {
        var track = GameUI.CreateRect(parent, name, size, position);
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.sprite = GameUI.Pill(size.Y);
        trackImage.type = ImageType.Sliced;
        trackImage.color = TrackColor;
        trackImage.raycastTarget = false;
        var bar = GameUI.CreateRect(track.Transform, "Fill", size, Vector2.Zero);
        var barImage = bar.GameObject.AddComponent<Image>();
        barImage.sprite = GameUI.Pill(size.Y);
        barImage.type = ImageType.Filled;
        barImage.fillMethod = FillMethod.Horizontal;
        barImage.color = fill;
        barImage.raycastTarget = false;
        barImage.FillAmount = 0f;
        var gauge = track.GameObject.AddComponent<GaugeImage>();
        gauge.gauge = barImage;
        return (trackImage, gauge);
    }
}
