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
    public void APictureTheWarmUpReadIsGivenToItsFirstLoadOnly()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tofu-ahead-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "tofu.svg");
        File.WriteAllText(file, "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10'><rect width='20' height='10' fill='#FFF'/></svg>");
        try
        {
            var warm = RasterWarmUp.StartFiles(new[] { file }, Array.Empty<string>());
            warm.WaitForNeeded();
            warm.Stop();
            // The file goes; the first load still has the picture the warm-up read, by whatever path form it asks.
            File.Delete(file);
            var first = SkiaRaster.LoadSvg(Path.Combine(dir, ".", "tofu.svg"), out var error);
            Assert.NotNull(first);
            Assert.Null(error);
            Assert.Equal(20f, first!.CullRect.Width);
            // Given once: the next load reads the file, which is gone.
            Assert.Null(SkiaRaster.LoadSvg(file, out error));
            Assert.NotNull(error);
        }
        finally
        {
            Directory.Delete(dir, true);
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
    public void PicturesAreDrawnAtTheAskedSizeWithPremultipliedAlpha()
    {
        var file = Path.Combine(Path.GetTempPath(), "tofu-half-" + Guid.NewGuid().ToString("N") + ".svg");
        // Left half opaque red, right half clear.
        File.WriteAllText(file, "<svg xmlns='http://www.w3.org/2000/svg' width='20' height='10' viewBox='0 0 20 10'>" +
                                "<rect x='0' y='0' width='20' height='10' fill='none'/><rect x='0' y='0' width='10' height='10' fill='#FF0000' fill-opacity='0.5'/></svg>");
        try
        {
            using var pic = SkiaRaster.LoadSvg(file, out _);
            Assert.NotNull(pic);
            using var img = SkiaRaster.Render(pic!, 40, 20);
            Assert.Equal((40, 20), (img.Width, img.Height));
            var px = img.Pixels.ToArray();
            int Px(int x, int y, int c) => px[(y * 40 + x) * 4 + c];
            // Half-transparent red is stored as half red with half alpha, so filtering it with the
            // clear pixels beside it fades it out without darkening it.
            Assert.InRange(Px(5, 10, 0), 120, 135);
            Assert.InRange(Px(5, 10, 3), 120, 135);
            Assert.Equal(0, Px(5, 10, 1));
            // Clear pixels are clear in every channel, right beside the shape and far from it.
            for (int c = 0; c < 4; c++)
            {
                Assert.Equal(0, Px(21, 10, c));
                Assert.Equal(0, Px(35, 10, c));
            }
            // From far away the picture is red.
            var mean = img.MeanColor();
            Assert.True(mean.r > 0.95f && mean.g < 0.05f && mean.b < 0.05f, mean.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
