/*
 * Pins down the cache through which scenes hand values to one another: how keys are built, what a
 * typed load returns and how it fails. The cache is static, so the tests that use it clear it
 * first, and they create a host beforehand to collect the errors it logs.
 */
using Tofu.Engine;
using Tofu.Game;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Scenes;

public sealed class SceneCacheTests
{
    /// <summary>
    /// The expected keys are spelled out in full because code may also use them as plain strings,
    /// as the next test does with "SettingsDialogCallback".
    /// </summary>
    [Theory]
    [InlineData(GameScenes.ContinueDialog, "YesCallback", "ContinueDialogYesCallback")]
    [InlineData(GameScenes.GetRewardDialog, "AvatarData", "GetRewardDialogAvatarData")]
    [InlineData(GameScenes.ApartmentCoinDialog, "RewardCallback", "ApartmentCoinDialogRewardCallback")]
    [InlineData(GameScenes.SettingsDialog, "Callback", "SettingsDialogCallback")]
    public void DialogKeysAreTheSceneNameFollowedByTheRole(GameScenes scene, string role, string key) =>
        Assert.Equal(key, scene.CacheKey(role));

    [Fact]
    public void ValuesComeBackAsStoredAndDefaultsCoverMissingKeys()
    {
        using var host = new HeadlessHost();
        LocalCacheManager.Clear();
        int ran = 0;
        LocalCacheManager.Save("MissionPage", 3);
        LocalCacheManager.Save<Action>("SettingsDialogCallback", () => ran++);
        LocalCacheManager.Save<Action?>("DeleteAdDialogCallback", null);

        Assert.Equal(3, LocalCacheManager.Load<int>("MissionPage"));
        LocalCacheManager.Load<Action>("SettingsDialogCallback")();
        Assert.Equal(1, ran);
        // A stored null counts as a value, so this load returns it instead of failing as it would
        // for a missing key.
        Assert.Null(LocalCacheManager.Load<Action?>("DeleteAdDialogCallback"));
        // This key was never saved. The given default of 7 comes back, and no error is logged.
        Assert.Equal(7, LocalCacheManager.Load("StackedObjectCount", 7));

        LocalCacheManager.Save("MissionPage", 4);
        Assert.Equal(4, LocalCacheManager.Load<int>("MissionPage"));
        // The result tells whether there was an entry to remove, so a second removal gives false
        // and does not throw.
        Assert.True(LocalCacheManager.Remove("MissionPage"));
        Assert.False(LocalCacheManager.Remove("MissionPage"));
        Assert.False(LocalCacheManager.Exists("MissionPage"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AMissingKeyOrAWrongTypeIsAnErrorThatSaysWhich()
    {
        using var host = new HeadlessHost();
        LocalCacheManager.Clear();
        LocalCacheManager.Save("MissionPage", 3);

        var missing = Assert.Throws<KeyNotFoundException>(() => LocalCacheManager.Load<int>("TitleShowed"));
        Assert.Contains("TitleShowed", missing.Message);
        // The cache holds an int, and the message names that stored type.
        var wrong = Assert.Throws<InvalidCastException>(() => LocalCacheManager.Load<string>("MissionPage"));
        Assert.Contains("Int32", wrong.Message);
        LocalCacheManager.Save<string?>("Empty", null);
        // A stored null cannot be read as an int: the load throws and does not turn it into 0.
        Assert.Throws<InvalidCastException>(() => LocalCacheManager.Load<int>("Empty"));
        // Each of the three failed loads logs one error besides throwing.
        Assert.Equal(3, host.Errors.Count);
    }
}
