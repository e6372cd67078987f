/*
 * Starts a dbus-daemon child process on a Unix socket in a temporary folder and serves
 * org.freedesktop.Notifications on it, so that a test can see what a client sent. The address the
 * daemon prints is what StartAsync needs to connect, register its handler and claim the bus name.
 * From then on calls arrive in HandleMethodAsync, which records them and replies as the public
 * fields say. The recorded lists and the id counter are shared between the handling thread and the
 * test's, so one lock guards them. The bus has to outlive the service, whose connection runs
 * through the daemon.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Tofu.Publisher.Tests.Platform;

/// <summary>
/// A D-Bus daemon of the test's own on a socket in a temporary folder (nothing of the user's
/// session is touched), and on it, when asked, a notification service that records what it was
/// sent and answers as it is told.
/// </summary>
internal sealed class PrivateBus : IDisposable
{
    /// <summary>
    /// Twelve hex digits keep parallel tests apart while the path stays short: the operating system
    /// limits a Unix socket path to roughly a hundred bytes.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tofu-bus-" + Guid.NewGuid().ToString("N")[..12]);
    readonly Process daemon;

    public PrivateBus()
    {
        Directory.CreateDirectory(folder);
        var socket = Path.Combine(folder, "bus");
        var config = Path.Combine(folder, "bus.conf");
        // The policy has to be this open because a bus refuses what its policy does not allow:
        // RequestNameAsync needs the right to own a name, and clients need the right to send to
        // it.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={socket}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        // Output can only be redirected when the shell is not used to start the process.
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("--config-file=" + config);
        // Without this the daemon could move to a background process, and Dispose would no longer
        // hold the one it has to kill.
        start.ArgumentList.Add("--nofork");
        start.ArgumentList.Add("--print-address=1");
        try
        {
            daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("These tests need dbus-daemon (Debian package dbus-daemon).", ex);
        }
        // Blocks until the daemon has printed its address, so no polling is needed before
        // connecting. If the daemon exits first, the stream ends, the line is null and the
        // constructor throws.
        var line = daemon.StandardOutput.ReadLine();
        Address = string.IsNullOrEmpty(line) ? throw new InvalidOperationException("dbus-daemon printed no address") : line.Trim();
    }

    public string Address { get; }

    /// <summary>
    /// Stops the daemon before deleting its folder. A process that ends between the check and the
    /// kill is tolerated, and a folder that cannot be removed is left behind rather than failing
    /// the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (!daemon.HasExited) daemon.Kill();
            daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        daemon.Dispose();
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}

/// <summary>What a desktop notification service received in one Notify call.</summary>
internal sealed record NotifyCall(string AppName, uint ReplacesId, string AppIcon, string Summary, string Body, string[] Actions, Dictionary<string, VariantValue> Hints, int ExpireTimeout, int ThreadId);

/// <summary>org.freedesktop.Notifications served on a private bus: answers ids from 41 on, or an error when told to refuse.</summary>
internal sealed class FakeNotificationService : IPathMethodHandler, IDisposable
{
    public const string RefusalName = "org.example.Notifications.Error.Refused";

    readonly DBusConnection connection;
    /// <summary>
    /// Held for every access to calls, closed and nextId.
    /// </summary>
    readonly object gate = new();
    readonly List<NotifyCall> calls = new();
    readonly List<uint> closed = new();
    /// <summary>
    /// The first recorded Notify gets 41, the next 42. ReplacesId has no influence, and a misshapen
    /// reply uses up an id as well.
    /// </summary>
    uint nextId = 41;

    /// <summary>
    /// Tested before the member name, so it refuses GetCapabilities and CloseNotification too, and
    /// a refused Notify is not recorded.
    /// </summary>
    public bool refuse;
    /// <summary>Answers Notify with a text where the protocol has a number.</summary>
    public bool misshapen;
    /// <summary>What GetCapabilities answers.</summary>
    public string[] capabilities = { "body" };

    FakeNotificationService(DBusConnection connection) => this.connection = connection;

    /// <summary>
    /// The handler is added before the name is requested, so a client that finds the name owned
    /// also finds the object behind it.
    /// </summary>
    public static async Task<FakeNotificationService> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var service = new FakeNotificationService(connection);
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.Default);
        return service;
    }

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    /// <summary>
    /// Returns a copy made under the lock, so a test can enumerate it while further calls arrive;
    /// read it again to see those.
    /// </summary>
    public List<NotifyCall> Calls { get { lock (gate) return new(calls); } }
    public List<uint> Closed { get { lock (gate) return new(closed); } }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.Notifications")
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        if (refuse)
        {
            context.ReplyError(RefusalName, "notifications are switched off");
            return ValueTask.CompletedTask;
        }
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                var body = request.GetBodyReader();
                // C# evaluates arguments from left to right, which makes these reads follow the
                // order of the message body; reordering them would misread it. Only the thread id
                // is not from the message: it is the thread handling the call.
                var call = new NotifyCall(body.ReadString(), body.ReadUInt32(), body.ReadString(), body.ReadString(), body.ReadString(),
                    body.ReadArrayOfString(), body.ReadDictionaryOfStringToVariantValue(), body.ReadInt32(), Environment.CurrentManagedThreadId);
                uint id;
                lock (gate)
                {
                    calls.Add(call);
                    id = nextId++;
                }
                // The signature has to agree with the value written below. A misshapen reply is
                // therefore a valid message whose type is wrong only for the caller.
                using var writer = context.CreateReplyWriter(misshapen ? "s" : "u");
                if (misshapen) writer.WriteString("forty-one");
                else writer.WriteUInt32(id);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "GetCapabilities":
            {
                using var writer = context.CreateReplyWriter("as");
                writer.WriteArray(capabilities);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "CloseNotification":
            {
                var body = request.GetBodyReader();
                uint id = body.ReadUInt32();
                lock (gate) closed.Add(id);
                // An empty signature makes a reply without a body, which still completes the
                // caller's wait.
                using var writer = context.CreateReplyWriter("");
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    public void Dispose() => connection.Dispose();
}
