using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Tofu.Engine;

namespace Tofu.Game;

/// <summary>What a recording replays: an endless round or one attempt at a mission stage.</summary>
public enum RecordingKind : byte
{
    Round = 0,
    Stage = 1,
}

/// <summary>What the pointer and the back key did in a frame.</summary>
[Flags]
public enum RecordedInputKind : byte
{
    PointerDown = 1,
    PointerUp = 2,
    Back = 4,
    All = PointerDown | PointerUp | Back,
}

/// <summary>Input of a round: the frame it fell on (counted from the round's first frame), what it was and where, in screen pixels.</summary>
public readonly record struct RecordedInput(int Frame, RecordedInputKind Kind, float X, float Y);

/// <summary>
/// Everything that decides a round: the game version, the seeds of its random sources, what she
/// wears and the power-up levels, the window it was played in, the length of every frame the
/// loop was given and the taps with their frames. The result line is kept to check a replay against.
/// </summary>
public sealed class RoundRecording
{
    public string gameVersion = "";
    public RecordingKind kind;
    /// <summary>The round's number in the run that played it (the "round n:" of its line).</summary>
    public int roundNumber;
    public int mission;
    public int stage;
    /// <summary>The loop's clock as the round's first frame began.</summary>
    public ClockState clock;
    /// <summary>The state of the engine's shared generator as the round's first frame began.</summary>
    public int[] engineRandom = new int[SeededRandom.StateLength];
    /// <summary>The state of the block spawner's generator then.</summary>
    public int[] spawnerRandom = new int[SeededRandom.StateLength];
    /// <summary>The title's shield and rocket, earned with a video, went into the round.</summary>
    public bool adShield;
    public bool adRocket;
    /// <summary>What of the record the round reads: rounds played before it, the best score and the coins as it began.</summary>
    public int playCount;
    public int highScore;
    public int coins;
    /// <summary>The reward block the round was given to hold back (a <see cref="TofuType"/>): it hangs on the calendar and the collection.</summary>
    public int specialBlock;
    public int avatarId;
    public int backgroundId;
    public int stackObjectId;
    public int petId;
    /// <summary>The level of every power-up kind, by <see cref="PowerUpType"/>.</summary>
    public int[] powerUpLevels = Array.Empty<int>();
    public int screenWidth;
    public int screenHeight;
    /// <summary>The real length of every frame of the round, in seconds, as the loop was given it.</summary>
    public float[] frameSeconds = Array.Empty<float>();
    /// <summary>The device clock (UTC ticks) as every frame began, and local time's offset from it.</summary>
    public long[] frameClock = Array.Empty<long>();
    public long localOffsetTicks;
    /// <summary>When the next interstitial may show (local ticks; 0 without an advertising manager): a round's end reads it.</summary>
    public long interstitialAfterTicks;
    public RecordedInput[] inputs = Array.Empty<RecordedInput>();
    public int score;
    /// <summary>The line the round printed when it was played.</summary>
    public string resultLine = "";
}

/// <summary>A recording that cannot be replayed: damaged, cut short, not a recording, or from another version.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The stored form of a <see cref="RoundRecording"/>:
/// "TTRP", format version (u16), payload length (u32), the first 16 bytes of the payload's
/// SHA-256, then the payload, deflated. Frame lengths are kept as runs of equal values, so a
/// round at a steady frame rate costs a few bytes however long it lasts.
/// </summary>
public static class RoundRecordingFormat
{
    public const int FormatVersion = 1;
    public const string FileExtension = ".tofureplay";
    /// <summary>Longest round a recording holds: a quarter of an hour at 144 frames a second.</summary>
    public const int MaxFrames = 144 * 60 * 15;
    /// <summary>More input than a round can have; a recording past it is refused as damaged.</summary>
    public const int MaxInputs = 1 << 16;
    const int MaxPayload = 4 << 20;
    const int HeaderSize = 4 + 2 + 4 + 16;
    static ReadOnlySpan<byte> Magic => "TTRP"u8;

    public static byte[] Write(RoundRecording r)
    {
        ArgumentNullException.ThrowIfNull(r);
        using var raw = new MemoryStream(1024);
        using (var w = new BinaryWriter(raw, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(r.gameVersion);
            w.Write((byte)r.kind);
            w.Write7BitEncodedInt(r.roundNumber);
            w.Write7BitEncodedInt(r.mission);
            w.Write7BitEncodedInt(r.stage);
            WriteClock(w, r.clock);
            WriteState(w, r.engineRandom);
            WriteState(w, r.spawnerRandom);
            w.Write((byte)((r.adShield ? 1 : 0) | (r.adRocket ? 2 : 0)));
            w.Write7BitEncodedInt(r.playCount);
            w.Write7BitEncodedInt(r.highScore);
            w.Write7BitEncodedInt(r.coins);
            w.Write7BitEncodedInt(r.specialBlock);
            w.Write7BitEncodedInt(r.avatarId);
            w.Write7BitEncodedInt(r.backgroundId);
            w.Write7BitEncodedInt(r.stackObjectId);
            w.Write7BitEncodedInt(r.petId);
            w.Write7BitEncodedInt(r.powerUpLevels.Length);
            foreach (int l in r.powerUpLevels) w.Write7BitEncodedInt(l);
            w.Write7BitEncodedInt(r.screenWidth);
            w.Write7BitEncodedInt(r.screenHeight);
            WriteFrames(w, r.frameSeconds);
            if (r.frameClock.Length != r.frameSeconds.Length) throw new ArgumentException("A recording needs the clock of every frame.", nameof(r));
            w.Write(r.localOffsetTicks);
            w.Write(r.interstitialAfterTicks);
            WriteClockTicks(w, r.frameClock, r.frameSeconds);
            w.Write7BitEncodedInt(r.inputs.Length);
            int previous = 0;
            foreach (var t in r.inputs)
            {
                w.Write7BitEncodedInt(t.Frame - previous);
                w.Write((byte)t.Kind);
                w.Write(t.X);
                w.Write(t.Y);
                previous = t.Frame;
            }
            w.Write7BitEncodedInt(r.score);
            w.Write(r.resultLine);
        }
        using var packed = new MemoryStream((int)raw.Length / 2 + 64);
        using (var z = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);
        var payload = packed.GetBuffer().AsSpan(0, (int)packed.Length);
        var file = new byte[HeaderSize + payload.Length];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(6), (uint)payload.Length);
        SHA256.HashData(payload)[..16].CopyTo(file.AsSpan(10));
        payload.CopyTo(file.AsSpan(HeaderSize));
        return file;
    }

    static void WriteClock(BinaryWriter w, in ClockState c)
    {
        w.Write(c.FrameCount);
        w.Write(c.DeltaTime);
        w.Write(c.UnscaledDeltaTime);
        w.Write(c.SmoothDeltaTime);
        w.Write(c.TimeScale);
        w.Write(c.ScaledTime);
        w.Write(c.UnscaledTime);
        w.Write(c.RealTime);
        w.Write(c.FixedAccumulator);
        w.Write(c.PhysicsSteps);
    }

    static ClockState ReadClock(BinaryReader r)
    {
        var c = new ClockState(r.ReadInt32(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
            r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt32());
        if (c.FrameCount < 0 || c.PhysicsSteps < 0 || !(c.TimeScale >= 0f) || !double.IsFinite(c.ScaledTime) || !double.IsFinite(c.UnscaledTime)
            || !double.IsFinite(c.RealTime) || !(c.FixedAccumulator >= 0 && c.FixedAccumulator < 1) || !float.IsFinite(c.DeltaTime)
            || !float.IsFinite(c.UnscaledDeltaTime) || !float.IsFinite(c.SmoothDeltaTime) || !float.IsFinite(c.TimeScale))
            throw new ReplayFormatException("the recording is damaged (its clock is not plausible)");
        return c;
    }

    static void WriteState(BinaryWriter w, int[] state)
    {
        if (state.Length != SeededRandom.StateLength) throw new ArgumentException("A generator state has the wrong length.", nameof(state));
        foreach (int v in state) w.Write(v);
    }

    static int[] ReadState(BinaryReader r, string what)
    {
        var state = new int[SeededRandom.StateLength];
        for (int i = 0; i < state.Length; i++) state[i] = r.ReadInt32();
        // A state no generator can be in would be taken as it stands and replay something else.
        if (!new SeededRandom(0).TryRestoreState(state)) throw new ReplayFormatException($"the recording is damaged (the {what} generator's state is not one)");
        return state;
    }

    // Runs of equal lengths: (float bits, run). The float is kept bit for bit; a replay gives the loop the same numbers.
    static void WriteFrames(BinaryWriter w, float[] frames)
    {
        w.Write7BitEncodedInt(frames.Length);
        int i = 0;
        while (i < frames.Length)
        {
            int bits = BitConverter.SingleToInt32Bits(frames[i]);
            int run = 1;
            while (i + run < frames.Length && BitConverter.SingleToInt32Bits(frames[i + run]) == bits) run++;
            w.Write(bits);
            w.Write7BitEncodedInt(run);
            i += run;
        }
    }

    /// <summary>Reads a recording; a damaged, cut-short or foreign one is a <see cref="ReplayFormatException"/> naming what is wrong.</summary>
    public static RoundRecording Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 4 || !file[..4].SequenceEqual(Magic))
            throw new ReplayFormatException("this is not a Tofu Tower recording");
        if (file.Length < HeaderSize)
            throw new ReplayFormatException("the recording is cut short");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (version != FormatVersion)
            throw new ReplayFormatException($"the recording is in format {version}; this game reads format {FormatVersion}");
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(file[6..]);
        if (length > MaxPayload) throw new ReplayFormatException("the recording is damaged (its length is not plausible)");
        if (file.Length - HeaderSize < length) throw new ReplayFormatException("the recording is cut short");
        if (file.Length - HeaderSize > length) throw new ReplayFormatException("the recording has bytes past its end");
        var payload = file.Slice(HeaderSize, (int)length);
        if (!SHA256.HashData(payload).AsSpan(0, 16).SequenceEqual(file.Slice(10, 16)))
            throw new ReplayFormatException("the recording is damaged (its checksum does not match)");
        try
        {
            using var z = new DeflateStream(new MemoryStream(payload.ToArray()), CompressionMode.Decompress);
            using var raw = new MemoryStream();
            CopyLimited(z, raw);
            raw.Position = 0;
            using var r = new BinaryReader(raw, Encoding.UTF8);
            var rec = new RoundRecording { gameVersion = r.ReadString() };
            byte kind = r.ReadByte();
            if (kind > (byte)RecordingKind.Stage) throw new ReplayFormatException($"the recording is damaged (unknown kind {kind})");
            rec.kind = (RecordingKind)kind;
            rec.roundNumber = ReadCount(r, int.MaxValue, "round number");
            rec.mission = ReadCount(r, int.MaxValue, "mission");
            rec.stage = ReadCount(r, int.MaxValue, "stage");
            rec.clock = ReadClock(r);
            rec.engineRandom = ReadState(r, "engine");
            rec.spawnerRandom = ReadState(r, "spawner");
            byte items = r.ReadByte();
            if (items > 3) throw new ReplayFormatException("the recording is damaged (unknown round items)");
            rec.adShield = (items & 1) != 0;
            rec.adRocket = (items & 2) != 0;
            rec.playCount = ReadCount(r, int.MaxValue, "play count");
            rec.highScore = ReadCount(r, int.MaxValue, "best score");
            rec.coins = ReadCount(r, int.MaxValue, "coins");
            rec.specialBlock = ReadCount(r, 255, "reward block");
            rec.avatarId = ReadCount(r, int.MaxValue, "avatar");
            rec.backgroundId = ReadCount(r, int.MaxValue, "background");
            rec.stackObjectId = ReadCount(r, int.MaxValue, "block");
            rec.petId = ReadCount(r, int.MaxValue, "pet");
            rec.powerUpLevels = new int[ReadCount(r, 64, "power-up count")];
            for (int i = 0; i < rec.powerUpLevels.Length; i++) rec.powerUpLevels[i] = ReadCount(r, 1000, "power-up level");
            rec.screenWidth = ReadCount(r, 1 << 15, "window width");
            rec.screenHeight = ReadCount(r, 1 << 15, "window height");
            rec.frameSeconds = ReadFrames(r);
            rec.localOffsetTicks = r.ReadInt64();
            rec.interstitialAfterTicks = r.ReadInt64();
            if (Math.Abs(rec.localOffsetTicks) > TimeSpan.TicksPerDay || rec.interstitialAfterTicks < 0 || rec.interstitialAfterTicks > DateTime.MaxValue.Ticks)
                throw new ReplayFormatException("the recording is damaged (its dates are not plausible)");
            rec.frameClock = ReadClockTicks(r, rec.frameSeconds);
            rec.inputs = new RecordedInput[ReadCount(r, MaxInputs, "input count")];
            int frame = 0;
            for (int i = 0; i < rec.inputs.Length; i++)
            {
                frame += ReadCount(r, MaxFrames, "input frame");
                if (frame >= rec.frameSeconds.Length) throw new ReplayFormatException("the recording is damaged (input after its last frame)");
                byte input = r.ReadByte();
                if (input == 0 || (input & ~(int)RecordedInputKind.All) != 0) throw new ReplayFormatException($"the recording is damaged (unknown input {input})");
                float x = r.ReadSingle(), y = r.ReadSingle();
                if (!float.IsFinite(x) || !float.IsFinite(y)) throw new ReplayFormatException("the recording is damaged (input at no place)");
                rec.inputs[i] = new RecordedInput(frame, (RecordedInputKind)input, x, y);
            }
            rec.score = ReadCount(r, int.MaxValue, "score");
            rec.resultLine = r.ReadString();
            if (raw.Position != raw.Length) throw new ReplayFormatException("the recording is damaged (data past its end)");
            return rec;
        }
        catch (Exception ex) when (ex is EndOfStreamException or FormatException or InvalidDataException or DecoderFallbackException or IOException)
        {
            throw new ReplayFormatException("the recording is damaged (" + ex.Message.TrimEnd('.') + ")");
        }
    }

    /// <summary>Reads a recording from a file; missing, unreadable and damaged files are <see cref="ReplayFormatException"/>s naming the file.</summary>
    public static RoundRecording ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException($"there is no recording '{path}'");
            if (info.Length > MaxPayload + HeaderSize) throw new ReplayFormatException($"'{path}' is too large to be a recording");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"the recording '{path}' cannot be read: {ex.Message}");
        }
        try
        {
            return Read(bytes);
        }
        catch (ReplayFormatException ex)
        {
            throw new ReplayFormatException($"'{path}': {ex.Message}");
        }
    }

    /// <summary>The refusal of a recording made by another version of the game, or null when this version can replay it.</summary>
    public static string? VersionMismatch(RoundRecording r, string currentVersion) =>
        r.gameVersion == currentVersion ? null
            : $"the recording was made by version {r.gameVersion} of the game and this is version {currentVersion}; a round replays exactly only in the version that played it";

    // The first time in full, then runs of equal departures from what the frame's length moves it
    // by (nearly always none), zigzagged: a device clock may be set back.
    static void WriteClockTicks(BinaryWriter w, long[] ticks, float[] frames)
    {
        if (ticks.Length == 0) return;
        w.Write(ticks[0]);
        int i = 1;
        while (i < ticks.Length)
        {
            long step = Departure(ticks, frames, i);
            int run = 1;
            while (i + run < ticks.Length && Departure(ticks, frames, i + run) == step) run++;
            w.Write7BitEncodedInt64((step << 1) ^ (step >> 63));
            w.Write7BitEncodedInt(run);
            i += run;
        }
    }

    static long Departure(long[] ticks, float[] frames, int i) => ticks[i] - ticks[i - 1] - FrameSampledClock.StepTicks(frames[i]);

    static long[] ReadClockTicks(BinaryReader r, float[] frames)
    {
        int count = frames.Length;
        var ticks = new long[count];
        if (count == 0) return ticks;
        ticks[0] = r.ReadInt64();
        int i = 1;
        while (i < count)
        {
            long z = r.Read7BitEncodedInt64();
            long step = (long)((ulong)z >> 1) ^ -(z & 1);
            int run = ReadCount(r, count - i, "clock run");
            if (run == 0) throw new ReplayFormatException("the recording is damaged (an empty run of clock steps)");
            for (int k = 0; k < run; k++, i++) ticks[i] = ticks[i - 1] + FrameSampledClock.StepTicks(frames[i]) + step;
        }
        foreach (long t in ticks)
            if (t < 0 || t > DateTime.MaxValue.Ticks) throw new ReplayFormatException("the recording is damaged (a date out of range)");
        return ticks;
    }

    static float[] ReadFrames(BinaryReader r)
    {
        var frames = new float[ReadCount(r, MaxFrames, "frame count")];
        int i = 0;
        while (i < frames.Length)
        {
            float value = BitConverter.Int32BitsToSingle(r.ReadInt32());
            if (!float.IsFinite(value) || value < 0f) throw new ReplayFormatException("the recording is damaged (a frame length that is not a time)");
            int run = ReadCount(r, frames.Length - i, "frame run");
            if (run == 0) throw new ReplayFormatException("the recording is damaged (an empty run of frames)");
            frames.AsSpan(i, run).Fill(value);
            i += run;
        }
        return frames;
    }

    static int ReadCount(BinaryReader r, int max, string what)
    {
        int v = r.Read7BitEncodedInt();
        if (v < 0 || v > max) throw new ReplayFormatException($"the recording is damaged ({what} {v} out of range)");
        return v;
    }

    // A deflate bomb cannot make us allocate more than a recording can hold.
    static void CopyLimited(Stream from, Stream to)
    {
        var buffer = new byte[8192];
        int n, total = 0;
        while ((n = from.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += n;
            if (total > MaxPayload * 4) throw new ReplayFormatException("the recording is damaged (it unpacks to more than a recording holds)");
            to.Write(buffer, 0, n);
        }
    }
}
