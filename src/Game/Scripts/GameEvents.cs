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
        Debug.Log("Event: " + name);
        // A scene built without the root scene (a test's) has no bridge to report to.
        if (TalvekSDK.ExistsInstance) TalvekSDK.Instance!.LogEvent(name);
        Logged?.Invoke(name);
    }
}
