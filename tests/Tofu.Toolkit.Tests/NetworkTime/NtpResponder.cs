using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Tofu.Engine;

namespace Tofu.Toolkit.Tests.NetworkTime;

/// <summary>
/// A time server on the loopback address. What it does with each request is up to the test:
/// answer, answer from another socket, answer later, or stay silent.
/// </summary>
public sealed class NtpResponder : IDisposable
{
    readonly Socket socket;
    readonly Thread thread;
    readonly List<Socket> others = new();
    int requests;
    volatile bool disposed;

    /// <summary>Runs on the responder's thread for each request, with the client's address.</summary>
    public Action<NtpResponder, byte[], IPEndPoint> OnRequest = static (_, _, _) => { };

    public NtpResponder(string address = "127.0.0.1")
    {
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
        Endpoint = (IPEndPoint)socket.LocalEndPoint!;
        thread = new Thread(Serve) { IsBackground = true, Name = "test NTP responder" };
        thread.Start();
    }

    public IPEndPoint Endpoint { get; }
    public string Host => Endpoint.ToString();
    public int Requests => Volatile.Read(ref requests);
    public byte[]? LastRequest { get; private set; }
    public IPEndPoint? LastClient { get; private set; }

    void Serve()
    {
        var buffer = new byte[2048];
        while (!disposed)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            try { n = socket.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { if (disposed) return; continue; }
            catch (ObjectDisposedException) { return; }
            var request = buffer.AsSpan(0, n).ToArray();
            LastRequest = request;
            LastClient = (IPEndPoint)from;
            Interlocked.Increment(ref requests);
            try { OnRequest(this, request, (IPEndPoint)from); }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
        }
    }

    /// <summary>Sends from the server's own socket.</summary>
    public void Send(byte[] datagram, IPEndPoint client) => socket.SendTo(datagram, client);

    /// <summary>Sends from another socket, on another port of <paramref name="address"/>.</summary>
    public void SendFromElsewhere(byte[] datagram, IPEndPoint client, string address = "127.0.0.1")
    {
        var other = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        other.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
        lock (others) others.Add(other);
        other.SendTo(datagram, client);
    }

    /// <summary>A correct server answer to <paramref name="request"/> telling <paramref name="time"/>.</summary>
    public static byte[] Reply(byte[] request, DateTime time)
    {
        var reply = new byte[NtpPacket.Size];
        reply[0] = 0x24; // no leap warning, version 4, server
        reply[1] = 2;    // stratum
        reply[2] = 6;
        reply[3] = 0xEC;
        request.AsSpan(40, 8).CopyTo(reply.AsSpan(24, 8)); // originate = the client's transmit stamp
        var (seconds, fraction) = NtpPacket.FromDateTime(time);
        foreach (int at in new[] { 16, 32, 40 })
        {
            BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(at, 4), seconds);
            BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(at + 4, 4), fraction);
        }
        return reply;
    }

    public void Dispose()
    {
        disposed = true;
        socket.Dispose();
        lock (others) foreach (var s in others) s.Dispose();
        thread.Join(1000);
    }
}

static class LoopbackSteps
{
    /// <summary>
    /// Steps frames, giving the worker and the responder a moment of real time in each, until
    /// <paramref name="until"/> holds; false when it did not within the frames.
    /// </summary>
    public static bool StepPatiently(this HeadlessHost host, Func<bool> until, int maxFrames = 170)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            Thread.Sleep(3);
            host.Step();
        }
        return until();
    }

    /// <summary>Waits in real time (a worker thread's end) without stepping frames.</summary>
    public static bool WaitReal(Func<bool> until, int milliseconds = 3000)
    {
        var end = Environment.TickCount64 + milliseconds;
        while (!until())
        {
            if (Environment.TickCount64 > end) return false;
            Thread.Sleep(2);
        }
        return true;
    }
}
