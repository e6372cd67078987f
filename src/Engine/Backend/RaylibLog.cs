using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tofu.Engine;

/// <summary>
/// Raylib's messages go through the game's log instead of straight to the terminal: its warnings
/// and errors as the game's own, nothing while the game says it in its own words (opening the
/// sound device). While the window opens it also watches for the failures that the window
/// library cannot return from: its set-up carries on regardless and crashes on the missing
/// graphics context, so the host has to be told from inside the message and end the process.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>What raylib says when its window set-up failed and it is about to crash.</summary>
    static readonly string[] fatalWindowMessages =
    {
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to get primary monitor",
        "GLFW: Failed to initialize Window",
    };

    const string GlfwErrorPrefix = "GLFW: Error: ";
    const string DescriptionMark = "Description: ";

    static readonly object gate = new();
    static readonly List<string> heldWhileOpening = new();
    static int quiet;
    static bool installed;
    static Action<string>? windowFailed;
    static string? lastGlfwError;

    /// <summary>Routes raylib's messages here from now on (once per process).</summary>
    public static void Install()
    {
        lock (gate)
        {
            if (installed) return;
            installed = true;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Drops raylib's messages until disposed.</summary>
    public static IDisposable Quiet()
    {
        Interlocked.Increment(ref quiet);
        return new Scope(static () => Interlocked.Decrement(ref quiet));
    }

    /// <summary>
    /// While the window opens: a fatal set-up failure calls <paramref name="onFailure"/> with the
    /// window library's own reason; it must end the process. The library's other complaints are
    /// held and logged when the scope ends, so a failed start shows one clear message.
    /// </summary>
    public static IDisposable WatchWindowOpening(Action<string> onFailure)
    {
        lock (gate)
        {
            windowFailed = onFailure;
            lastGlfwError = null;
            heldWhileOpening.Clear();
        }
        return new Scope(static () =>
        {
            string[] held;
            lock (gate)
            {
                windowFailed = null;
                held = heldWhileOpening.ToArray();
                heldWhileOpening.Clear();
            }
            foreach (var m in held) Debug.LogWarning("raylib: " + m);
        });
    }

    /// <summary>Handles one message; answers the failure reason when it was a fatal window failure.</summary>
    internal static string? Handle(TraceLogLevel level, string message)
    {
        lock (gate)
        {
            if (windowFailed is not null)
            {
                if (Array.IndexOf(fatalWindowMessages, message) >= 0) return lastGlfwError ?? message;
                if (message.StartsWith(GlfwErrorPrefix, StringComparison.Ordinal))
                {
                    int d = message.IndexOf(DescriptionMark, StringComparison.Ordinal);
                    lastGlfwError = d >= 0 ? message[(d + DescriptionMark.Length)..] : message[GlfwErrorPrefix.Length..];
                }
                if (Volatile.Read(ref quiet) == 0 && level >= TraceLogLevel.Warning) heldWhileOpening.Add(message);
                return null;
            }
        }
        if (Volatile.Read(ref quiet) > 0) return null;
        if (level >= TraceLogLevel.Error) Debug.LogError("raylib: " + message);
        else if (level == TraceLogLevel.Warning) Debug.LogWarning("raylib: " + message);
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        string? fatal;
        // Nothing may be thrown back into the native caller.
        try
        {
            fatal = Handle((TraceLogLevel)level, Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
        }
        catch (Exception)
        {
            return;
        }
        if (fatal is null) return;
        Action<string>? failed;
        lock (gate) failed = windowFailed;
        try
        {
            failed?.Invoke(fatal);
        }
        catch (Exception)
        {
            // Falls through to the exit below.
        }
        // Returning would let the library crash; the host did not end the process, so end it here.
        Environment.Exit(1);
    }

    sealed class Scope : IDisposable
    {
        Action? end;
        public Scope(Action end) => this.end = end;
        public void Dispose() => Interlocked.Exchange(ref end, null)?.Invoke();
    }
}
