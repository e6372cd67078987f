using Tofu.Engine;

namespace Tofu.Game;

/// <summary>Reports each return of the application to the foreground.</summary>
public sealed class GamePlayChecker : Behaviour
{
    public const string LoginEvent = "Login";

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) GameEvents.Log(LoginEvent);
    }
}
