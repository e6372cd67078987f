using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;

namespace Tofu.Toolkit;

/// <summary>One time server: a host name or address, and its UDP port.</summary>
public readonly record struct NtpServer(string Host, int Port)
{
    public const int DefaultPort = 123;

    /// <summary>
    /// Reads "host", "host:port", an IPv4 or IPv6 address, or "[v6 address]:port". Answers false
    /// for an empty host or a port outside 1–65535.
    /// </summary>
    public static bool TryParse(string? text, out NtpServer server)
    {
        server = default;
        var s = text?.Trim() ?? "";
        if (s.Length == 0 || s.Any(char.IsWhiteSpace)) return false;
        string host = s;
        int port = DefaultPort;
        if (s.StartsWith('['))
        {
            int close = s.IndexOf(']');
            if (close < 2) return false;
            host = s[1..close];
            var rest = s[(close + 1)..];
            if (rest.Length > 0 && (!rest.StartsWith(':') || !TryPort(rest[1..], out port))) return false;
            if (!System.Net.IPAddress.TryParse(host, out _)) return false;
        }
        else if (s.Count(c => c == ':') == 1)
        {
            int colon = s.IndexOf(':');
            host = s[..colon];
            if (host.Length == 0 || !TryPort(s[(colon + 1)..], out port)) return false;
        }
        // Several colons without brackets: a bare IPv6 address on the default port.
        else if (s.Contains(':') && !System.Net.IPAddress.TryParse(s, out _)) return false;
        server = new NtpServer(host, port);
        return true;
    }

    static bool TryPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;

    public override string ToString() => Port == DefaultPort ? Host : Host.Contains(':') ? $"[{Host}]:{Port}" : $"{Host}:{Port}";
}

/// <summary>
/// The 48-byte SNTP message: the client's request and the checks a server's reply must pass
/// before its time is believed.
/// </summary>
public static class NtpPacket
{
    public const int Size = 48;
    /// <summary>Leap indicator 0, version 3, mode 3 (client).</summary>
    public const byte ClientHeader = 0x1B;
    const int ServerMode = 4;
    const int LeapAlarm = 3;
    const int MaxStratum = 15;
    const int OriginateOffset = 24;
    const int TransmitOffset = 40;
    /// <summary>Seconds of era 1 start at 2036-02-07 06:28:16 UTC, when the 32-bit count wraps.</summary>
    static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    static readonly DateTime Era1 = new(2036, 2, 7, 6, 28, 16, DateTimeKind.Utc);

    /// <summary>
    /// A client request whose transmit time stamp is a fresh random value: the server copies it
    /// into its answer, so an answer that does not carry it back is not an answer to us.
    /// </summary>
    public static byte[] CreateRequest()
    {
        var packet = new byte[Size];
        packet[0] = ClientHeader;
        RandomNumberGenerator.Fill(packet.AsSpan(TransmitOffset, 8));
        // A zero stamp could never be told from a server that left the field empty.
        if (BinaryPrimitives.ReadUInt64BigEndian(packet.AsSpan(TransmitOffset, 8)) == 0) packet[TransmitOffset] = 1;
        return packet;
    }

    /// <summary>The request's own transmit stamp, which the reply must echo as its originate stamp.</summary>
    public static ulong TransmitStamp(ReadOnlySpan<byte> packet) => BinaryPrimitives.ReadUInt64BigEndian(packet.Slice(TransmitOffset, 8));

    /// <summary>Why a reply of <paramref name="length"/> bytes cannot be believed, or null when it can.</summary>
    public static string? Check(ReadOnlySpan<byte> reply, int length, ulong requestStamp)
    {
        if (length < Size) return $"{length} bytes, shorter than a time message";
        if (length % 4 != 0) return $"{length} bytes, not whole 32-bit words";
        int leap = reply[0] >> 6, version = (reply[0] >> 3) & 7, mode = reply[0] & 7;
        if (mode != ServerMode) return $"mode {mode}, not a server's answer";
        if (version is < 3 or > 4) return $"version {version}";
        if (reply[1] == 0) return "a refusal (kiss code " + KissCode(reply) + ")";
        if (reply[1] > MaxStratum) return $"stratum {reply[1]}, an unsynchronised server";
        if (leap == LeapAlarm) return "the server's clock is not synchronised";
        if (BinaryPrimitives.ReadUInt64BigEndian(reply.Slice(OriginateOffset, 8)) != requestStamp) return "an originate time that is not our request's";
        if (BinaryPrimitives.ReadUInt64BigEndian(reply.Slice(TransmitOffset, 8)) == 0) return "no transmit time";
        return null;
    }

    static string KissCode(ReadOnlySpan<byte> reply)
    {
        Span<char> code = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            byte b = reply[12 + i];
            code[i] = b is >= 0x20 and < 0x7F ? (char)b : '?';
        }
        return new string(code);
    }

    /// <summary>The server's transmit time: whole seconds and a 32-bit fraction, to the millisecond.</summary>
    public static DateTime TransmitTime(ReadOnlySpan<byte> reply) =>
        ToDateTime(BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(TransmitOffset, 4)), BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(TransmitOffset + 4, 4)));

    /// <summary>
    /// Seconds with the top bit set count from 1900; without it from 2036, when the count wraps
    /// (so a server's answer stays right after February 2036).
    /// </summary>
    public static DateTime ToDateTime(uint seconds, uint fraction)
    {
        ulong ms = seconds * 1000UL + ((fraction * 1000UL) >> 32);
        return ((seconds & 0x80000000u) != 0 ? Era0 : Era1).AddMilliseconds(ms);
    }

    /// <summary>Writes a time as seconds and fraction (the server's side, for tests and tools).</summary>
    public static (uint seconds, uint fraction) FromDateTime(DateTime utc)
    {
        var since = utc.ToUniversalTime() - (utc >= Era1 ? Era1 : Era0);
        ulong ticks = (ulong)since.Ticks;
        uint seconds = (uint)(ticks / TimeSpan.TicksPerSecond);
        // Rounded up, so that reading it back to the millisecond gives the same time.
        uint fraction = (uint)((((ticks % TimeSpan.TicksPerSecond) << 32) + TimeSpan.TicksPerSecond - 1) / TimeSpan.TicksPerSecond);
        return (seconds, fraction);
    }
}
