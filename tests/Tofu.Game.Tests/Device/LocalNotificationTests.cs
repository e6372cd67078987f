/*
 * Follows the comeback reminder through its life: scheduled when the game is paused, cancelled
 * when it resumes, shown on the desktop when due, and withdrawn or cancelled at the next start.
 * StartAtMain boots the game on a private data folder and freezes its clock; StartReturning does
 * so twice, so that the second start finds a saved record. Leave and Return then play the pause
 * and the resume, and tests move the clock by hand in between. The waiting reminder also lives in
 * a file in that folder, which is how it outlasts a closed host.
 */
using System.Globalization;
using Tofu.Engine;
using Tofu.Game.Tests.Scenes;
using Tofu.Game.UI;
using Tofu.Platform;
using Tofu.Toolkit;

namespace Tofu.Game.Tests.Device;

/// <summary>The comeback reminder as the game schedules it on the way out and cancels it on the way back.</summary>
public sealed class LocalNotificationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a fresh Guid here gives each case its own
    /// folder and no saved record or reminder leaks between them.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "tofu-notify-" + Guid.NewGuid().ToString("N")[..12]);
    HeadlessHost? host;

    public LocalNotificationTests() => Directory.CreateDirectory(dataDir);

    public void Dispose()
    {
        // The host goes first, since it works in the folder deleted below. The language is static
        // and would otherwise carry over into later tests. A folder that cannot be deleted because
        // of an IOException does not fail the test.
        host?.Dispose();
        LanguageManager.commandLineLanguage = null;
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
    }

    static LocalNotificationManager Notifications => LocalNotificationManager.Instance!;
    static NotificationCenter Center => NotificationCenter.Current;

    /// <summary>The game at its title in the data folder of the test, the clock standing still from here on.</summary>
    HeadlessHost StartAtMain(DateTime? utcNow = null, IDesktopNotifier? desktop = null)
    {
        host?.Dispose();
        host = new HeadlessHost(dataDir: dataDir, utcNow: utcNow);
        // The replacement centre has to be installed after the host is built and before the game
        // starts, so that the game runs with the recording desktop from its first frame.
        if (desktop is not null) NotificationCenter.Install(new NotificationCenter(dataDir, desktop));
        GameBootstrap.Start(host.Runtime);
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == "Main", 600), "the title screen never came");
        host.Step(2);
        // From here time moves only when a test sets it, which lets fire times be compared for
        // exact equality.
        host.ClockFollowsFrames = false;
        return host;
    }

    /// <summary>A returning player: a saved record, then the game at its title again.</summary>
    HeadlessHost StartReturning(Action<GameData>? change = null, IDesktopNotifier? desktop = null)
    {
        StartAtMain();
        change?.Invoke(GameDataManager.GameData);
        GameDataManager.SaveGameData();
        host!.Dispose();
        host = null;
        // Drops the record held in memory, so the second start has to take it from the saved file
        // as a real restart would.
        GameDataManager.Reset();
        return StartAtMain(desktop: desktop);
    }

    void Leave() => host!.Runtime.SetApplicationPaused(true);
    void Return() => host!.Runtime.SetApplicationPaused(false);

    [Fact]
    public void LeavingSchedulesTheReminderADayAfterTheVisitBeganReturningCancelsItAndTheNextVisitCountsAnew()
    {
        StartReturning();
        var begun = Notifications.beginTime;
        host!.Clock.UtcNow = begun.AddMinutes(10);
        // The interval counts from the start of the visit, not from now: 86,395 s, five seconds
        // short of a day, less the 600 s already played gives 85,795.
        Assert.Equal(85_795, Notifications.FirstDayInterval);

        Leave();
        var waiting = Assert.Single(Center.Pending);
        Assert.Equal(begun.AddSeconds(86_395), waiting.fireTimeUtc);
        Assert.Equal((LocalNotificationManager.ChannelId, UiWords.GetWordUI(1000), UiWords.GetWordUI(1002), "icon_small", "icon_large"),
            (waiting.channel, waiting.title, waiting.text, waiting.smallIcon, waiting.largeIcon));
        Assert.Equal(NotificationType.Recall1, Notifications.LastScheduled);
        Assert.True(File.Exists(Center.FilePath));

        // Three hours later the reminder is still waiting, so its disappearance is due to the
        // return and not to its falling due.
        host.Clock.UtcNow = begun.AddHours(3);
        Return();
        Assert.Empty(Center.Pending);
        Assert.False(File.Exists(Center.FilePath));
        Assert.Equal(begun.AddHours(3), Notifications.beginTime);

        host.Clock.UtcNow = begun.AddHours(5);
        Leave();
        // The second visit began at hour 3, so leaving at hour 5 sets the reminder for 26:59:55
        // after the first visit began; the two hours played do not push it back.
        Assert.Equal(begun.AddHours(3).AddSeconds(86_395), Assert.Single(Center.Pending).fireTimeUtc);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(false, NotificationType.ComebackBonus)]
    [InlineData(true, NotificationType.Recall1)]
    public void TheTextNamesWhatTomorrowsPlayUnlocksUnlessItIsOwned(bool owned, NotificationType expected)
    {
        // Two days played; "Sunny Day" (9) comes with the third.
        StartReturning(record =>
        {
            record.dailyLoginCount = 2;
            if (owned) record.avatarIdList.Add(9);
        });
        Leave();

        var text = Assert.Single(Center.Pending).text;
        var sunny = SpreadsheetDataManager.GetBaseDataList<AvatarData>(Const.AvatarDataSheet).Single(a => a.id == 9);
        // The bonus text is a format string that takes the avatar's name; the plain recall text is
        // used as it stands.
        Assert.Equal(expected == NotificationType.ComebackBonus
            ? string.Format(CultureInfo.InvariantCulture, UiWords.GetWordUI(1003), sunny.Name)
            : UiWords.GetWordUI(1002), text);
        Assert.Equal(expected, Notifications.LastScheduled);
        Assert.Empty(host!.Errors);
    }

    [Theory]
    [InlineData("ja", "とうふを積みに行こう！")]
    [InlineData("en", "Time to stack tofu!")]
    [InlineData("th", "ได้เวลาต่อเต้าหู้แล้ว!")]
    public void ADueReminderGoesToTheDesktopInThePlayersLanguageWhileNoFrameRuns(string language, string title)
    {
        LanguageManager.commandLineLanguage = language;
        var desktop = new RecordingDesktop();
        StartReturning(record => record.dailyLoginCount = 2, desktop);
        Leave();
        // Remembered so that the check below can prove that the reminder was shown without a
        // single frame being stepped.
        int frame = host!.Frame;
        host.Clock.Advance(TimeSpan.FromDays(1));
        // What the service's timer runs: the game is in the background and plays no frame.
        Center.CheckDue();
        // Showing goes through a Task, so the centre is given up to ten seconds to finish before
        // the recorded list is read.
        Assert.True(Center.WaitIdle(TimeSpan.FromSeconds(10)));

        var shown = Assert.Single(desktop.shown);
        Assert.Equal(title, shown.Title);
        Assert.Contains(SpreadsheetDataManager.GetBaseDataList<AvatarData>(Const.AvatarDataSheet).Single(a => a.id == 9).Name, shown.Body);
        Assert.True(File.Exists(shown.Icon) && File.Exists(shown.Image), "the notification pictures are not shipped");
        Assert.Equal(frame, host.Frame);
        Assert.Empty(Center.Pending);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AReminderDueWhileTheGameWasClosedIsWithdrawnAtTheNextStartAndOneNotYetDueIsCancelledByTheTitle()
    {
        StartReturning();
        var begun = Notifications.beginTime;
        Leave();
        // Kept because the next start puts another centre in Current, and this test needs to
        // question the one whose game has gone. The clock is held for the same reason.
        var closing = Center;
        var clock = host!.Clock;
        host.Dispose();
        host = null;
        // The game is gone: its time passing shows nothing, and the reminder stays on disk.
        clock.Advance(TimeSpan.FromDays(2));
        closing.CheckDue();
        Assert.False(closing.Busy);
        Assert.True(File.Exists(Path.Combine(dataDir, NotificationCenter.FileName)), "the waiting reminder was not kept");
        Assert.Empty(Debug.Messages(LogLevel.Warning));

        // Back two days later: it fell due while the game was closed.
        GameDataManager.Reset();
        // The reminder was set for 86,395 s after the first visit began, so two days is well past
        // it.
        StartAtMain(utcNow: begun.AddDays(2));
        Assert.Contains(Debug.Messages(LogLevel.Info), m => m.Contains("fell due while the game was closed; it is withdrawn.", StringComparison.Ordinal));
        Assert.Empty(Center.Pending);
        Assert.False(File.Exists(Center.FilePath));

        // Back after an hour: not due yet, and the title screen cancels it.
        Leave();
        Assert.Single(Center.Pending);
        host!.Dispose();
        host = null;
        GameDataManager.Reset();
        // One hour is far short of the 86,395 s, so this reminder is cancelled while still
        // pending, not withdrawn as overdue.
        StartAtMain(utcNow: begun.AddDays(2).AddHours(1));
        Assert.Empty(Center.Pending);
        Assert.False(File.Exists(Center.FilePath));
        Assert.Empty(host!.Errors);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void AFreshInstallationSchedulesNothingAndNeitherDoesAPlayerWhoSwitchedRemindersOff()
    {
        StartAtMain();
        Assert.False(GameDataManager.ExistsGameData());
        Leave();
        Assert.Empty(Center.Pending);
        Return();

        // Saving the game data as well removes the first reason for silence, a missing record, so
        // the switched-off setting is the only one left to explain the empty list.
        KorvuStorageManager.Save(KorvuStorageFilename.Settings_Data, Const.LocalNotificationTag, false);
        GameDataManager.SaveGameData();
        Leave();
        Assert.Empty(Center.Pending);
        Assert.Null(Notifications.LastScheduled);
        Assert.Empty(host!.Errors);
    }
}

/// <summary>The desktop's notification service as a list of what it was asked to show.</summary>
internal sealed class RecordingDesktop : IDesktopNotifier
{
    public readonly List<DesktopNotification> shown = new();

    public Task<uint> ShowAsync(DesktopNotification notification, CancellationToken cancel)
    {
        lock (shown) shown.Add(notification);
        return Task.FromResult((uint)shown.Count);
    }

    /// <summary>
    /// Closing leaves the list alone, so shown stays a history of what was displayed even after a
    /// notification is closed.
    /// </summary>
    public Task CloseAsync(uint id, CancellationToken cancel) => Task.CompletedTask;

    public void Dispose() { }
}
