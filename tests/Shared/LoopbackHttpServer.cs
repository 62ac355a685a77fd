using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ambervale.Tests.Shared;

/// <summary>
/// (Compiled into the engine and the game test projects.)
/// A tiny server on 127.0.0.1 (a free port picked by the system) that answers every request with one
/// fixed reply, or with nothing at all. It serves a bounded number of connections and stops on dispose.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private const int MaxConnections = 32;
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly string? _reply;
    private readonly List<TcpClient> _held = new();
    private int _requests;
    private string? _lastRequest;

    private LoopbackHttpServer(string? reply)
    {
        _reply = reply;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>Answers with the status code and an empty body.</summary>
    public static LoopbackHttpServer Status(int code, string extraHeaders = "") =>
        new($"HTTP/1.1 {code} Status\r\nContent-Length: 0\r\nConnection: close\r\n{extraHeaders}\r\n");

    /// <summary>Answers with bytes that are not HTTP.</summary>
    public static LoopbackHttpServer Garbage() => new("SSH-2.0-not-http\r\n\r\n");

    /// <summary>Accepts connections and reads requests but never answers.</summary>
    public static LoopbackHttpServer Silent() => new(null);

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/probe";
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>The request line and headers of the latest request, as received.</summary>
    public string? LastRequest => Volatile.Read(ref _lastRequest);

    /// <summary>A loopback port that was bound and closed again, so a connection there is refused.</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        try
        {
            for (int n = 0; n < MaxConnections && !_stop.IsCancellationRequested; n++)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
                _ = Task.Run(() => Serve(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var seen = new StringBuilder();
            while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int read = await stream.ReadAsync(buffer, _stop.Token).ConfigureAwait(false);
                if (read == 0) break;
                seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            Volatile.Write(ref _lastRequest, seen.ToString());
            Interlocked.Increment(ref _requests);
            if (_reply is null)
            {
                lock (_held) _held.Add(client); // keep it open, say nothing
                return;
            }
            await stream.WriteAsync(Encoding.ASCII.GetBytes(_reply), _stop.Token).ConfigureAwait(false);
            client.Dispose();
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            client.Dispose();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (var c in _held) c.Dispose();
            _held.Clear();
        }
    }
}
