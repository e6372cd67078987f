using System.Numerics;
using Tofu.Engine;
using Xunit;

namespace Tofu.Engine.Tests.Rendering;

public class LetterboxTests
{
    [Theory]
    [InlineData(720, 1280, 0, 0, 720, 1280)]     // 9:16 fills the window
    [InlineData(1080, 2400, 0, 0, 1080, 2400)]   // a narrow phone still fills it
    [InlineData(1280, 800, 340, 0, 600, 800)]    // landscape: bars at the sides, 3:4 in the middle
    [InlineData(400, 1400, 0, 233, 400, 933)]    // narrower than 9:21: bars above and below
    [InlineData(0, 0, 0, 0, 1, 1)]               // a minimised window never gives an empty screen
    public void FitKeepsThePortraitScreenInsideTheWindow(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new GameViewport(x, y, w, h), Letterbox.Fit(ww, wh));
    }

    [Theory]
    [InlineData(340, 0, 0, 800)]      // top-left corner of the game area is the top of the game screen
    [InlineData(940, 800, 600, 0)]    // bottom-right corner
    [InlineData(640, 400, 300, 400)]  // centre
    [InlineData(100, 400, -240, 400)] // in the side bar: outside the game screen
    public void PointerMapsToGamePixelsFromTheBottomLeft(float wx, float wy, float gx, float gy)
    {
        var vp = Letterbox.Fit(1280, 800);
        var game = Letterbox.WindowToGame(new Vector2(wx, wy), vp);
        Assert.Equal(new Vector2(gx, gy), game);
        Assert.Equal(new Vector2(wx, wy), Letterbox.GameToWindow(game, vp));
        Assert.Equal(gx >= 0 && gx < vp.Width, vp.Contains(new Vector2(wx, wy)));
    }
}
