using System.Buffers.Binary;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Toolkit.Tests.Sound;

/// <summary>
/// The headless engine with a sound manager and a resources folder of silent clips of chosen
/// lengths ("Sounds/SE/short" 0.5 s and so on), in a data folder of its own.
/// </summary>
internal sealed class SoundRig : IDisposable
{
    readonly string previousRoot = Resources.Root;
    readonly string root = Path.Combine(Path.GetTempPath(), "tofu-sound-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost host;
    public SoundManager sound;

    public SoundRig(string? dataDir = null)
    {
        Directory.CreateDirectory(root);
        Resources.Root = root;
        Clip("SE/short", 0.5f);
        Clip("SE/long", 2f);
        Clip("Voice/hello", 0.4f);
        Clip("BGM/main", 3f);
        Clip("BGM/gacha", 3f);
        Clip("BGM/main_remix", 3f);
        KorvuStorageManager.Reset();
        host = new HeadlessHost(dataDir: dataDir);
        sound = NewManager();
    }

    public static SoundManager NewManager() => new GameObject("SoundManager").AddComponent<SoundManager>();

    /// <summary>Ends this engine and starts another on the same data folder, as a second run of the game.</summary>
    public void Restart()
    {
        var dir = host.DataDir;
        host.Runtime.Dispose();
        KorvuStorageManager.Reset();
        host = new HeadlessHost(dataDir: dir);
        sound = NewManager();
    }

    public void Clip(string path, float seconds)
    {
        var file = Path.Combine(root, "Sounds", path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Wav(seconds));
    }

    /// <summary>16-bit PCM WAV of silence at 22050 Hz.</summary>
    static byte[] Wav(float seconds)
    {
        const int rate = 22050;
        int data = (int)(seconds * rate) * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    public void AssertNoErrors() => Assert.Empty(host.Errors);

    public void Dispose()
    {
        var data = host.DataDir;
        host.Dispose();
        KorvuStorageManager.Reset();
        Resources.Root = previousRoot;
        foreach (var dir in new[] { root, data })
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
