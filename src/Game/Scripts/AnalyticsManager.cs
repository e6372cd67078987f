using System.Globalization;
using Tofu.Engine;
using Tofu.Platform;

namespace Tofu.Game;

/// <summary>
/// The game's own events for the engine's analytics service (apart from the publisher's):
/// start-up, each ten-point band a new high score enters, and the player record's load and save
/// warnings. One parameter map is shared, cleared before every event.
/// </summary>
public static class AnalyticsManager
{
    public const string InitializeEvent = "Initialize";
    public const string UpdateHighScoreEvent = "UpdateHighScorePer10";
    public const string DataLoadWarningEvent = "DataLoadWarning";
    public const string DataSaveWarningEvent = "DataSaveWarning";
    public const string VersionFormat = "Ver {0}";
    public const string LoadWarningPrefix = "Load Warning :";

    static readonly Dictionary<string, object?> parameters = new(StringComparer.Ordinal);

    /// <summary>Start-up: the application's version.</summary>
    public static void Initialize()
    {
        parameters.Clear();
        parameters["version"] = string.Format(CultureInfo.InvariantCulture, VersionFormat, Application.Version);
        Send(InitializeEvent);
    }

    /// <summary>One event per ten-point band that the new high score entered, carrying the band's number.</summary>
    public static void UpdateHighScore(int prev, int score, int dailyLoginCount, int adCount)
    {
        int p = prev / 10;
        int s = score / 10;
        while (p < s)
        {
            p++;
            parameters.Clear();
            parameters["score"] = p;
            parameters["daily_login_count"] = dailyLoginCount;
            parameters["ad_count"] = adCount;
            Send(UpdateHighScoreEvent);
        }
    }

    /// <summary>The record came from a fallback or not at all: the states joined with "_", logged and reported.</summary>
    public static void DataLoadWarning(GameDataManager.LoadState[] loadStateArray)
    {
        ArgumentNullException.ThrowIfNull(loadStateArray);
        var joined = string.Join("_", loadStateArray);
        Debug.LogWarning(LoadWarningPrefix + joined);
        parameters.Clear();
        parameters["state"] = joined;
        Send(DataLoadWarningEvent);
    }

    /// <summary>A save lost one or both copies: "GameData BackupFailed" and the like.</summary>
    public static void DataSaveWarning(string position, GameDataManager.SaveState saveState)
    {
        parameters.Clear();
        var state = string.Format(CultureInfo.InvariantCulture, "{0} {1}", position, saveState);
        parameters["state"] = state;
        Send(DataSaveWarningEvent);
    }

    static void Send(string name) => AnalyticsService.CustomEvent(name, parameters);
}
