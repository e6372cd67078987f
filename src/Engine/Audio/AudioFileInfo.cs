/*
 * Reads just enough of a sound file to learn its channels, sample rate and length, without
 * decoding any samples. TryRead opens the file, chooses a parser by the first four bytes and hands
 * it the rewound stream. The WAV parser walks the chunks from the front, while the Ogg parser
 * reads the first page and then searches the end of the file. A failure returns false with a short
 * phrase in problem, which AudioClip.Load puts inside its warning, so the phrases carry no closing
 * full stop.
 */
using System.Buffers.Binary;

namespace Tofu.Engine;

public enum AudioFileFormat { Wav, OggVorbis }

/// <summary>What the header of a sound file says: format, channels, rate and length.</summary>
public readonly record struct AudioFileInfo(AudioFileFormat Format, int Channels, int SampleRate, float LengthSeconds)
{
    /// <summary>Reads a WAV or Ogg Vorbis header; false with a reason when the file is not one or is damaged.</summary>
    public static bool TryRead(string file, out AudioFileInfo info, out string problem)
    {
        info = default;
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            Span<byte> magic = stackalloc byte[4];
            if (fs.Read(magic) < 4)
            {
                problem = "the file is too short";
                return false;
            }
            // Both parsers read the file from byte 0, signature included, so the four bytes just
            // taken are given back.
            fs.Position = 0;
            if (magic.SequenceEqual("RIFF"u8)) return TryReadWav(fs, out info, out problem);
            if (magic.SequenceEqual("OggS"u8)) return TryReadOgg(fs, out info, out problem);
            problem = "it is neither a WAV nor an Ogg file";
            return false;
        }
        catch (IOException ex)
        {
            problem = ex.Message;
            return false;
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Length is the data chunk's byte count over the format chunk's byte rate: 352800 bytes at
    /// 176400 bytes per second give 2 seconds.
    /// </summary>
    static bool TryReadWav(FileStream fs, out AudioFileInfo info, out string problem)
    {
        info = default;
        Span<byte> head = stackalloc byte[12];
        if (fs.Read(head) < 12 || !head[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "the RIFF file is not a WAVE";
            return false;
        }
        int channels = 0, rate = 0, byteRate = 0, format = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (fs.Read(chunk) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            // Worked out before the body is read, since reading moves Position. Chunks are padded
            // to an even length, so a size of 5 skips 6 bytes; the sum is a long, so a huge size
            // cannot wrap round.
            long next = fs.Position + size + (size & 1);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || fs.Read(fmt) < 16)
                {
                    problem = "the format chunk is cut short";
                    return false;
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // These stay zero until a format chunk has been read, so it must come before the
                // data. The check also keeps the division below from dividing by zero.
                if (byteRate <= 0 || channels <= 0 || rate <= 0)
                {
                    problem = "no usable format chunk before the samples";
                    return false;
                }
                // PCM (1), IEEE float (3) and the extensible form (0xFFFE) are what players read.
                if (format is not (1 or 3 or 0xFFFE))
                {
                    problem = $"the sample encoding {format} is not supported";
                    return false;
                }
                // Writers that stream leave the size unset; the rest of the file is the data then.
                long available = fs.Length - fs.Position;
                long bytes = size == 0 || size == uint.MaxValue || size > available ? available : size;
                info = new AudioFileInfo(AudioFileFormat.Wav, channels, rate, (float)((double)bytes / byteRate));
                problem = "";
                return true;
            }
            // A chunk claiming to run past the end stops the walk, and the file is reported as
            // having no sample data.
            if (next > fs.Length) break;
            fs.Position = next;
        }
        problem = "no sample data";
        return false;
    }

    static bool TryReadOgg(FileStream fs, out AudioFileInfo info, out string problem)
    {
        info = default;
        // First page: 27-byte header, segment table, then the identification packet.
        Span<byte> page = stackalloc byte[27];
        if (fs.Read(page) < 27)
        {
            problem = "the first Ogg page is cut short";
            return false;
        }
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(page[14..]);
        // Byte 26 counts the entries of the segment table, one byte each; skipping them lands on
        // the identification packet.
        fs.Position += page[26];
        Span<byte> id = stackalloc byte[16];
        if (fs.Read(id) < 16)
        {
            problem = "the stream header is cut short";
            return false;
        }
        if (id[0] != 1 || !id[1..7].SequenceEqual("vorbis"u8))
        {
            problem = "the Ogg stream is not Vorbis";
            return false;
        }
        int channels = id[11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(id[12..]);
        if (channels <= 0 || rate <= 0)
        {
            problem = "the Vorbis header has no channels or rate";
            return false;
        }

        // Length: the granule position (samples) of the stream's last page.
        int tail = (int)Math.Min(fs.Length, 65536);
        // An Ogg page is at most 65307 bytes, so a 65536-byte tail can hold the whole last page.
        var buf = new byte[tail];
        fs.Position = fs.Length - tail;
        // Read may return fewer bytes than asked, so it is repeated, and the scan below trusts
        // only what arrived.
        int read = 0;
        while (read < tail)
        {
            int n = fs.Read(buf, read, tail - read);
            if (n <= 0) break;
            read += n;
        }
        // Going backwards makes the first match the last page. Starting 27 bytes from the end
        // keeps the header reads inside the buffer.
        for (int i = read - 27; i >= 0; i--)
        {
            if (buf[i] != (byte)'O' || buf[i + 1] != (byte)'g' || buf[i + 2] != (byte)'g' || buf[i + 3] != (byte)'S') continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(buf.AsSpan(i + 6));
            uint s = BinaryPrimitives.ReadUInt32LittleEndian(buf.AsSpan(i + 14));
            // Skips pages of other streams and those with granule -1, on which no packet ends. For
            // a match, 88200 samples at 44100 Hz give 2 seconds.
            if (s != serial || granule < 0) continue;
            info = new AudioFileInfo(AudioFileFormat.OggVorbis, channels, rate, (float)((double)granule / rate));
            problem = "";
            return true;
        }
        problem = "no final Ogg page with a sample position";
        return false;
    }


}
