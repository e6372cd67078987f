using System.Globalization;
using System.Text.Json;
using Tofu.Engine;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Brings the player back: leaving the game schedules one notification about a day after the
/// visit began, naming the collectible the next day of play unlocks when there is one; coming
/// back cancels every notification still waiting. Lives for the whole run.
/// </summary>
public sealed class LocalNotificationManager : SingletonBehaviour<LocalNotificationManager>
{
    public const int NotificationTitleStringId = 1000;
    public const int NotificationRecall1StringId = 1002;
    public const int NotificationComebackBonusStringId = 1003;
    public const string ChannelId = "korvu-tofu-notification";
    public const string ChannelName = "KORVU Tofu Channel";
    public const string ChannelDescription = "KORVU Tofu Channel notifications";
    public const string SmallIcon = "icon_small";
    public const string LargeIcon = "icon_large";
    public const int OneDayInterval = 86400;
    /// <summary>Seconds taken off the day.</summary>
    public const int Delay = 5;

    // ---- run time ----
    /// <summary>When the current visit began (UTC): the component's creation or the last return from the background.</summary>
    public DateTime beginTime;
    public bool isEnable;
    public bool isPause;
    bool registered;

    /// <summary>Seconds from now until a day after the visit began, less <see cref="Delay"/>; negative after a visit of over a day.</summary>
    public int FirstDayInterval => OneDayInterval - (int)(Clock.UtcNow - beginTime).TotalSeconds - Delay;

    /// <summary>What the last trip to the background scheduled (tests, tools); null when nothing was.</summary>
    public NotificationType? LastScheduled { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        registered = true;
        beginTime = Clock.UtcNow;
        NotificationCenter.Current.RegisterChannel(new NotificationChannel(ChannelId, ChannelName, ChannelDescription, NotificationImportance.High));
    }

    protected override void OnDestroy()
    {
        // The root scene goes only with the run: the waiting reminder stays on disk, the clock watch ends.
        if (registered) NotificationCenter.Shutdown();
        base.OnDestroy();
    }

    public void RegisterNotification() => isEnable = true;

    public void Enable()
    {
        isEnable = true;
        NotificationCenter.Current.CancelAllNotifications();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!GameDataManager.ExistsGameData()) return;
        if (pause)
        {
            isPause = true;
            Schedule();
        }
        else if (isPause)
        {
            isPause = false;
            beginTime = Clock.UtcNow;
            if (isEnable) NotificationCenter.Current.CancelAllNotifications();
        }
    }

    void Schedule()
    {
        LastScheduled = null;
        if (!isEnable || !GameDataManager.IsLoaded || !LoadEnabledSetting()) return;
        var record = GameDataManager.GameData;
        int trigger = FirstDayInterval;
        var unlock = NextDayUnlock(record);
        var notification = new LocalNotification
        {
            title = UI.UiWords.GetWordUI(NotificationTitleStringId),
            text = unlock is null
                ? UI.UiWords.GetWordUI(NotificationRecall1StringId)
                : string.Format(CultureInfo.InvariantCulture, UI.UiWords.GetWordUI(NotificationComebackBonusStringId), unlock.Name),
            smallIcon = SmallIcon,
            largeIcon = LargeIcon,
            fireTime = Clock.Now.AddSeconds(trigger),
        };
        if (NotificationCenter.Current.SendNotification(notification, ChannelId) != 0)
            LastScheduled = unlock is null ? NotificationType.Recall1 : NotificationType.ComebackBonus;
    }

    /// <summary>The first collectible of the table that the next day of play unlocks and the player does not own yet.</summary>
    public static AvatarData? NextDayUnlock(GameData record)
    {
        int days = record.dailyLoginCount + 1;
        var table = SpreadsheetDataManager.GetBaseDataList<AvatarData>(Const.AvatarDataSheet);
        for (int i = 0; i < table.Count; i++)
        {
            var a = table[i];
            if (a.Condition == AcquisitionCondition.PlayDays && a.value == days && !record.avatarIdList.Contains(a.id)) return a;
        }
        return null;
    }

    /// <summary>The "LocalNotification" setting; one that cannot be read is one warning and counts as on.</summary>
    static bool LoadEnabledSetting()
    {
        try
        {
            return KorvuStorageManager.LoadOrDefault(KorvuStorageFilename.Settings_Data, Const.LocalNotificationTag, true);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"LocalNotificationManager: the setting {Const.LocalNotificationTag} cannot be read ({ex.GetType().Name}); notifications stay on.");
            return true;
        }
    }
}
