namespace Tofu.Platform;

/// <summary>How strongly a channel's notifications call for attention (Android's levels).</summary>
public enum NotificationImportance
{
    None = 0,
    Min = 1,
    Low = 2,
    Default = 3,
    High = 4,
}

/// <summary>A channel the application's notifications go out on.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

/// <summary>What the game asks to be shown: texts, icons and the device's local time it is due at.</summary>
public sealed class LocalNotification
{
    public string title = "";
    public string text = "";
    public string smallIcon = "";
    public string largeIcon = "";
    /// <summary>Local time of the device at which it is shown; a time already past shows it at once.</summary>
    public DateTime fireTime;
}

/// <summary>A notification waiting for its time, as it is kept in the data folder.</summary>
public sealed class ScheduledNotification
{
    public int id;
    public string channel = "";
    public string title = "";
    public string text = "";
    public string smallIcon = "";
    public string largeIcon = "";
    /// <summary>When it is due, in UTC.</summary>
    public DateTime fireTimeUtc;
}

/// <summary>A notification handed to the desktop's notification service.</summary>
public sealed record DesktopNotification(string Title, string Body, string? Icon, string? Image, NotificationImportance Importance);

/// <summary>The desktop's notification service: shows a notification and answers its id, and takes one back.</summary>
public interface IDesktopNotifier : IDisposable
{
    Task<uint> ShowAsync(DesktopNotification notification, CancellationToken cancel);
    Task CloseAsync(uint id, CancellationToken cancel);
}

/// <summary>No notification service answers (no session bus, nobody owns the name, no answer in time).</summary>
public sealed class NotificationServiceUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The notification service answered with an error.</summary>
public sealed class NotificationRefusedException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A run without a desktop session (tests, headless runs): nothing is shown.</summary>
public sealed class NoDesktopNotifier : IDesktopNotifier
{
    public Task<uint> ShowAsync(DesktopNotification notification, CancellationToken cancel) =>
        Task.FromException<uint>(new NotificationServiceUnavailableException("this run has no desktop session"));

    public Task CloseAsync(uint id, CancellationToken cancel) => Task.CompletedTask;

    public void Dispose() { }
}
