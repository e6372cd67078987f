using System.Globalization;
using System.Runtime.InteropServices;

namespace Tofu.Desktop;

/// <summary>
/// Another try at opening the window, for a display that did not take the window library's
/// connection (a busy display server drops some). The library cannot try twice in one process,
/// so the program is started anew in the same process: same id, same arguments, same
/// environment but for the count of tries. Only on Linux, where that display is X11.
/// </summary>
internal static partial class Relaunch
{
    public const string AttemptVariable = "TOFU_WINDOW_ATTEMPT";

    /// <summary>Waits before the second and the third start.</summary>
    static readonly int[] delaysMs = { 250, 750 };

    /// <summary>Which start this is, by the count in <paramref name="attemptText"/> (none or nonsense: the first).</summary>
    internal static int Attempt(string? attemptText) =>
        int.TryParse(attemptText, NumberStyles.None, CultureInfo.InvariantCulture, out int a) && a >= 1 ? a : 1;

    /// <summary>The wait before the next start, or null when start <paramref name="attempt"/> was the last.</summary>
    internal static int? DelayAfter(int attempt) => attempt <= delaysMs.Length ? delaysMs[attempt - 1] : null;

    /// <summary>Starts the program anew after a short wait; returns only when no try is left or the start failed.</summary>
    public static void TryAgain()
    {
        if (!OperatingSystem.IsLinux()) return;
        int attempt = Attempt(Environment.GetEnvironmentVariable(AttemptVariable));
        if (DelayAfter(attempt) is not { } delay) return;
        string[] argv;
        try
        {
            // The arguments exactly as this process got them, the runtime host's included.
            argv = File.ReadAllText("/proc/self/cmdline").Split('\0', StringSplitOptions.None);
            if (argv.Length > 0 && argv[^1].Length == 0) argv = argv[..^1];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        if (argv.Length == 0) return;
        Thread.Sleep(delay);
        Console.Out.Flush();
        Console.Error.Flush();
        if (setenv(AttemptVariable, (attempt + 1).ToString(CultureInfo.InvariantCulture), 1) != 0) return;
        var pointers = new IntPtr[argv.Length + 1];
        try
        {
            for (int i = 0; i < argv.Length; i++) pointers[i] = Marshal.StringToCoTaskMemUTF8(argv[i]);
            execv("/proc/self/exe", pointers);
        }
        finally
        {
            // Reached only when the new start could not be made.
            foreach (var p in pointers) if (p != IntPtr.Zero) Marshal.FreeCoTaskMem(p);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int execv(string path, IntPtr[] argv);
}
