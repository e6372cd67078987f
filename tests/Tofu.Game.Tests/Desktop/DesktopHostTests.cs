using System.Numerics;
using Tofu.Desktop;
using Tofu.Engine;

namespace Tofu.Game.Tests.Desktop;

public class DesktopHostTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var args = new[] { "--data-dir", "/tmp/tt", "--size=720x1280", "--lang", "ZH_hant", "--seed", "-7", "--headless", "--frames", "30", "--autoplay", "--rounds", "3" };
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        Assert.Equal("/tmp/tt", o.DataDir);
        Assert.Equal((720, 1280, true), (o.Width, o.Height, o.SizeGiven));
        Assert.Equal("zh-Hant", o.Language);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Headless && o.Autoplay);
        Assert.Equal((30, 3), (o.Frames, o.Rounds));
    }

    [Theory]
    [InlineData("--size", "720")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "720x-5")]
    [InlineData("--lang", " ")]
    [InlineData("--seed", "seven")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "1e3")]
    [InlineData("--data-dir", "")]
    [InlineData("--frames")]
    [InlineData("--fullscreen")]
    [InlineData("--help=yes")]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "5", "--screenshot", "/tmp/x.png")]
    public void BadValuesAreRefusedWithExitCode2(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        var old = Console.Error;
        Console.SetError(TextWriter.Null);
        try { Assert.Equal(2, Program.Main(args)); }
        finally { Console.SetError(old); }
    }

    [Theory]
    [InlineData("--rounds", "3")]
    [InlineData("--headless", "--rounds", "3")]
    [InlineData("--rounds=2", "--frames", "10")]
    [InlineData("--autoplay", "--gallery", "--rounds", "2")]
    public void RoundsAreRefusedWhereNoBotPlaysThem(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains("--rounds", error);
        var old = Console.Error;
        Console.SetError(TextWriter.Null);
        try { Assert.Equal(2, Program.Main(args)); }
        finally { Console.SetError(old); }
        Assert.True(CommandLine.TryParse(new[] { "--autoplay", "--rounds", "3" }, out var o, out error), error);
        Assert.Equal(3, o.Rounds);
    }

    [Fact]
    public void TheGalleryPlaysHeadlessAndItsButtonPlaysTheSound()
    {
        using var host = new HeadlessHost(720, 1280);
        GalleryScene.Register("en");
        SceneManager.LoadScene(GalleryScene.Name);
        host.Step(30);
        var button = GameObject.Find("SoundButton")!;
        var label = button.GetComponentInChildren<Text>()!;
        Assert.Equal("Play sound", label.text);
        host.Tap(button.GetRectTransform().ScreenPosition + new Vector2(0, -40));
        host.Step(3);
        Assert.Equal("Played ×1", label.text);
        host.StepSeconds(2);
        Assert.Empty(host.Errors);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void AHeadlessRunEndsAfterItsFramesWithExitCode0()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tofu-desktop-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "20", "--data-dir", dir, "--seed", "3" }));
            Assert.True(Directory.Exists(dir));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
