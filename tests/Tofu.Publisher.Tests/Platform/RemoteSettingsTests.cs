/*
 * Checks how RemoteSettings turns a JSON file in the host's data folder into typed values, and
 * when it tells its subscribers. The settings are static, so they are reset before and after each
 * test. Time passes only through the host's Step, which lets a test separate the Subscribe call
 * from the frame that delivers the update.
 */
using Tofu.Engine;
using Tofu.Platform;

namespace Tofu.Publisher.Tests.Platform;

/// <summary>Remote settings from the data folder: defaults when the file is absent or broken, one update per subscription, next frame.</summary>
public sealed class RemoteSettingsTests : IDisposable
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// The host field is initialised before this body runs, so the reset already happens with the
    /// new host in place.
    /// </summary>
    public RemoteSettingsTests() => RemoteSettings.Reset();

    public void Dispose()
    {
        RemoteSettings.Reset();
        host.Dispose();
    }

    (string version, int interval, int skip) Read() =>
        (RemoteSettings.GetString("app_version_android", "0.1.0"), RemoteSettings.GetInt("ad_interval", 150), RemoteSettings.GetInt("ad_skip", 2));

    /// <summary>
    /// Defaults hold per key: a file with only ad_interval 60 still gives skip 2. The value
    /// 99999999999 is whole but beyond the int maximum of 2147483647, so it counts as broken.
    /// Comments and trailing commas are accepted.
    /// </summary>
    [Theory]
    // file content (null: no file), version, interval, skip, warning
    [InlineData(null, "0.1.0", 150, 2, null)]
    [InlineData("{\"app_version_android\":\"1.4.2\",\"ad_interval\":90,\"ad_skip\":3}", "1.4.2", 90, 3, null)]
    [InlineData("{\"ad_interval\":60}", "0.1.0", 60, 2, null)]
    [InlineData("{ // pacing\n\"ad_skip\":0,}", "0.1.0", 150, 0, null)]
    [InlineData("{\"ad_interval\":", "0.1.0", 150, 2, "RemoteSettings: remote_settings.json is not valid JSON")]
    [InlineData("[150, 2]", "0.1.0", 150, 2, "RemoteSettings: remote_settings.json is not an object of settings")]
    [InlineData("{\"ad_interval\":\"soon\",\"ad_skip\":2.5,\"app_version_android\":7}", "0.1.0", 150, 2, "RemoteSettings: \"app_version_android\" in remote_settings.json is not a text")]
    [InlineData("{\"ad_interval\":99999999999}", "0.1.0", 150, 2, "RemoteSettings: \"ad_interval\" in remote_settings.json is not a whole number; the default 150 holds.")]
    public void TheFileDecidesAndAnythingMissingOrBrokenKeepsItsDefault(string? content, string version, int interval, int skip, string? warning)
    {
        if (content is not null) File.WriteAllText(Path.Combine(host.DataDir, RemoteSettings.FileName), content);
        int heard = 0;
        RemoteSettings.Subscribe(() => heard++);
        Assert.Equal(0, heard); // never inside the call
        host.Step();
        Assert.Equal(1, heard);

        Assert.Equal((version, interval, skip), Read());
        Read(); // a second read of the same broken value says nothing more
        // Warnings come in the order of the lookups, not of the file: in the row with three broken
        // keys the version is written last but asked for first by Read, so it heads the list.
        if (warning is null) Assert.Empty(host.Warnings);
        else Assert.StartsWith(warning, host.Warnings[0]);
        if (content is not null && content.Contains("soon")) Assert.Equal(3, host.Warnings.Count); // one per broken key
        else Assert.True(host.Warnings.Count <= 1);
        // The update is given once per subscription, so further frames leave the count at 1.
        host.Step(5);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void AnUnsubscribedListenerHearsNothing()
    {
        int heard = 0;
        Action listener = () => heard++;
        // Both calls come before any Step, so the update already due for this listener has to be
        // dropped, not just later ones.
        RemoteSettings.Subscribe(listener);
        RemoteSettings.Unsubscribe(listener);
        host.Step(2);
        Assert.Equal(0, heard);
    }
}
