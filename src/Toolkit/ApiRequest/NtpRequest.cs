using System.Net;
using System.Net.Sockets;
using Tofu.Engine;

namespace Tofu.Toolkit;

/// <summary>
/// One SNTP client. The blocking exchange runs on a worker thread; the main thread polls it
/// once per frame from a timed call and, when the time-out runs out, closes the socket, which
/// ends the worker's wait (a thread cannot be aborted here). The servers are asked in turn,
/// each with the same time-out. A reply is believed only when it comes from the address and
/// port that were asked and carries our request's stamp back; anything else is ignored with a
/// warning and the wait goes on.
/// </summary>
public sealed class NtpRequest
{
    /// <summary>Room for a reply with extension fields; longer datagrams are refused whole.</summary>
    const int ReceiveBufferSize = 1024;
    public const int DefaultTimeoutMilliseconds = 3000;

    // ---- run time ----
    public readonly IReadOnlyList<NtpServer> NTP_SERVER;
    public int timeout = DefaultTimeoutMilliseconds;
    public int retryCount;
    Thread? thread;
    /// <summary>The exchange the worker runs now; its socket is the request's socket.</summary>
    Exchange? current;
    long ntpTicks;
    int running;

    public NtpRequest(IReadOnlyList<NtpServer> servers)
    {
        ArgumentNullException.ThrowIfNull(servers);
        if (servers.Count == 0) throw new ArgumentException("An NTP request needs at least one server.", nameof(servers));
        NTP_SERVER = servers.ToArray();
    }

    /// <summary>The server's transmit time once received; the minimum date until then.</summary>
    public DateTime ntpDateTime => new(Volatile.Read(ref ntpTicks), DateTimeKind.Utc);

    /// <summary>A request is under way (set by <see cref="GetNetworkTime"/>, cleared when its wait ends).</summary>
    public bool threadRunning => Volatile.Read(ref running) != 0;

    /// <summary>The worker of the latest exchange, while it still runs.</summary>
    public bool WorkerAlive => thread?.IsAlive ?? false;

    /// <summary>
    /// Asks the servers in turn; <paramref name="succeededCallback"/> gets the server time, or
    /// <paramref name="failedCallback"/> runs once every server's time-out has passed. Null (and
    /// nothing started) while an earlier request of this object runs.
    /// </summary>
    public TimedCall? GetNetworkTime(Component behaviour, Action<DateTime> succeededCallback, Action failedCallback, int timeout)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        ArgumentNullException.ThrowIfNull(succeededCallback);
        ArgumentNullException.ThrowIfNull(failedCallback);
        if (Interlocked.CompareExchange(ref running, 1, 0) != 0) return null;
        this.timeout = timeout;
        retryCount = 0;
        Volatile.Write(ref ntpTicks, 0);
        StartWorker();
        var wait = TimedCall.Start(new WaitForRequest(this, succeededCallback, failedCallback), behaviour);
        if (wait is null)
        {
            // An inactive owner runs no routine, so nobody would ever close this exchange.
            CloseRequest();
            Volatile.Write(ref running, 0);
        }
        return wait;
    }

    /// <summary>Ends the running exchange: closes its socket, which releases the worker.</summary>
    public void CloseRequest()
    {
        var ex = current;
        if (ex is null) return;
        ex.Close();
    }

    void StartWorker()
    {
        var ex = new Exchange(this, NTP_SERVER[retryCount]);
        current = ex;
        thread = new Thread(ex.Run) { IsBackground = true, Name = "NTP " + ex.server };
        thread.Start();
    }

    /// <summary>Called by the worker of <paramref name="ex"/> with a reply that passed every check.</summary>
    void Deliver(Exchange ex, DateTime time)
    {
        lock (ex)
        {
            // Too late: the wait has given up on this exchange.
            if (ex.closed || !ReferenceEquals(current, ex)) return;
            Volatile.Write(ref ntpTicks, time.Ticks);
        }
    }

    /// <summary>One exchange with one server, run by its own worker thread.</summary>
    sealed class Exchange
    {
        readonly NtpRequest owner;
        public readonly NtpServer server;
        public bool closed;
        Socket? socket;
        /// <summary>Why the first refused datagram was refused; read by the main thread.</summary>
        public volatile string? refusal;
        public bool refusalReported;

        public Exchange(NtpRequest owner, NtpServer server)
        {
            this.owner = owner;
            this.server = server;
        }

        public void Close()
        {
            Socket? s;
            lock (this)
            {
                closed = true;
                s = socket;
                socket = null;
            }
            s?.Dispose();
        }

        public void Run()
        {
            Socket? s = null;
            try
            {
                var address = Resolve(server.Host);
                if (address is null) return;
                s = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
                lock (this)
                {
                    if (closed) return;
                    socket = s;
                }
                var endpoint = new IPEndPoint(address, server.Port);
                // Not connected: a datagram from elsewhere must be seen to be refused, not dropped unseen.
                s.Bind(new IPEndPoint(address.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0));
                var request = NtpPacket.CreateRequest();
                ulong stamp = NtpPacket.TransmitStamp(request);
                s.SendTo(request, endpoint);
                var buffer = new byte[ReceiveBufferSize];
                while (true)
                {
                    EndPoint from = new IPEndPoint(address.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
                    int n;
                    try
                    {
                        n = s.ReceiveFrom(buffer, ref from);
                    }
                    catch (SocketException e) when (e.SocketErrorCode == SocketError.MessageSize)
                    {
                        Refuse($"a datagram longer than {ReceiveBufferSize} bytes");
                        continue;
                    }
                    catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
                    {
                        // An earlier send was refused by some host; it says nothing about this wait.
                        continue;
                    }
                    var sender = (IPEndPoint)from;
                    if (!SameEndpoint(sender, endpoint))
                    {
                        Refuse("a reply from " + sender + ", not from the server asked");
                        continue;
                    }
                    var problem = NtpPacket.Check(buffer, n, stamp);
                    if (problem is not null)
                    {
                        Refuse(problem);
                        continue;
                    }
                    owner.Deliver(this, NtpPacket.TransmitTime(buffer));
                    return;
                }
            }
            catch (SocketException) { } // no address, no route, or the socket closed by the time-out
            catch (ObjectDisposedException) { } // closed by the time-out
            finally
            {
                lock (this)
                {
                    if (ReferenceEquals(socket, s)) socket = null;
                }
                s?.Dispose();
            }
        }

        void Refuse(string why)
        {
            refusal ??= why;
        }

        static bool SameEndpoint(IPEndPoint a, IPEndPoint b)
        {
            var x = a.Address.IsIPv4MappedToIPv6 ? a.Address.MapToIPv4() : a.Address;
            var y = b.Address.IsIPv4MappedToIPv6 ? b.Address.MapToIPv4() : b.Address;
            return a.Port == b.Port && x.Equals(y);
        }

        /// <summary>The host's first IPv4 address (the first of any kind without one); null when it has none.</summary>
        static IPAddress? Resolve(string host)
        {
            if (IPAddress.TryParse(host, out var literal)) return literal;
            var all = Dns.GetHostAddresses(host);
            return all.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? all.FirstOrDefault();
        }
    }

    /// <summary>The main thread's side: polls once per frame, gives up after the time-out, tries the next server.</summary>
    sealed class WaitForRequest : TimedCall
    {
        readonly NtpRequest request;
        readonly Action<DateTime> succeeded;
        readonly Action failed;
        long start;
        bool finished;

        public WaitForRequest(NtpRequest request, Action<DateTime> succeeded, Action failed)
        {
            this.request = request;
            this.succeeded = succeeded;
            this.failed = failed;
        }

        private protected override bool First()
        {
            start = Time.TickCountMilliseconds;
            return false;
        }

        private protected override bool Next()
        {
            ReportRefusal();
            bool timedOut = false;
            if (Volatile.Read(ref request.ntpTicks) == 0 && request.threadRunning)
            {
                if (Time.TickCountMilliseconds - start <= request.timeout) return false;
                timedOut = true;
            }
            request.CloseRequest();
            ReportRefusal();
            if (timedOut)
            {
                Debug.Log($"NtpRequest: no answer from {request.NTP_SERVER[request.retryCount]} within {request.timeout} ms.");
                if (request.retryCount < request.NTP_SERVER.Count - 1)
                {
                    request.retryCount++;
                    request.StartWorker();
                    start = Time.TickCountMilliseconds;
                    return false;
                }
            }
            finished = true;
            Volatile.Write(ref request.running, 0);
            if (timedOut) failed();
            else succeeded(request.ntpDateTime);
            return true;
        }

        void ReportRefusal()
        {
            var ex = request.current;
            if (ex is null || ex.refusalReported || ex.refusal is not { } why) return;
            ex.refusalReported = true;
            Debug.LogWarning($"NtpRequest: ignored a reply to the request to {ex.server}: {why}.");
        }

        protected override void OnStopped()
        {
            // Stopped from outside (or its owner went): the exchange must not be left waiting.
            if (finished) return;
            request.CloseRequest();
            Volatile.Write(ref request.running, 0);
        }
    }
}
