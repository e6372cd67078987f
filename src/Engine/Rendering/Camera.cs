using System.Numerics;

namespace Tofu.Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// An orthographic camera: <see cref="orthographicSize"/> is half the visible height in
/// world units. Screen points are game-screen pixels with the origin at the bottom left.
/// </summary>
public class Camera : Behaviour
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public float depth;

    /// <summary>Sorting layers this camera draws; empty means every layer.</summary>
    public readonly HashSet<string> cullingLayers = new();

    /// <summary>The viewport rectangle in 0..1 of the screen.</summary>
    public Vector4 rect = new(0, 0, 1, 1);

    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            var list = RenderRegistry.Cameras;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.GameObject.Tag == "MainCamera") return c;
                best ??= c;
            }
            return best;
        }
    }

    public float Aspect => PixelWidth / MathF.Max(1f, PixelHeight);
    public float PixelWidth => Screen.Width * rect.Z;
    public float PixelHeight => Screen.Height * rect.W;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => orthographicSize * 2f / MathF.Max(1f, PixelHeight);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        float upp = UnitsPerPixel;
        float x = (world.X - c.X) / upp + PixelWidth * 0.5f + Screen.Width * rect.X;
        float y = (world.Y - c.Y) / upp + PixelHeight * 0.5f + Screen.Height * rect.Y;
        return new Vector3(x, y, world.Z - c.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = Transform.Position;
        float upp = UnitsPerPixel;
        float x = (screen.X - Screen.Width * rect.X - PixelWidth * 0.5f) * upp + c.X;
        float y = (screen.Y - Screen.Height * rect.Y - PixelHeight * 0.5f) * upp + c.Y;
        return new Vector3(x, y, c.Z + screen.Z);
    }

    /// <summary>The world rectangle the camera sees (min x, min y, max x, max y).</summary>
    public Vector4 WorldBounds
    {
        get
        {
            var c = Transform.Position;
            float h = orthographicSize, w = h * Aspect;
            return new Vector4(c.X - w, c.Y - h, c.X + w, c.Y + h);
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
}
