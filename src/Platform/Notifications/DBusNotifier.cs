using Tmds.DBus.Protocol;

namespace Tofu.Platform;

/// <summary>
/// The desktop's notification service over D-Bus (org.freedesktop.Notifications on the session
/// bus). The connection is made on first use and kept; one that broke is made again the next
/// time. Every call is asynchronous: callers run it off the main thread.
/// </summary>
public sealed class DBusNotifier : IDesktopNotifier
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string ApplicationName = "Tofu Tower";

    // The bus answers these when nobody serves the name: the service is absent rather than refusing.
    static readonly string[] absentErrors =
    {
        "org.freedesktop.DBus.Error.ServiceUnknown",
        "org.freedesktop.DBus.Error.NameHasNoOwner",
        "org.freedesktop.DBus.Error.NoReply",
        "org.freedesktop.DBus.Error.TimedOut",
    };

    readonly string? address;
    readonly SemaphoreSlim connecting = new(1, 1);
    DBusConnection? connection;
    // Whether the service reads the body as markup, asked once per connection.
    bool? bodyMarkup;
    bool disposed;

    /// <param name="address">A D-Bus address; null: the session bus of this desktop session.</param>
    public DBusNotifier(string? address = null) => this.address = address;

    public async Task<uint> ShowAsync(DesktopNotification notification, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var bus = await ConnectAsync(cancel).ConfigureAwait(false);
        bool markup = bodyMarkup ??= await ReadsBodyMarkup(bus, cancel).ConfigureAwait(false);
        MessageBuffer message;
        using (var writer = bus.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "Notify", signature: "susssasa{sv}i");
            writer.WriteString(ApplicationName);
            writer.WriteUInt32(0);
            writer.WriteString(notification.Icon ?? "");
            writer.WriteString(notification.Title);
            // A service that reads markup would take "&" or "<" in a name for markup of its own.
            writer.WriteString(markup ? EscapeMarkup(notification.Body) : notification.Body);
            writer.WriteArray(Array.Empty<string>());
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEntryStart();
            writer.WriteString("urgency");
            writer.WriteVariantByte(Urgency(notification.Importance));
            if (!string.IsNullOrEmpty(notification.Image))
            {
                writer.WriteDictionaryEntryStart();
                writer.WriteString("image-path");
                writer.WriteVariantString(notification.Image);
            }
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(-1); // the service's own display time
            message = writer.CreateMessage();
        }
        return await Call(bus, () => bus.CallMethodAsync(message, static (Message m, object? _) => Expect(m, "u").GetBodyReader().ReadUInt32(), null), cancel).ConfigureAwait(false);
    }

    public async Task CloseAsync(uint id, CancellationToken cancel)
    {
        var bus = await ConnectAsync(cancel).ConfigureAwait(false);
        MessageBuffer message;
        using (var writer = bus.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "CloseNotification", signature: "u");
            writer.WriteUInt32(id);
            message = writer.CreateMessage();
        }
        await Call(bus, async () => { await bus.CallMethodAsync(message).ConfigureAwait(false); return 0u; }, cancel).ConfigureAwait(false);
    }

    async Task<bool> ReadsBodyMarkup(DBusConnection bus, CancellationToken cancel)
    {
        MessageBuffer message;
        using (var writer = bus.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "GetCapabilities", signature: null);
            message = writer.CreateMessage();
        }
        try
        {
            var capabilities = await Call(bus, () => bus.CallMethodAsync(message, static (Message m, object? _) => Expect(m, "as").GetBodyReader().ReadArrayOfString(), null), cancel).ConfigureAwait(false);
            return Array.IndexOf(capabilities, "body-markup") >= 0;
        }
        catch (NotificationRefusedException)
        {
            return false; // a service without the question takes plain text
        }
    }

    // The reader takes the bytes as asked; an answer of another signature would be read as garbage.
    static Message Expect(Message reply, string signature) =>
        reply.SignatureAsString == signature ? reply
            : throw new InvalidOperationException($"the answer's signature is \"{reply.SignatureAsString}\", not \"{signature}\"");

    /// <summary>The body as the markup of the notification protocol: the three characters it reserves, escaped.</summary>
    public static string EscapeMarkup(string text) =>
        text.IndexOfAny(['&', '<', '>']) < 0 ? text : text.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");

    /// <summary>Android's importance as the desktop's urgency: low, normal; nothing here is critical.</summary>
    static byte Urgency(NotificationImportance importance) => importance <= NotificationImportance.Low ? (byte)0 : (byte)1;

    async Task<T> Call<T>(DBusConnection bus, Func<Task<T>> call, CancellationToken cancel)
    {
        try
        {
            return await call().WaitAsync(cancel).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException ex)
        {
            if (Array.IndexOf(absentErrors, ex.ErrorName) >= 0)
                throw new NotificationServiceUnavailableException($"nobody serves {ServiceName} ({ex.ErrorName})", ex);
            throw new NotificationRefusedException($"{ex.ErrorName}: {ex.ErrorMessage}", ex);
        }
        catch (Exception ex) when (ex is DBusConnectionClosedException or DBusConnectionException or IOException or ObjectDisposedException)
        {
            Forget(bus);
            throw new NotificationServiceUnavailableException("the session bus went away (" + ex.Message + ")", ex);
        }
        catch (Exception ex) when (ex is DBusExceptionBase or InvalidOperationException or IndexOutOfRangeException or ArgumentException)
        {
            // An answer of another shape than the protocol's: the service is there but not one to rely on.
            throw new NotificationRefusedException("an answer that is not the protocol's (" + ex.GetType().Name + ": " + ex.Message + ")", ex);
        }
    }

    async Task<DBusConnection> ConnectAsync(CancellationToken cancel)
    {
        await connecting.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (connection is not null) return connection;
            var where = address ?? DBusAddress.Session;
            if (string.IsNullOrEmpty(where))
                throw new NotificationServiceUnavailableException("there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
            var made = new DBusConnection(where);
            try
            {
                await made.ConnectAsync().AsTask().WaitAsync(cancel).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is DBusConnectFailedException or DBusConnectionException or IOException or OperationCanceledException or TimeoutException)
            {
                made.Dispose();
                throw new NotificationServiceUnavailableException("the session bus cannot be reached (" + ex.Message + ")", ex);
            }
            connection = made;
            return made;
        }
        finally
        {
            connecting.Release();
        }
    }

    void Forget(DBusConnection bus)
    {
        if (Interlocked.CompareExchange(ref connection, null, bus) != bus) return;
        bodyMarkup = null;
        bus.Dispose();
    }

    public void Dispose()
    {
        disposed = true;
        Interlocked.Exchange(ref connection, null)?.Dispose();
    }
}
