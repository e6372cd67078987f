using Tofu.Engine;

namespace Tofu.Game;

/// <summary>Game events by name. For now they go to the log; the publisher bridge takes them over.</summary>
public static class GameEvents
{
    /// <summary>Raised with each event name after it is logged (tests and the bot listen here).</summary>
    public static event Action<string>? Logged;

    public static void Log(string name)
    {
        Debug.Log("Event: " + name);
        Logged?.Invoke(name);
    }
}
