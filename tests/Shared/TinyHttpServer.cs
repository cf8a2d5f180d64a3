using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Cleargrid.Testing;

/// <summary>
/// A real HTTP/1.1 server on 127.0.0.1 with a free port, answering every request with what the test's handler
/// returns; a handler may also hold its answer back until the test lets it go, or forever, or write raw bytes.
/// </summary>
public sealed class TinyHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, Answer> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _paths = [];

    public TinyHttpServer(Func<string, Answer> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public Uri Url(string path = "/config.json") => new($"http://127.0.0.1:{Port}{path}");

    public IReadOnlyList<string> Paths
    {
        get
        {
            lock (_paths)
            {
                return [.. _paths];
            }
        }
    }

    public static Answer Json(string body) => new(200, body) { Headers = [("Content-Type", "application/json")] };

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream);
                lock (_paths)
                {
                    _paths.Add(path);
                }

                var answer = _handler(path);
                if (answer.HoldUntil is { } hold)
                {
                    await hold.WaitAsync(_stop.Token);
                }

                if (answer.Raw is { } raw)
                {
                    await raw(stream, _stop.Token);
                    return;
                }

                var body = answer.BodyBytes ?? Encoding.UTF8.GetBytes(answer.Body);
                var head = new StringBuilder($"HTTP/1.1 {answer.Status} {ReasonOf(answer.Status)}\r\n");
                foreach (var (name, value) in answer.Headers)
                {
                    head.Append(name).Append(": ").Append(value).Append("\r\n");
                }

                head.Append($"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // The client gave up or the test ended; nothing to answer.
            }
        }
    }

    private static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var buffer = new byte[1024];
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer);
            if (read == 0)
            {
                break;
            }

            seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        var parts = seen.ToString().Split(' ', 3);
        return parts.Length > 1 ? parts[1] : "/";
    }

    private static string ReasonOf(int status) => status switch
    {
        200 => "OK",
        302 => "Found",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public sealed record Answer(int Status, string Body = "")
    {
        public (string Name, string Value)[] Headers { get; init; } = [];

        public byte[]? BodyBytes { get; init; }

        /// <summary>The answer is sent only once this task ends (a task that never ends holds it until the server stops).</summary>
        public Task? HoldUntil { get; init; }

        /// <summary>Writes the whole answer, status line and all, in place of the fields above: for servers that misbehave.</summary>
        public Func<Stream, CancellationToken, Task>? Raw { get; init; }
    }
}
