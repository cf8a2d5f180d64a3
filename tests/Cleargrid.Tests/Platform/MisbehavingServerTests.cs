using System.Net;
using System.Net.Sockets;
using System.Text;
using Cleargrid.Pieces;
using Cleargrid.Platform;
using Cleargrid.Shared;
using Cleargrid.Tests.Game;

namespace Cleargrid.Tests.Platform;

/// <summary>
/// The whole game fetching its tier table from real servers on 127.0.0.1 that misbehave: each fetch ends within
/// its limits, the table in use stays, the trouble is told in one log line, and no second fetch follows.
/// </summary>
public sealed class MisbehavingServerTests
{
    /// <summary>The table kept from an earlier run: one tier that weighs only the single block.</summary>
    private const string KeptTable = "[{'weight':[0,0,0,0,0,0,0,1,0,0,0,0,0],'score':100000}]";

    private const long OneGigabyte = 1L << 30;

    // Long enough that the request itself reaches the server on a loaded machine (at 1.5 s it sometimes did not, and
    // the fault under test was never met), short against the game's own 10 s.
    private static readonly TimeSpan s_timeLimit = TimeSpan.FromSeconds(4);

    // The faults that do not test the time limit get the game's own, so that on a loaded machine the six requests of
    // a redirect loop, say, are all made before the limit cuts the fetch short.
    private static readonly TimeSpan s_roomyLimit = HttpRemoteConfig.DefaultTimeLimit;

    public static TheoryData<string, string, int> Faults => new()
    {
        // What the server does, what the one log line says, and how many requests one fetch makes.
        { "headers then silence", "within 4 s", 1 },
        { "a body trickled one byte a second", "within 4 s", 1 },
        { "1 GB announced", $"more than {HttpRemoteConfig.DefaultMaxBytes} bytes", 1 },
        { "1 GB streamed without a length", $"more than {HttpRemoteConfig.DefaultMaxBytes} bytes", 1 },
        { "429 with Retry-After", "asked to wait until", 1 },
        { "429 without Retry-After", "asked to wait until", 1 },
        { "500", "answered 500", 1 },
        { "garbage", "does not parse as JSON", 1 },
        { "a status line of garbage", "could not be read", 1 },
        { "a redirect to another scheme", "neither http nor https", 1 },
        { "a redirect loop", $"more than {HttpRemoteConfig.MaxRedirects} redirects", HttpRemoteConfig.MaxRedirects + 1 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_misbehaving_server_leaves_the_table_in_use_with_one_log_line_and_one_fetch(string fault, string told, int requests)
    {
        long sent = 0;
        using var server = new TinyHttpServer(_ => Misbehave(fault, bytes => Interlocked.Add(ref sent, bytes)));

        var limit = told == "within 4 s" ? s_timeLimit : s_roomyLimit;
        var log = PlayUntilTheFetchEnds(server.Url(), fault, limit);

        Assert.Equal(requests, server.Paths.Count);
        Assert.Contains(told, Assert.Single(log, line => line.Contains("remote configuration", StringComparison.Ordinal)), StringComparison.Ordinal);

        // The client stops reading at its size limit: a huge body costs the game a few buffers, not a gigabyte.
        Assert.True(Interlocked.Read(ref sent) < 64L << 20, $"{fault}: the server got to send {sent} bytes");
    }

    [Fact]
    public void A_refused_connection_leaves_the_table_in_use_with_one_log_line_and_one_fetch()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var log = PlayUntilTheFetchEnds(new Uri($"http://127.0.0.1:{port}/config.json"), "a refused connection", s_roomyLimit);

        Assert.Contains("could not be read", Assert.Single(log, line => line.Contains("remote configuration", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    /// <summary>Starts the game on a kept table, waits for the end of its fetch and a while after; returns the log.</summary>
    private static IReadOnlyList<string> PlayUntilTheFetchEnds(Uri address, string fault, TimeSpan limit)
    {
        var settings = new GameSettings(ConfigUrl: address) { RemoteTimeLimit = limit };
        using var game = new GameSceneFixture(store => store.SetString(TierTableLoader.DataKey, KeptTable), settings: settings);
        game.StepUntilDone(() => game.Log.Lines.Any(line => line is "Fetch failed for unknown reason" || line.StartsWith("Fetch throttled until ", StringComparison.Ordinal)));

        // Two more seconds of play: nothing asks again.
        game.Step(120);

        Assert.Single(game.Log.Lines, line => line == "Fetching data...");
        Assert.False(StaticGlobal.In(game.Runtime)!.loadingConfigComplete, fault);
        Assert.Single(game.Manager.difficultData);
        Assert.Equal(KeptTable, game.Store.GetString(TierTableLoader.DataKey));
        Assert.False(File.Exists(Path.Combine(game.Folder, HttpRemoteConfig.FileName)), fault);
        return game.Log.Lines;
    }

    private static TinyHttpServer.Answer Misbehave(string fault, Action<int> counted) => fault switch
    {
        "headers then silence" => Raw(async (stream, stop) =>
        {
            await Head(stream, "200 OK", "Content-Length: 100", stop);
            await Task.Delay(Timeout.Infinite, stop);
        }),
        "a body trickled one byte a second" => Raw(async (stream, stop) =>
        {
            await Head(stream, "200 OK", "Content-Length: 100", stop);
            for (var i = 0; i < 100; i++)
            {
                await stream.WriteAsync("{"u8.ToArray(), stop);
                await stream.FlushAsync(stop);
                await Task.Delay(TimeSpan.FromSeconds(1), stop);
            }
        }),
        "1 GB announced" => Raw(async (stream, stop) =>
        {
            await Head(stream, "200 OK", $"Content-Length: {OneGigabyte}", stop);
            await Flood(stream, counted, stop);
        }),
        "1 GB streamed without a length" => Raw(async (stream, stop) =>
        {
            await Head(stream, "200 OK", "Connection: close", stop);
            await Flood(stream, counted, stop);
        }),
        "429 with Retry-After" => new TinyHttpServer.Answer(429) { Headers = [("Retry-After", "120")] },
        "429 without Retry-After" => new TinyHttpServer.Answer(429),
        "500" => new TinyHttpServer.Answer(500, "{\"Puzzle_config\":\"[]\"}"),
        "garbage" => TinyHttpServer.Json("\u0001\u0002<html>{{{"),
        "a status line of garbage" => Raw((stream, stop) => stream.WriteAsync(Encoding.ASCII.GetBytes("NONSENSE\r\n\r\n"), stop).AsTask()),
        "a redirect to another scheme" => new TinyHttpServer.Answer(302) { Headers = [("Location", "file:///etc/passwd")] },
        "a redirect loop" => new TinyHttpServer.Answer(302) { Headers = [("Location", "/config.json")] },
        _ => throw new ArgumentOutOfRangeException(nameof(fault), fault, "no such fault"),
    };

    private static TinyHttpServer.Answer Raw(Func<Stream, CancellationToken, Task> send) => new(200) { Raw = send };

    private static async Task Head(Stream stream, string status, string header, CancellationToken stop)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Type: application/json\r\n{header}\r\n\r\n"), stop);
        await stream.FlushAsync(stop);
    }

    /// <summary>Sends up to a gigabyte, as fast as the client takes it, until the client hangs up.</summary>
    private static async Task Flood(Stream stream, Action<int> counted, CancellationToken stop)
    {
        var chunk = new byte[64 * 1024];
        chunk.AsSpan().Fill((byte)' ');
        for (long total = 0; total < OneGigabyte; total += chunk.Length)
        {
            await stream.WriteAsync(chunk, stop);
            counted(chunk.Length);
        }
    }
}
