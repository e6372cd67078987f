using System.Numerics;

namespace Tofu.Engine;

/// <summary>The game's area inside the window, in window pixels with the origin at the top left.</summary>
public readonly record struct GameViewport(int X, int Y, int Width, int Height)
{
    public bool Contains(Vector2 windowPoint) =>
        windowPoint.X >= X && windowPoint.X < X + Width && windowPoint.Y >= Y && windowPoint.Y < Y + Height;
}

/// <summary>
/// Fits the game's portrait screen into a window of any shape. Within the allowed aspect
/// range (narrow phones to 4:3 tablets) the game fills the window; beyond it, bars appear.
/// </summary>
public static class Letterbox
{
    /// <summary>Narrowest game screen (width ÷ height) before bars appear at the top and bottom.</summary>
    public const float DefaultMinAspect = 9f / 21f;

    /// <summary>Widest game screen before bars appear at the sides.</summary>
    public const float DefaultMaxAspect = 3f / 4f;

    public static GameViewport Fit(int windowWidth, int windowHeight, float minAspect = DefaultMinAspect, float maxAspect = DefaultMaxAspect)
    {
        int ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        if (minAspect > maxAspect) (minAspect, maxAspect) = (maxAspect, minAspect);
        float aspect = ww / (float)wh;
        int w = ww, h = wh;
        if (aspect > maxAspect) w = Math.Max(1, (int)MathF.Round(wh * maxAspect));
        else if (aspect < minAspect) h = Math.Max(1, (int)MathF.Round(ww / minAspect));
        return new GameViewport((ww - w) / 2, (wh - h) / 2, w, h);
    }

    /// <summary>A window point (origin top-left) as a game-screen point (origin bottom-left).</summary>
    public static Vector2 WindowToGame(Vector2 windowPoint, GameViewport viewport) =>
        new(windowPoint.X - viewport.X, viewport.Height - (windowPoint.Y - viewport.Y));

    /// <summary>A game-screen point (origin bottom-left) as a window point (origin top-left).</summary>
    public static Vector2 GameToWindow(Vector2 gamePoint, GameViewport viewport) =>
        new(viewport.X + gamePoint.X, viewport.Y + viewport.Height - gamePoint.Y);
}
