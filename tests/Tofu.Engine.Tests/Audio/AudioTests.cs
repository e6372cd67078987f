/*
 * Checks clip loading and AudioSource timekeeping against sound files that are built in memory and
 * written to a temporary folder. The constructor points the shared Resources.Root at that folder
 * and Dispose puts the old value back, so a test must write a file before loading it. Wav and Ogg
 * build the bytes, Write stores them, and Source wraps a clip in a stopped component. The playback
 * tests then step a HeadlessHost and compare IsPlaying and Time with the arithmetic of the clip
 * length.
 */
using System.Buffers.Binary;
using System.Text;
using Tofu.Engine;

namespace Tofu.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the swap.
    /// </summary>
    readonly string previousRoot = Resources.Root;
    readonly string root = Path.Combine(Path.GetTempPath(), "tofu-audio-" + Guid.NewGuid().ToString("N"));

    public AudioTests()
    {
        Directory.CreateDirectory(root);
        Resources.Root = root;
    }

    public void Dispose()
    {
        // The shared root is restored before the delete, so a delete that throws cannot leave
        // later tests looking in this folder.
        Resources.Root = previousRoot;
        Directory.Delete(root, recursive: true);
    }

    void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>16-bit PCM WAV of silence.</summary>
    static byte[] Wav(float seconds, int rate = 22050, int channels = 1)
    {
        // Truncating to whole samples before multiplying keeps the data a whole number of frames:
        // 0.5 s at 22050 Hz mono is 11025 samples, or 22050 bytes.
        int data = (int)(seconds * rate) * channels * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes: 44 + data - 8 = 36 + data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // Data size divided by this byte rate gives the length: 22050 / 44100 = 0.5 s.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    /// <summary>Two Ogg pages: the Vorbis identification header and a last page with the sample position.</summary>
    static byte[] Ogg(float seconds, int rate = 44100)
    {
        var ms = new MemoryStream();
        // Appends one page: a 27-byte header, a segment table of one entry or none, then the
        // packet. A single entry can describe only packets shorter than 255 bytes, because 255
        // means the packet goes on in the next segment.
        void Page(byte type, long granule, int seq, byte[] packet)
        {
            var h = new byte[27 + (packet.Length > 0 ? 1 : 0)];
            "OggS"u8.CopyTo(h);
            h[5] = type;
            BinaryPrimitives.WriteInt64LittleEndian(h.AsSpan(6), granule);
            // The stream serial number has to be the same on each page for them to belong to one
            // stream.
            BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(14), 77);
            BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(18), seq);
            h[26] = (byte)(packet.Length > 0 ? 1 : 0);
            if (packet.Length > 0) h[27] = (byte)packet.Length;
            ms.Write(h);
            ms.Write(packet);
        }
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        Page(2, 0, 0, id);
        Page(0, 1000, 1, new byte[40]);
        // Flag 4 ends the stream, and its granule is the total sample count: 12.25 s * 44100 =
        // 540225. The page before it holds 1000, so a reader that stopped there would report about
        // 0.02 s.
        Page(4, (long)(seconds * rate), 2, new byte[10]);
        return ms.ToArray();
    }

    [Theory]
    [InlineData("Sounds/SE/combo_01.wav", "wav", 0.5f)]
    [InlineData("Sounds/BGM/title.ogg", "ogg", 12.25f)]
    public void ClipLengthComesFromTheFileHeader(string file, string kind, float seconds)
    {
        using var host = new HeadlessHost();
        Write(file, kind == "wav" ? Wav(seconds) : Ogg(seconds));
        // Load is given the path without its extension and has to find the .wav or .ogg itself.
        var path = file[..file.LastIndexOf('.')];
        var clip = AudioClip.Load(path);
        Assert.NotNull(clip);
        Assert.Equal(Path.GetFileNameWithoutExtension(file), clip!.Name);
        Assert.Equal(seconds, clip.Length, 3);
        // Same instance, not just an equal one: a second load must come from what the first one
        // kept.
        Assert.Same(clip, AudioClip.Load(path));
        Assert.Empty(host.Errors);
        Assert.Empty(host.Warnings);
    }

    /// <summary>
    /// Null content writes no file, and an absent clip stays quiet. A file that exists but cannot
    /// be read gives one warning.
    /// </summary>
    [Theory]
    [InlineData("Sounds/SE/missing", null, 0)]
    [InlineData("../outside", null, 0)]
    [InlineData("", null, 0)]
    [InlineData("Sounds/SE/broken", "RIFF....WAVEjunk", 1)]
    [InlineData("Sounds/SE/text", "not a sound at all", 1)]
    public void MissingOrDamagedClipsAreNullWithoutErrors(string path, string? content, int warnings)
    {
        using var host = new HeadlessHost();
        if (content is not null) Write(path + ".wav", Encoding.ASCII.GetBytes(content));
        Assert.Null(AudioClip.Load(path));
        // The repeated load must not warn again; the count below covers both calls.
        Assert.Null(AudioClip.Load(path));
        Assert.Empty(host.Errors);
        Assert.Equal(warnings, host.Warnings.Count);
        if (warnings > 0) Assert.Contains(Path.GetFileName(path) + ".wav", host.Warnings[0]);
    }

    AudioSource Source(HeadlessHost host, float clipSeconds, bool loop)
    {
        Write("Sounds/SE/tone.wav", Wav(clipSeconds));
        var go = new GameObject("sound");
        var s = go.AddComponent<AudioSource>();
        s.Clip = AudioClip.Load("Sounds/SE/tone");
        s.Loop = loop;
        s.OutputGroup = AudioMixerGroup.Voice;
        return s;
    }

    public enum Script { Plain, PauseMidway, SeekNearEnd, Muted, TimeScaleZero }

    /// <summary>
    /// The clip lasts 1 s, so the expected times follow from it: looping for 2.5 s wraps to 0.5,
    /// and seeking to 0.8 then running 0.3 s wraps to 0.1, or ends at 0 without looping. A paused
    /// source stays at 0.3 however long the host runs, and neither muting nor a zero time scale
    /// slows it.
    /// </summary>
    [Theory]
    [InlineData(false, Script.Plain, 0.5f, true, 0.5f)]
    [InlineData(false, Script.Plain, 1.1f, false, 0f)]
    [InlineData(true, Script.Plain, 2.5f, true, 0.5f)]
    [InlineData(false, Script.PauseMidway, 3f, false, 0.3f)]
    [InlineData(false, Script.SeekNearEnd, 0.3f, false, 0f)]
    [InlineData(true, Script.SeekNearEnd, 0.3f, true, 0.1f)]
    [InlineData(false, Script.Muted, 0.5f, true, 0.5f)]
    [InlineData(false, Script.TimeScaleZero, 0.5f, true, 0.5f)]
    public void SilentSourceKeepsTruthfulTime(bool loop, Script script, float seconds, bool playing, float time)
    {
        using var host = new HeadlessHost();
        var s = Source(host, 1f, loop);
        s.Play();
        host.Step();
        switch (script)
        {
            case Script.PauseMidway:
                host.StepSeconds(0.3f);
                s.Pause();
                break;
            case Script.SeekNearEnd:
                s.Time = 0.8f;
                break;
            case Script.Muted:
                s.Mute = true;
                break;
            case Script.TimeScaleZero:
                Time.TimeScale = 0;
                break;
        }
        host.StepSeconds(seconds);
        Assert.Equal(playing, s.IsPlaying);
        // Rounding to one decimal leaves room for the extra frame stepped right after Play.
        Assert.Equal(time, s.Time, 1);
        if (script == Script.PauseMidway)
        {
            Assert.True(s.IsPaused);
            s.UnPause();
            // About 0.7 s is left after the pause at 0.3, so 0.8 s carries it past the end.
            host.StepSeconds(0.8f);
            Assert.False(s.IsPlaying);
        }
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void PlayRestartsAndSeekingWhileStoppedSetsTheStart()
    {
        using var host = new HeadlessHost();
        var s = Source(host, 1f, loop: false);
        // A seek made while stopped is where the next Play begins: 0.6 + 0.3 = 0.9.
        s.Time = 0.6f;
        s.Play();
        host.StepSeconds(0.3f);
        Assert.Equal(0.9f, s.Time, 1);
        // Playing again while already playing goes back to zero, not to the earlier 0.6.
        s.Play();
        Assert.Equal(0f, s.Time);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        // A new clip stops the old one.
        s.Play();
        s.Clip = null;
        // Play without a clip must do nothing and log no error.
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void OneShotsSoundOnTopAndHidingStopsEverything()
    {
        using var host = new HeadlessHost();
        var s = Source(host, 0.5f, loop: false);
        var clip = s.Clip;
        // With no clip of its own, the source can report playing only because of its one-shots.
        s.Clip = null;
        s.PlayOneShot(clip, 0.5f);
        s.PlayOneShot(clip);
        Assert.True(s.IsPlaying);
        host.StepSeconds(0.4f);
        Assert.True(s.IsPlaying);
        // 0.6 s in total, past the end of both 0.5 s one-shots.
        host.StepSeconds(0.2f);
        Assert.False(s.IsPlaying);

        s.Clip = clip;
        // A looping clip never ends by itself, so the stop seen below can come only from hiding
        // the object.
        s.Loop = true;
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.GameObject.SetActive(true);
        // A whole frame after showing it again proves that playback does not resume by itself.
        host.Step();
        Assert.False(s.IsPlaying);
        Assert.Empty(host.Errors);
    }
}
