namespace Tofu.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The engine's log: plain text lines at three levels. Lines are kept in memory so
/// tests can read them, and echoed to a writer the host chooses.
/// </summary>
public static class Debug
{
    const int MaxKept = 20000;
    static readonly object gate = new();
    static readonly List<LogEntry> entries = new();
    static int errorCount, warningCount;

    /// <summary>Where lines are echoed (standard error by default; null for none).</summary>
    public static TextWriter? Echo { get; set; } = Console.Error;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? MessageLogged;

    public static int ErrorCount { get { lock (gate) return errorCount; } }
    public static int WarningCount { get { lock (gate) return warningCount; } }

    public static void Log(string message) => Write(LogLevel.Info, message);
    public static void LogWarning(string message) => Write(LogLevel.Warning, message);
    public static void LogError(string message) => Write(LogLevel.Error, message);
    public static void LogException(Exception ex) => Write(LogLevel.Error, ex.GetType().Name + ": " + ex.Message + "\n" + ex.StackTrace);

    static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Runtime.CurrentOrNull?.FrameCount ?? 0);
        lock (gate)
        {
            if (entries.Count >= MaxKept) entries.RemoveRange(0, MaxKept / 2);
            entries.Add(entry);
            if (level == LogLevel.Error) errorCount++;
            else if (level == LogLevel.Warning) warningCount++;
            var echo = Echo;
            if (echo is not null)
            {
                var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
                echo.WriteLine(prefix + message);
            }
        }
        MessageLogged?.Invoke(entry);
    }

    /// <summary>A copy of the kept lines.</summary>
    public static List<LogEntry> Snapshot()
    {
        lock (gate) return new List<LogEntry>(entries);
    }

    public static List<string> Messages(LogLevel level)
    {
        lock (gate) return entries.Where(e => e.Level == level).Select(e => e.Message).ToList();
    }

    public static void Clear()
    {
        lock (gate)
        {
            entries.Clear();
            errorCount = 0;
            warningCount = 0;
        }
    }
}
