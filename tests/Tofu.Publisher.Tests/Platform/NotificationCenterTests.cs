/*
 * Tests the life of a reminder in NotificationCenter with an in-process RecordingNotifier as the
 * desktop. SendNotification puts it in Pending and in the stored file; once the host's clock
 * passes its fire time, CheckDue or the center's own timer hands it to a worker, which calls the
 * notifier. Tests move the clock, call Due to check and wait for the worker, then read the
 * notifier's lists, the file and the log. A restart is played by disposing one center and building
 * another over the same data folder.
 */
using System.Text.Json;
using Tofu.Engine;
using Tofu.Platform;

namespace Tofu.Publisher.Tests.Platform;

/// <summary>An in-process desktop service: records what it is shown, on which thread, and answers as told.</summary>
internal sealed class RecordingNotifier : IDesktopNotifier
{
    /// <summary>
    /// Held while either list is added to, since the center calls from worker threads and not from
    /// the test's own.
    /// </summary>
    readonly object gate = new();
    public readonly List<(DesktopNotification Notification, int ThreadId)> shown = new();
    public readonly List<uint> closed = new();
    /// <summary>
    /// Set by a test to control the reply; while null, ids count up from the number shown, so the
    /// first notification gets 101 and the second 102.
    /// </summary>
    public Func<DesktopNotification, CancellationToken, Task<uint>>? answer;

    public Task<uint> ShowAsync(DesktopNotification notification, CancellationToken cancel)
    {
        // Recorded before the answer is made, so a notification is listed even if its answer never
        // comes. The thread id lets a test prove that the caller's thread was not used.
        lock (gate) shown.Add((notification, Environment.CurrentManagedThreadId));
        return answer?.Invoke(notification, cancel) ?? Task.FromResult((uint)(100 + shown.Count));
    }

    public Task CloseAsync(uint id, CancellationToken cancel)
    {
        lock (gate) closed.Add(id);
        return Task.CompletedTask;
    }

    public void Dispose() { }
}

/// <summary>
/// The desktop's notification service stand-in: what waits is kept in the data folder, what falls
/// due while the game runs goes to the desktop on a worker, what fell due while it was closed is
/// withdrawn at the next start, and a service that is absent or refuses is a warning.
/// </summary>
public sealed class NotificationCenterTests : IDisposable
{
    const string Channel = "korvu-tofu-notification";
    /// <summary>
    /// The host's clock starts here, in UTC, so expected instants can be worked out from it.
    /// </summary>
    static readonly DateTime Start = new(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc);

    readonly HeadlessHost host = new(utcNow: Start);
    readonly RecordingNotifier desktop = new();
    readonly IconFolder icons = new();

    public void Dispose()
    {
        icons.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Without an argument the center shows on the recording notifier. Building one also reads the
    /// stored file, so a test that prepares that file must do so first.
    /// </summary>
    NotificationCenter NewCenter(IDesktopNotifier? notifier = null)
    {
        var center = new NotificationCenter(host.DataDir, notifier ?? desktop);
        center.RegisterChannel(new NotificationChannel(Channel, "KORVU Tofu Channel", "KORVU Tofu Channel notifications", NotificationImportance.High));
        return center;
    }

    /// <summary>
    /// The fire time is local time on the host's clock; tests pass host.Clock.Now plus an offset,
    /// and a negative offset makes the reminder due at once.
    /// </summary>
    static LocalNotification Reminder(DateTime fireLocal, string text = "Your tofu tower is waiting.") => new()
    {
        title = "Time to stack tofu!", text = text, smallIcon = "icon_small", largeIcon = "icon_large", fireTime = fireLocal,
    };

    string StoredFile => Path.Combine(host.DataDir, NotificationCenter.FileName);

    static void Due(NotificationCenter center)
    {
        center.CheckDue();
        Assert.True(center.WaitIdle(TimeSpan.FromSeconds(10)), "the worker never finished");
    }

    [Fact]
    public void AScheduledNotificationIsKeptInTheDataFolderAndCancellingTakesItAway()
    {
        // Nine hours from UTC, so that mixing up local time and UTC would show. 85,795 s is
        // 23:49:55, and from 09:00 UTC the stored instant must be 08:49:55 UTC the next day, not
        // 17:49:55.
        host.Clock.LocalOffset = TimeSpan.FromHours(9);
        using var center = NewCenter();
        int id = center.SendNotification(Reminder(host.Clock.Now.AddSeconds(85_795)), Channel);

        Assert.NotEqual(0, id);
        var waiting = Assert.Single(center.Pending);
        // The local fire time is stored as the instant it stands for.
        Assert.Equal(Start.AddSeconds(85_795), waiting.fireTimeUtc);
        // The serializer skips public fields unless told otherwise, and the stored data is in
        // fields; without this option they would all come back at their defaults.
        var stored = JsonSerializer.Deserialize<List<ScheduledNotification>>(File.ReadAllText(StoredFile), new JsonSerializerOptions { IncludeFields = true })!;
        Assert.Equal(("Time to stack tofu!", "Your tofu tower is waiting.", Channel, Start.AddSeconds(85_795)),
            (stored[0].title, stored[0].text, stored[0].channel, stored[0].fireTimeUtc));

        // Not due yet: nothing is shown.
        host.Clock.Advance(TimeSpan.FromSeconds(85_794));
        Due(center);
        Assert.Empty(desktop.shown);

        center.CancelAllNotifications();
        Assert.Empty(center.Pending);
        // With nothing waiting the file is removed, not left as an empty list.
        Assert.False(File.Exists(StoredFile));
        // Well past the old fire time, so a reminder that had survived the cancel would be shown
        // now.
        host.Clock.Advance(TimeSpan.FromDays(2));
        Due(center);
        Assert.Empty(desktop.shown);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void ANotificationDueWhileTheGameRunsGoesToTheDesktopOnAWorkerAndCancelTakesTheShownOneBack()
    {
        using var center = NewCenter();
        // The later reminder is scheduled first. At 45 s only the one for 30 s may be shown, so
        // the fire time decides and not the order of sending.
        center.SendNotification(Reminder(host.Clock.Now.AddSeconds(60)), Channel);
        center.SendNotification(Reminder(host.Clock.Now.AddSeconds(30), "first"), Channel);
        host.Clock.Advance(TimeSpan.FromSeconds(45));
        Due(center);

        var (shown, thread) = Assert.Single(desktop.shown);
        Assert.Equal("first", shown.Body);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(NotificationImportance.High, shown.Importance);
        // Icons are the game's pictures, by full path.
        Assert.EndsWith(Path.Combine("Sprites", "Notifications", "icon_small.svg"), shown.Icon);
        Assert.True(File.Exists(shown.Image), shown.Image);
        Assert.Single(center.Pending);

        // Brings the clock to exactly 60 s, the second reminder's fire time: a reminder is due at
        // that instant, not only after it.
        host.Clock.Advance(TimeSpan.FromSeconds(15));
        Due(center);
        Assert.Equal(2, desktop.shown.Count);
        Assert.Empty(center.Pending);
        Assert.False(File.Exists(StoredFile));

        center.CancelAllNotifications();
        // Closing also runs on the worker, so its result can be read only after this wait. 101 and
        // 102 are the ids the notifier gave for the two shown.
        Assert.True(center.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(new uint[] { 101, 102 }, desktop.closed);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void TheTimerShowsADueNotificationWithoutAnyFrameRunning()
    {
        using var center = NewCenter();
        // Fire time in the past (a visit of over a day): due at once.
        center.SendNotification(Reminder(host.Clock.Now.AddSeconds(-20)), Channel);
        // Waits in real time, as the host's clock stands still here. It looks every 10 ms and
        // gives up after 10 s, leaving the check below to fail.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (desktop.shown.Count == 0 && DateTime.UtcNow < until) Thread.Sleep(10);
        Assert.Single(desktop.shown);
    }

    [Fact]
    public void OneDueWhileTheGameWasClosedIsWithdrawnAtTheNextStartAndALaterOneWaitsOn()
    {
        // The block disposes the first center before the clock moves, so nothing is running when
        // the one-hour reminder falls due. After a day the three-day one still has two days to go.
        using (var before = NewCenter())
        {
            before.SendNotification(Reminder(host.Clock.Now.AddHours(1), "missed"), Channel);
            before.SendNotification(Reminder(host.Clock.Now.AddDays(3), "later"), Channel);
        }
        // The game is closed for a day.
        host.Clock.Advance(TimeSpan.FromDays(1));
        using var after = NewCenter();

        // True before any check is made: the missed reminder is withdrawn while the new center
        // starts, and the file is rewritten with the remaining one.
        var waiting = Assert.Single(after.Pending);
        Assert.Equal("later", waiting.text);
        Assert.Single(JsonSerializer.Deserialize<List<ScheduledNotification>>(File.ReadAllText(StoredFile), new JsonSerializerOptions { IncludeFields = true })!);
        Assert.Contains(Debug.Messages(LogLevel.Info), m => m.StartsWith("LocalNotification: the reminder due 2026-12-01 10:00:00 UTC fell due while the game was closed", StringComparison.Ordinal));
        Due(after);
        Assert.Empty(desktop.shown);
        // A new notification after the restart does not reuse the kept one's id.
        int id = after.SendNotification(Reminder(host.Clock.Now.AddHours(2)), Channel);
        // Ids must go on from the highest one kept, or two waiting reminders could share an id.
        Assert.True(id > waiting.id);
        Assert.Empty(host.Warnings);
    }

    /// <summary>
    /// Broken JSON, an object where a list belongs, a null entry and an entry whose channel is
    /// null. The last two parse as JSON, so the entries themselves have to be checked as well.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"id\": 1}")]
    [InlineData("[null]")]
    [InlineData("[{\"id\": 1, \"channel\": null, \"title\": \"t\", \"text\": \"x\"}]")]
    public void AStoredFileThatCannotBeReadIsKeptAsideWithAWarningAndNothingWaits(string content)
    {
        File.WriteAllText(StoredFile, content);
        using var center = NewCenter();

        Assert.Empty(center.Pending);
        Assert.False(File.Exists(StoredFile));
        // The file is moved, not copied: its old name is free again, and the content under the new
        // name is unchanged.
        var kept = Assert.Single(Directory.GetFiles(host.DataDir, NotificationCenter.FileName + ".*" + AtomicFile.UnreadableSuffix));
        Assert.Equal(content, File.ReadAllText(kept));
        var warning = Assert.Single(host.Warnings);
        Assert.StartsWith("LocalNotification: notifications.json cannot be read", warning);
        // And the service works on.
        center.SendNotification(Reminder(host.Clock.Now.AddSeconds(-1)), Channel);
        Due(center);
        Assert.Single(desktop.shown);
    }

    [Fact]
    public void WithoutANotificationServiceTheFirstDueReminderIsOneWarningAndTheNextOnlyANote()
    {
        using var center = NewCenter(new NoDesktopNotifier());
        // Two separate checks, so the second reminder meets a service already known to be absent.
        // It must leave only an info line, and both are dropped from Pending though neither was
        // shown.
        center.SendNotification(Reminder(host.Clock.Now.AddSeconds(-2)), Channel);
        Due(center);
        center.SendNotification(Reminder(host.Clock.Now.AddSeconds(-1)), Channel);
        Due(center);

        var warning = Assert.Single(host.Warnings);
        Assert.Equal("LocalNotification: no desktop notification service answers (this run has no desktop session); the reminder is not shown.", warning);
        Assert.Contains(Debug.Messages(LogLevel.Info), m => m.StartsWith("LocalNotification: no desktop notification service answers", StringComparison.Ordinal));
        Assert.Empty(center.Pending);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AServiceThatNeverAnswersCountsAsAbsentAndDoesNotHoldTheCaller()
    {
        // Never completes by itself; only the center's cancellation ends the wait, so this test
        // also relies on the token being passed through.
        desktop.answer = async (_, cancel) =>
        {
            await Task.Delay(Timeout.Infinite, cancel);
            return 0u;
        };
        using var center = NewCenter();
        // Set before the reminder is sent, because the timer may pick up one already due straight
        // away.
        center.AnswerTimeout = TimeSpan.FromSeconds(0.25);
        center.SendNotification(Reminder(host.Clock.Now.AddSeconds(-1)), Channel);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        center.CheckDue();
        // 40 ms is far below the 250 ms timeout, so a check that waited for the answer would be
        // caught.
        Assert.True(watch.ElapsedMilliseconds < 40, "the check waited for the service");
        Assert.True(center.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.StartsWith("LocalNotification: no desktop notification service answers (no answer within 0.25 s)", Assert.Single(host.Warnings));
    }

    [Fact]
    public void ANotificationOnAChannelNobodyRegisteredIsDroppedWithAWarning()
    {
        using var center = NewCenter();
        // 0 means nothing was scheduled; the first test of this class relies on a real id never
        // being 0.
        Assert.Equal(0, center.SendNotification(Reminder(host.Clock.Now.AddSeconds(5)), "another-channel"));
        Assert.Empty(center.Pending);
        Assert.False(File.Exists(StoredFile));
        Assert.Equal("LocalNotification: no channel \"another-channel\" is registered; the notification is dropped.", Assert.Single(host.Warnings));
    }
}
