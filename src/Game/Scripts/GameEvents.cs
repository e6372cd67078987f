using Tofu.Engine;
using Tofu.Publisher;

namespace Tofu.Game;

/// <summary>Game events by name: a line in the log, and a report through the publisher's SDK.</summary>
public static class GameEvents
{
    /// <summary>Raised with each event name after it is logged (tests and the bot listen here).</summary>
    public static event Action<string>? Logged;

    public static void Log(string name)
    {
        Debug.Log(LineOf(name));
        // A scene built without the root scene (a test's) has no bridge to report to.
        if (TalvekSDK.ExistsInstance) TalvekSDK.Instance!.LogEvent(name);
        Logged?.Invoke(name);
    }

    // Each event's line is made once: events logged during a round make no new strings.
    static readonly Dictionary<string, string> lines = new(StringComparer.Ordinal);

    /// <summary>Makes the log lines of events a round logs ahead of it.</summary>
    public static void Prepare(string name) => LineOf(name);

    static string LineOf(string name)
    {
        if (!lines.TryGetValue(name, out var line)) lines[name] = line = "Event: " + name;
        return line;
    }
}
