using Tofu.Engine;
using Xunit;

namespace Tofu.Engine.Tests.Backend;

public class SkiaRasterTests
{
    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><g><rect width=")]
    [InlineData("not a picture at all")]
    public void ABrokenSvgGivesNoPictureAndAReason(string content)
    {
        var file = Path.Combine(Path.GetTempPath(), "tofu-broken-" + Guid.NewGuid().ToString("N") + ".svg");
        File.WriteAllText(file, content);
        try
        {
            Assert.Null(SkiaRaster.LoadSvg(file, out var error));
            Assert.False(string.IsNullOrEmpty(error));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void AMissingFileGivesNoPicture()
    {
        Assert.Null(SkiaRaster.LoadSvg("/nonexistent/tofu.svg", out var error));
        Assert.NotNull(error);
        Assert.Null(SkiaRaster.DecodeImage("/nonexistent/tofu.png", out _));
    }

    [Fact]
    public void PicturesAreDrawnAtTheAskedSizeWithStraightAlphaAndBledEdges()
    {
        var file = Path.Combine(Path.GetTempPath(), "tofu-half-" + Guid.NewGuid().ToString("N") + ".svg");
        // Left half opaque red, right half clear.
        File.WriteAllText(file, "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10' viewBox='0 0 20 10'>" +
                                "<rect x='0' y='0' width='20' height='10' fill='none'/><rect x='0' y='0' width='10' height='10' fill='#FF0000' fill-opacity='0.5'/></svg>");
        try
        {
            using var pic = SkiaRaster.LoadSvg(file, out _);
            Assert.NotNull(pic);
            var img = SkiaRaster.Render(pic!, 40, 20);
            Assert.Equal((40, 20), (img.Width, img.Height));
            int Px(int x, int y, int c) => img.Rgba[(y * 40 + x) * 4 + c];
            // Half-transparent red stays full red with half alpha (not darkened by premultiplying).
            Assert.InRange(Px(5, 10, 0), 250, 255);
            Assert.InRange(Px(5, 10, 3), 120, 135);
            // A clear pixel next to the shape takes its colour, so filtering does not pull in black.
            Assert.Equal(0, Px(21, 10, 3));
            Assert.InRange(Px(21, 10, 0), 250, 255);
            // Far from the shape stays clear black.
            Assert.Equal(0, Px(35, 10, 0));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
