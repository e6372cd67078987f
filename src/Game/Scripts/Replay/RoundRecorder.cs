using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// Takes down a round as it is played. Its buffers are made once, large enough for the longest
/// round, so a frame, its input and the state of the clock and the generators at every frame's
/// start are kept without allocating; a round past the buffers is not kept.
/// </summary>
public sealed class RoundRecorder
{
    /// <summary>Input events one round can hold; a bot taps about once a second.</summary>
    public const int InputCapacity = 16384;

    readonly float[] frames = new float[RoundRecordingFormat.MaxFrames];
    readonly long[] clockTicks = new long[RoundRecordingFormat.MaxFrames];
    long frameStartTicks;
    readonly RecordedInput[] inputs = new RecordedInput[InputCapacity];
    readonly int[] engineAtStart = new int[SeededRandom.StateLength];
    readonly int[] spawnerAtStart = new int[SeededRandom.StateLength];
    ClockState clockAtStart;
    RoundRecording? header;
    int frameCount;
    int inputCount;
    bool overflowed;
    bool held;

    public bool IsRecording => header is not null;
    public int FrameCount => frameCount;
    public int InputCount => inputCount;
    /// <summary>The round outgrew the buffers: it will not be kept.</summary>
    public bool Overflowed => overflowed;

    /// <summary>Where the clock and the generators stand as a frame begins; the round's first frame takes what was noted last.</summary>
    public void NoteFrameStart(in ClockState clock, SeededRandom engine, SeededRandom? spawner)
    {
        if (header is not null) return;
        clockAtStart = clock;
        engine.CopyStateTo(engineAtStart);
        if (spawner is not null) spawner.CopyStateTo(spawnerAtStart);
        else Array.Clear(spawnerAtStart);
    }

    /// <summary>The device clock as this frame began (every frame, recording or not).</summary>
    public void NoteFrameClock(long utcTicks) => frameStartTicks = utcTicks;

    /// <summary>Starts a round inside its first frame, of the given real length; the header holds what she wears and the levels.</summary>
    public void Begin(RoundRecording roundHeader, float firstFrameSeconds)
    {
        header = roundHeader ?? throw new ArgumentNullException(nameof(roundHeader));
        header.clock = clockAtStart;
        header.engineRandom = (int[])engineAtStart.Clone();
        header.spawnerRandom = (int[])spawnerAtStart.Clone();
        frameCount = 0;
        inputCount = 0;
        overflowed = false;
        held = false;
        clockTicks[frameCount] = frameStartTicks;
        frames[frameCount++] = firstFrameSeconds;
    }

    /// <summary>A frame of the round after its first: its real length and what the player did in it.</summary>
    public void Frame(float seconds, bool pointerDown, bool pointerUp, bool back, float x, float y)
    {
        if (header is null) return;
        if (frameCount == frames.Length) { overflowed = true; return; }
        int frame = frameCount;
        clockTicks[frameCount] = frameStartTicks;
        frames[frameCount++] = seconds;
        // An up with nothing held (the press that started the round) is no input of the round.
        if (pointerUp && !held && !pointerDown) pointerUp = false;
        if (pointerDown) held = true;
        if (pointerUp) held = false;
        var kind = (pointerDown ? RecordedInputKind.PointerDown : 0) | (pointerUp ? RecordedInputKind.PointerUp : 0) | (back ? RecordedInputKind.Back : 0);
        if (kind == 0) return;
        if (inputCount == inputs.Length) { overflowed = true; return; }
        inputs[inputCount++] = new RecordedInput(frame, kind, x, y);
    }

    /// <summary>Ends the round: the finished recording, or null when nothing was recording or the round outgrew the buffers.</summary>
    public RoundRecording? Finish(int score, string resultLine)
    {
        var r = header;
        header = null;
        if (r is null || overflowed) return null;
        r.frameSeconds = frames.AsSpan(0, frameCount).ToArray();
        r.frameClock = clockTicks.AsSpan(0, frameCount).ToArray();
        r.inputs = inputs.AsSpan(0, inputCount).ToArray();
        r.score = score;
        r.resultLine = resultLine;
        return r;
    }

    /// <summary>Drops the round being recorded (a round left without an end).</summary>
    public void Cancel() => header = null;
}
