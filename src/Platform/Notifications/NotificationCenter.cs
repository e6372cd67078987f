using System.Globalization;
using System.Text.Json;
using Tofu.Engine;

namespace Tofu.Platform;

/// <summary>
/// The device's notification service on the desktop. A notification waits in memory and in
/// "notifications.json" in the data folder until its time; one that falls due while the game
/// runs (in the background too, when no frames run) is handed to the desktop's notification
/// service on a worker, never on the main thread. One that fell due while the game was closed
/// cannot be shown any more: the next start withdraws it from the file and says so. Where no
/// notification service answers, that is one warning for the run; a stored file that cannot be
/// read is kept aside with a warning and the list starts empty.
/// </summary>
public sealed class NotificationCenter : IDisposable
{
    public const string FileName = "notifications.json";
    /// <summary>Longest wait for the desktop's service to answer one call.</summary>
    public static readonly TimeSpan DefaultAnswerTimeout = TimeSpan.FromSeconds(10);
    /// <summary>Longest sleep of the due check: a clock that is set forward is noticed this soon.</summary>
    public static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(15);

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true, WriteIndented = true };

    static NotificationCenter? installed;
    static Runtime? installedFor;

    readonly object gate = new();
    readonly string folder;
    readonly IDesktopNotifier notifier;
    readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    readonly List<ScheduledNotification> pending = new();
    readonly List<uint> shown = new();
    readonly Timer timer;
    int nextId = 1;
    int running;
    bool unavailableWarned, refusedWarned, writeWarned, disposed;

    /// <param name="folder">The data folder the list is kept in.</param>
    /// <param name="notifier">The desktop's notification service.</param>
    public NotificationCenter(string folder, IDesktopNotifier notifier)
    {
        this.folder = folder;
        this.notifier = notifier;
        timer = new Timer(static s => ((NotificationCenter)s!).CheckDue(), this, Timeout.Infinite, Timeout.Infinite);
        LoadStored();
        Arm();
    }

    /// <summary>
    /// The service of the current engine runtime: the desktop's D-Bus service where the host has
    /// a desktop (<see cref="SystemHandler.Enabled"/>), else none. A new runtime gets its own.
    /// </summary>
    public static NotificationCenter Current
    {
        get
        {
            var runtime = Runtime.Current;
            if (installed is null || !ReferenceEquals(installedFor, runtime) || installed.folder != Application.PersistentDataPath)
            {
                installed?.Dispose();
                installed = new NotificationCenter(Application.PersistentDataPath,
                    SystemHandler.Enabled ? new DBusNotifier() : new NoDesktopNotifier());
                installedFor = runtime;
            }
            return installed;
        }
    }

    /// <summary>Puts a service of the tests' own making in place for the current runtime.</summary>
    public static void Install(NotificationCenter center)
    {
        ArgumentNullException.ThrowIfNull(center);
        if (!ReferenceEquals(installed, center)) installed?.Dispose();
        installed = center;
        installedFor = Runtime.Current;
    }

    /// <summary>
    /// The run ends (its runtime goes): the current service stops watching the clock. What still
    /// waits stays in the data folder for the next start.
    /// </summary>
    public static void Shutdown()
    {
        var center = installed;
        installed = null;
        installedFor = null;
        center?.Dispose();
    }

    public string FilePath => Path.Combine(folder, FileName);

    /// <summary>Longest wait for the desktop's service to answer one call.</summary>
    public TimeSpan AnswerTimeout { get; set; } = DefaultAnswerTimeout;

    /// <summary>The notifications waiting for their time, soonest first.</summary>
    public List<ScheduledNotification> Pending
    {
        get { lock (gate) return new List<ScheduledNotification>(pending); }
    }

    /// <summary>Whether a worker is handing notifications to the desktop's service.</summary>
    public bool Busy => Volatile.Read(ref running) > 0;

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        lock (gate) channels[channel.Id] = channel;
    }

    /// <summary>Schedules a notification on a registered channel; answers its id, or 0 when the channel is unknown.</summary>
    public int SendNotification(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        int id;
        lock (gate)
        {
            if (!channels.ContainsKey(channelId))
            {
                Debug.LogWarning($"LocalNotification: no channel \"{channelId}\" is registered; the notification is dropped.");
                return 0;
            }
            // The device's local time as the game's clock sees it, so a clock set by tests or --now holds.
            var offset = Clock.Now - Clock.UtcNow;
            id = nextId++;
            var entry = new ScheduledNotification
            {
                id = id,
                channel = channelId,
                title = notification.title,
                text = notification.text,
                smallIcon = notification.smallIcon,
                largeIcon = notification.largeIcon,
                fireTimeUtc = DateTime.SpecifyKind(notification.fireTime - offset, DateTimeKind.Utc),
            };
            int at = pending.FindIndex(p => p.fireTimeUtc > entry.fireTimeUtc);
            pending.Insert(at < 0 ? pending.Count : at, entry);
            Store();
            Debug.Log("LocalNotification: scheduled for " + entry.fireTimeUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC.");
        }
        Arm();
        return id;
    }

    /// <summary>Cancels every notification of the application: those waiting, and those the desktop still shows.</summary>
    public void CancelAllNotifications()
    {
        uint[] toClose;
        lock (gate)
        {
            bool had = pending.Count > 0;
            pending.Clear();
            if (had) Store();
            toClose = shown.ToArray();
            shown.Clear();
        }
        Arm();
        if (toClose.Length > 0) RunOnWorker(() => CloseShown(toClose));
    }

    /// <summary>What the timer runs: hands every notification that is due to a worker. Safe from any thread.</summary>
    public void CheckDue()
    {
        List<ScheduledNotification>? due = null;
        lock (gate)
        {
            if (disposed) return;
            var now = Clock.UtcNow;
            while (pending.Count > 0 && pending[0].fireTimeUtc <= now)
            {
                (due ??= new()).Add(pending[0]);
                pending.RemoveAt(0);
            }
            if (due is not null) Store();
        }
        if (due is not null) RunOnWorker(() => ShowAll(due));
        Arm();
    }

    /// <summary>Waits until no worker is busy (tests, the end of the program); answers whether that came in time.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (Busy)
        {
            if (DateTime.UtcNow >= end) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    void RunOnWorker(Func<Task> work)
    {
        Interlocked.Increment(ref running);
        Task.Run(async () =>
        {
            try { await work().ConfigureAwait(false); }
            catch (Exception ex) { Debug.LogException(ex); }
            finally { Interlocked.Decrement(ref running); }
        });
    }

    async Task ShowAll(List<ScheduledNotification> due)
    {
        foreach (var n in due)
        {
            NotificationChannel? channel;
            lock (gate) channels.TryGetValue(n.channel, out channel);
            var request = new DesktopNotification(n.title, n.text, IconPath(n.smallIcon), IconPath(n.largeIcon),
                channel?.Importance ?? NotificationImportance.Default);
            try
            {
                using var wait = new CancellationTokenSource(AnswerTimeout);
                uint id = await notifier.ShowAsync(request, wait.Token).ConfigureAwait(false);
                lock (gate) shown.Add(id);
                Debug.Log("LocalNotification: shown on the desktop (id " + id.ToString(CultureInfo.InvariantCulture) + ").");
            }
            catch (Exception ex) when (ex is NotificationServiceUnavailableException or OperationCanceledException)
            {
                var reason = ex is OperationCanceledException ? "no answer within " + AnswerTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s" : ex.Message;
                Report(ref unavailableWarned, "LocalNotification: no desktop notification service answers (" + reason + "); the reminder is not shown.");
            }
            catch (NotificationRefusedException ex)
            {
                Report(ref refusedWarned, "LocalNotification: the desktop notification service refused the reminder (" + ex.Message + ").");
            }
            catch (ObjectDisposedException)
            {
                return; // the run ended meanwhile
            }
        }
    }

    async Task CloseShown(uint[] ids)
    {
        foreach (var id in ids)
        {
            try
            {
                using var wait = new CancellationTokenSource(AnswerTimeout);
                await notifier.CloseAsync(id, wait.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is NotificationServiceUnavailableException or NotificationRefusedException or OperationCanceledException or ObjectDisposedException)
            {
                // Taking back a notification the desktop already dropped is not worth a warning.
                Debug.Log("LocalNotification: a shown reminder could not be taken back (" + ex.Message + ").");
            }
        }
    }

    // The first failure of a kind is a warning; the same failure again is only noted.
    void Report(ref bool warned, string message)
    {
        bool first;
        lock (gate)
        {
            if (disposed) return; // an answer that came after the run ended belongs to no one
            first = !warned;
            warned = true;
        }
        if (first) Debug.LogWarning(message);
        else Debug.Log(message);
    }

    /// <summary>An icon's picture file (a resource under "Sprites/Notifications"), or null when there is none.</summary>
    static string? IconPath(string name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal)) return null;
        var path = Path.Combine(Resources.Root, "Sprites", "Notifications", name + ".svg");
        return File.Exists(path) ? path : null;
    }

    void Arm()
    {
        lock (gate)
        {
            if (disposed) return;
            if (pending.Count == 0)
            {
                timer.Change(Timeout.Infinite, Timeout.Infinite);
                return;
            }
            var wait = pending[0].fireTimeUtc - Clock.UtcNow;
            if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
            if (wait > LongestWait) wait = LongestWait;
            timer.Change(wait, Timeout.InfiniteTimeSpan);
        }
    }

    void LoadStored()
    {
        var path = FilePath;
        List<ScheduledNotification>? stored;
        try
        {
            if (!File.Exists(path)) return;
            var bytes = File.ReadAllBytes(path);
            try
            {
                stored = JsonSerializer.Deserialize<List<ScheduledNotification>>(bytes, Json);
                if (stored is null || stored.Exists(n => n is null || n.channel is null || n.title is null || n.text is null)) throw new JsonException("not a list of notifications");
            }
            catch (JsonException ex)
            {
                var kept = AtomicFile.KeepAside(path, bytes);
                File.Delete(path);
                Debug.LogWarning($"LocalNotification: {FileName} cannot be read ({ex.Message}); it is kept as {Path.GetFileName(kept)} and no notification is waiting.");
                return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"LocalNotification: {FileName} cannot be read or kept aside ({ex.GetType().Name}); no notification is waiting.");
            return;
        }
        var now = Clock.UtcNow;
        bool withdrew = false;
        foreach (var n in stored)
        {
            n.fireTimeUtc = n.fireTimeUtc.Kind == DateTimeKind.Local ? n.fireTimeUtc.ToUniversalTime() : DateTime.SpecifyKind(n.fireTimeUtc, DateTimeKind.Utc);
            if (n.fireTimeUtc <= now)
            {
                withdrew = true;
                Debug.Log("LocalNotification: the reminder due " + n.fireTimeUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC fell due while the game was closed; it is withdrawn.");
                continue;
            }
            pending.Add(n);
            nextId = Math.Max(nextId, n.id + 1);
        }
        pending.Sort((a, b) => a.fireTimeUtc.CompareTo(b.fireTimeUtc));
        if (withdrew) Store();
    }

    // Called under the lock. The file is the list of what still waits; none waiting, no file.
    void Store()
    {
        var path = FilePath;
        try
        {
            if (pending.Count == 0)
            {
                if (File.Exists(path)) File.Delete(path);
            }
            else
            {
                AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(pending, Json));
            }
            writeWarned = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (writeWarned) return;
            writeWarned = true;
            Debug.LogWarning($"LocalNotification: {FileName} cannot be written ({ex.GetType().Name}); waiting notifications are kept for this run only.");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        timer.Dispose();
        notifier.Dispose();
    }
}
