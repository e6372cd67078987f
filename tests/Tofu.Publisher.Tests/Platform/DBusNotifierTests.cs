/*
 * Runs NotificationCenter with the real DBusNotifier against a private bus, where a
 * FakeNotificationService stands for the desktop and records the calls it gets. A test starts the
 * service, schedules a reminder, advances the host's clock past its fire time and calls Due, which
 * hands it to the center's worker and waits. Only after that wait are the service's calls and the
 * host's warnings complete enough to check. Trouble on the desktop's side must end as one warning,
 * never as an error.
 */
using Tofu.Engine;
using Tofu.Platform;

namespace Tofu.Publisher.Tests.Platform;

/// <summary>
/// The D-Bus side against a bus of the test's own: the call the desktop's notification service
/// receives, taking a shown one back, a service that refuses, and a bus on which nobody serves
/// notifications.
/// </summary>
public sealed class DBusNotifierTests : IDisposable
{
    const string Channel = "korvu-tofu-notification";

    readonly HeadlessHost host = new();
    readonly PrivateBus bus = new();
    readonly IconFolder icons = new();

    /// <summary>
    /// Torn down in reverse order of creation. The service and the center are locals with using in
    /// the tests, so they have let go of the bus by the time it stops.
    /// </summary>
    public void Dispose()
    {
        icons.Dispose();
        bus.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The channel is registered here because the center drops a notification whose channel it does
    /// not know.
    /// </summary>
    NotificationCenter Center()
    {
        var center = new NotificationCenter(host.DataDir, new DBusNotifier(bus.Address));
        center.RegisterChannel(new NotificationChannel(Channel, "KORVU Tofu Channel", "KORVU Tofu Channel notifications", NotificationImportance.High));
        return center;
    }

    /// <summary>
    /// The fire time is 30 s ahead on the host's clock, so nothing is shown until a test advances
    /// it that far.
    /// </summary>
    void Schedule(NotificationCenter center, string text) =>
        center.SendNotification(new LocalNotification
        {
            title = "とうふを積みに行こう！", text = text, smallIcon = "icon_small", largeIcon = "icon_large",
            fireTime = host.Clock.Now.AddSeconds(30),
        }, Channel);

    /// <summary>
    /// CheckDue only passes the work on, so the wait is needed before looking at results; its limit
    /// turns a stuck worker into a failed test instead of a hang.
    /// </summary>
    static void Due(NotificationCenter center)
    {
        center.CheckDue();
        Assert.True(center.WaitIdle(TimeSpan.FromSeconds(15)), "the worker never finished");
    }

    [Fact]
    public async Task ADueReminderReachesTheDesktopServiceAsANotifyCallAndCancelClosesIt()
    {
        using var service = await FakeNotificationService.StartAsync(bus.Address);
        using var center = Center();
        Schedule(center, "今日遊ぶと「サニーデイ」がもらえるよ！");
        host.Clock.Advance(TimeSpan.FromSeconds(31));
        Due(center);

        var call = Assert.Single(service.Calls);
        // A replaced id of 0 asks for a new notification and a timeout of -1 leaves its duration
        // to the desktop.
        Assert.Equal(("Tofu Tower", 0u, "とうふを積みに行こう！", "今日遊ぶと「サニーデイ」がもらえるよ！", -1),
            (call.AppName, call.ReplacesId, call.Summary, call.Body, call.ExpireTimeout));
        Assert.Empty(call.Actions);
        Assert.EndsWith("icon_small.svg", call.AppIcon);
        Assert.True(File.Exists(call.AppIcon));
        Assert.EndsWith("icon_large.svg", call.Hints["image-path"].GetString());
        // Urgency 1 is the protocol's normal level, sent even though the channel's importance is
        // High.
        Assert.Equal((byte)1, call.Hints["urgency"].GetByte());
        // 41 is the id the service gave in its answer. The center has to remember it, since the
        // cancel below must close that very id.
        Assert.Contains("LocalNotification: shown on the desktop (id 41).", Debug.Messages(LogLevel.Info));

        center.CancelAllNotifications();
        Assert.True(center.WaitIdle(TimeSpan.FromSeconds(15)));
        Assert.Equal(new uint[] { 41 }, service.Closed);
        Assert.Empty(host.Warnings);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(false, "Salt & Pepper <3")]
    [InlineData(true, "Salt &amp; Pepper &lt;3")]
    public async Task TheBodyIsEscapedOnlyForAServiceThatReadsMarkup(bool markup, string received)
    {
        using var service = await FakeNotificationService.StartAsync(bus.Address);
        // Set before the reminder falls due, so the notifier finds it when it asks what the
        // service can do. Without "body-markup" the text must arrive untouched, or the player
        // would read "&amp;" on screen.
        if (markup) service.capabilities = new[] { "body", "body-markup" };
        using var center = Center();
        Schedule(center, "Salt & Pepper <3");
        host.Clock.Advance(TimeSpan.FromMinutes(1));
        Due(center);
        Assert.Equal(received, Assert.Single(service.Calls).Body);
    }

    [Fact]
    public async Task AServiceThatRefusesIsOneWarningWithItsError()
    {
        using var service = await FakeNotificationService.StartAsync(bus.Address);
        service.refuse = true;
        using var center = Center();
        // Two reminders fall due in the same check and both are refused, yet there is one warning.
        // Neither stays pending, so a refused reminder is not tried again.
        Schedule(center, "a");
        Schedule(center, "b");
        host.Clock.Advance(TimeSpan.FromMinutes(1));
        Due(center);

        Assert.Equal("LocalNotification: the desktop notification service refused the reminder (" + FakeNotificationService.RefusalName + ": notifications are switched off).",
            Assert.Single(host.Warnings));
        Assert.Empty(center.Pending);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public async Task AnAnswerOfTheWrongShapeIsAWarningNotAnError()
    {
        using var service = await FakeNotificationService.StartAsync(bus.Address);
        service.misshapen = true;
        using var center = Center();
        Schedule(center, "a");
        host.Clock.Advance(TimeSpan.FromMinutes(1));
        Due(center);

        // Only the start is compared, as the inner bracket goes on with details of the mismatch.
        Assert.StartsWith("LocalNotification: the desktop notification service refused the reminder (an answer that is not the protocol's (", Assert.Single(host.Warnings));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(true)]  // a bus on which nobody serves notifications
    [InlineData(false)] // no bus at that address at all
    public void WithNobodyServingNotificationsTheReminderIsOneWarning(bool busRuns)
    {
        // The second address names a path in the data folder where no bus listens, so connecting
        // itself fails; in the first case the connection works and the call finds no receiver.
        // Both must give the same warning.
        var address = busRuns ? bus.Address : "unix:path=" + Path.Combine(host.DataDir, "no-bus-here");
        // Built by hand because Center() is tied to the private bus's address.
        using var center = new NotificationCenter(host.DataDir, new DBusNotifier(address));
        center.RegisterChannel(new NotificationChannel(Channel, "n", "d", NotificationImportance.High));
        Schedule(center, "a");
        host.Clock.Advance(TimeSpan.FromMinutes(1));
        Due(center);

        Assert.StartsWith("LocalNotification: no desktop notification service answers (", Assert.Single(host.Warnings));
        Assert.Empty(host.Errors);
    }
}
