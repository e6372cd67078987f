/*
 * Turns float samples into a mono WAV file: Encode builds the whole image in memory, and Write
 * puts it on disk through a temporary name.
 */
using System.Buffers.Binary;

namespace Tofu.Tools.SoundSynth;

public static class Wav
{
    /// <summary>16-bit PCM mono; samples are clipped to [-1, 1]. Written beside and renamed, so a crash leaves no torn file.</summary>
    public static void Write(string file, float[] samples, int rate)
    {
        var bytes = Encode(samples, rate);
        string temp = file + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, overwrite: true);
    }

    /// <summary>
    /// The header fills bytes 0 to 43 and the samples follow, so an empty array gives just the
    /// 44-byte header.
    /// </summary>
    public static byte[] Encode(float[] samples, int rate)
    {
        int dataSize = samples.Length * 2;
        var b = new byte[44 + dataSize];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes, tag and size field: 100 samples give 36 +
        // 200 = 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);      // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);      // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamped before scaling, since 2.0 would become 65534, past a short's range; full
            // scale is 32767 and -32767.
            float v = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return b;
    }
}
