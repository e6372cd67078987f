using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Settings;

/// <summary>The resolution a slow device settles on, run after run, over the headless host (whose screen is the size asked for).</summary>
public sealed class ResolutionAdjustmentTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "tofu-resolution-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        KorvuStorageManager.Reset();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// One run of the game as far as the component sees it: a fresh process-wide state, a screen of
    /// 1080×2340, the measuring component through its wait and its frames at the given frame time,
    /// then a change of scene. Answers the screen after it.
    /// </summary>
    (int width, int height) Run(float frameSeconds, bool loadOnly = false)
    {
        using var host = new HeadlessHost(1080, 2340, dataDir);
        KorvuStorageManager.Reset();
        LocalCacheManager.Clear();
        ResolutionAdjustment.isLoadedRate = false;
        var go = new GameObject("ResolutionAdjustment");
        var adjustment = go.AddComponent<ResolutionAdjustment>();
        adjustment.isLoadOnly = loadOnly;
        adjustment.offsetTime = 1f;
        adjustment.measurementFrameCount = 30;
        for (int i = 0; i < 120; i++) host.Runtime.Frame(frameSeconds);
        EngineObject.Destroy(go);
        host.Runtime.Frame(frameSeconds);
        Assert.Empty(host.Errors);
        return (Screen.Width, Screen.Height);
    }

    float? StoredRate()
    {
        KorvuStorageManager.Reset();
        return KorvuStorageManager.Exists(KorvuStorageFilename.Settings_Data, ResolutionAdjustment.SavedRateTag)
            ? KorvuStorageManager.Load<float>(KorvuStorageFilename.Settings_Data, ResolutionAdjustment.SavedRateTag)
            : null;
    }

    [Fact]
    public void At40FramesASecondEachRunDrawsAtFourFifthsOfTheLastButNeverBelowHalfTheStartingSize()
    {
        Assert.Equal((864, 1872), Run(0.025f));
        Assert.Equal(0.8f, StoredRate()!.Value, 5);
        Assert.Equal((691, 1497), Run(0.025f));
        Assert.Equal(0.64f, StoredRate()!.Value, 5);
        Assert.Equal((552, 1197), Run(0.025f));
        Assert.Equal((540, 1170), Run(0.025f));
        Assert.Equal((540, 1170), Run(0.025f));

        // A run that is fast enough takes up the stored rate, once, and lowers nothing more.
        var rate = StoredRate()!.Value;
        Assert.Equal((540, 1170), Run(1f / 60f));
        Assert.Equal(rate, StoredRate()!.Value);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)] // exactly 50 frames a second is not slow
    public void AFastEnoughDeviceKeepsItsResolutionAndStoresNothing(float frameSeconds)
    {
        Assert.Equal((1080, 2340), Run(frameSeconds));
        Assert.Null(StoredRate());
    }

    [Fact]
    public void TheMedianDecides_AFewSlowFramesDoNot()
    {
        var times = Enumerable.Repeat(1f / 60f, 90).ToArray();
        for (int i = 0; i < 44; i++) times[i * 2] = 0.1f;
        Assert.False(ResolutionAdjustment.IsSlow(times.ToArray()));
        times[1] = 0.1f;
        Assert.True(ResolutionAdjustment.IsSlow(times));
    }

    [Fact]
    public void ALoadOnlyInstanceAppliesTheStoredRateWhenItGoesAndMeasuresNothing()
    {
        Run(0.025f);
        Assert.Equal((864, 1872), Run(0.025f, loadOnly: true));
        Assert.Equal(0.8f, StoredRate()!.Value, 5);
    }

    public static TheoryData<object> BadRates => new() { 7f, -0.5f, 0f, "fast" };

    [Theory]
    [MemberData(nameof(BadRates))]
    public void AStoredRateThatIsNoShareOfTheScreenIsOneWarningAndTheFullResolution(object stored)
    {
        using var host = new HeadlessHost(1080, 2340, dataDir);
        KorvuStorageManager.Reset();
        LocalCacheManager.Clear();
        ResolutionAdjustment.isLoadedRate = false;
        if (stored is float f) KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, ResolutionAdjustment.SavedRateTag, f);
        else KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, ResolutionAdjustment.SavedRateTag, (string)stored);
        new GameObject("ResolutionAdjustment").AddComponent<ResolutionAdjustment>();
        host.Step(3);
        Assert.Equal((1080, 2340), (Screen.Width, Screen.Height));
        Assert.Single(host.Warnings, w => w.Contains("SavedRate"));
        Assert.Empty(host.Errors);
    }
}
