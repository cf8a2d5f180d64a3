/*
 * Starts real virtual screens through the shell script and talks to them over their Unix sockets.
 * A Screen keeps its shell alive, learns the display number and authority file from the one line
 * the shell prints, and reads the cookie from that file. Say sends the X connection request with a
 * chosen cookie and sorts the reply into a Hello. The second test also counts the sockets the
 * server process holds in /proc, which shows when the server has accepted or dropped a connection.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Cleargrid.Desktop.Tests.Play;

/// <summary>
/// The virtual screen that ./play gives the game and ./test gives a run (scripts/virtual-screen.sh), spoken to in the
/// X protocol's own first words over its socket: a hello with a cookie, answered with success or refusal.
/// </summary>
public sealed class VirtualScreenTests
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void Screens_started_at_the_same_moment_each_get_a_server_of_their_own_that_knows_only_its_own_cookie()
    {
        // Each constructor blocks until its shell prints a line, so the three run as separate
        // tasks to make the starts overlap and compete for display numbers.
        var starting = Enumerable.Range(0, 3).Select(_ => Task.Run(() => new Screen())).ToArray();
        var screens = starting.Select(task => task.GetAwaiter().GetResult()).ToArray();
        try
        {
            Assert.Equal(screens.Length, screens.Select(screen => screen.Display).Distinct().Count());
            for (var i = 0; i < screens.Length; i++)
            {
                using var own = screens[i].Connect();
                Assert.Equal(Hello.Success, Say(own, screens[i].Cookie));
                using var other = screens[i].Connect();
                // The modulo pairs each screen with the next one's cookie and the last with the
                // first: with three screens, screen 2 is offered the cookie of screen 0.
                Assert.Equal(Hello.Refused, Say(other, screens[(i + 1) % screens.Length].Cookie));
            }
        }
        finally
        {
            foreach (var screen in screens)
            {
                screen.Dispose();
            }
        }
    }

    [Fact]
    public void A_client_the_screen_took_in_just_as_its_last_client_left_is_still_served()
    {
        using var screen = new Screen();
        // Not a using declaration, because this connection has to close in the middle of the test.
        var last = screen.Connect();
        Assert.Equal(Hello.Success, Say(last, screen.Cookie));
        // Counted after the server has answered, so this connection is included. If the count is 3
        // here, accepting the next one makes it 4, and dropping the last one brings it back to 3.
        var connected = screen.ServerSockets();

        // Taken in by the server, not yet introduced: a window opening just as the one before it closes.
        using var next = screen.Connect();
        // Connect can return while the connection still waits in the listen queue, so the server's
        // own socket count is watched. Closing the last client before the server has accepted the
        // next one would test a different moment.
        WaitFor(() => screen.ServerSockets() > connected, "the server to take the connection in");
        last.Dispose();
        WaitFor(() => screen.ServerSockets() <= connected, "the server to see its last client leave");

        Assert.Equal(Hello.Success, Say(next, screen.Cookie));
    }

    private enum Hello
    {
        Refused,
        Success,
        Closed,
    }

    /// <summary>The connection set-up a client sends first, with the local cookie, and the first byte of the answer.</summary>
    private static Hello Say(Socket socket, byte[] cookie)
    {
        var name = "MIT-MAGIC-COOKIE-1"u8;
        // The fixed header takes 12 bytes, and name and cookie follow, each padded to a multiple
        // of four. The 18-byte name takes 20, so a 16-byte cookie makes a request of 48 bytes.
        var request = new byte[12 + Padded(name.Length) + Padded(cookie.Length)];
        // The letter l announces little-endian numbers, which is why the fields below are written
        // that way. 11 is the protocol's major version; the minor version at offset 4 stays zero.
        request[0] = (byte)'l';
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(6), (ushort)name.Length);
        // The lengths sent are the unpadded ones; the server works out the padding itself.
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(8), (ushort)cookie.Length);
        name.CopyTo(request.AsSpan(12));
        cookie.CopyTo(request.AsSpan(12 + Padded(name.Length)));
        var answer = new byte[1];
        try
        {
            socket.Send(request);
            // Receiving zero bytes means that the server closed the connection without answering.
            // An answer other than 0 or 1 throws, since neither test expects one.
            return socket.Receive(answer) == 0 ? Hello.Closed : answer[0] switch
            {
                0 => Hello.Refused,
                1 => Hello.Success,
                var other => throw new InvalidOperationException($"the server answered the hello with {other}"),
            };
        }
        catch (SocketException)
        {
            return Hello.Closed;
        }
    }

    /// <summary>
    /// Rounds up to a multiple of four: 18 becomes 21, and clearing the two low bits gives 20; 16
    /// becomes 19 and then 16 again.
    /// </summary>
    private static int Padded(int length) => (length + 3) & ~3;

    private static void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // Checked on each round, so a condition that never comes true fails the test with the
            // name of what was awaited.
            Assert.True(clock.Elapsed < s_patience, $"waited {s_patience.TotalSeconds} s for {what}");
            Thread.Sleep(10);
        }
    }

    /// <summary>A screen started by the script in a shell of its own, which holds it until its input closes.</summary>
    private sealed class Screen : IDisposable
    {
        private readonly Process _shell;

        public Screen()
        {
            var script = Path.Combine(Repository.Root, "scripts", "virtual-screen.sh");
            var start = new ProcessStartInfo("bash")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-c");
            // The steps are chained, so a failed start prints no line and the shell ends. After a
            // good start cat waits on standard input, which keeps the shell, and the screen with
            // it, until Dispose closes that input.
            start.ArgumentList.Add($"source '{script}' && start_virtual_screen probe 640x480x24 && echo \"$DISPLAY $XAUTHORITY\" && cat >/dev/null");
            _shell = Process.Start(start)!;
            // Null means that the output ended without a line. The shell is then finishing, so its
            // standard error can be read to the end for the message.
            var line = _shell.StandardOutput.ReadLine()
                ?? throw new InvalidOperationException($"the screen did not start: {_shell.StandardError.ReadToEnd()}");
            var fields = line.Split(' ');
            // The line looks like ":5 /some/folder/file": the colon is trimmed to get the number,
            // and the second field is the client's authority file.
            Display = int.Parse(fields[0].TrimStart(':'), CultureInfo.InvariantCulture);
            Folder = Path.GetDirectoryName(fields[1])!;
            Cookie = CookieFor(fields[1], Display);
        }

        public int Display { get; }

        public byte[] Cookie { get; }

        private string Folder { get; }

        public Socket Connect()
        {
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{Display}"));
            return socket;
        }

        /// <summary>The sockets the screen's server holds: its listeners and one for each connection it took in.</summary>
        public int ServerSockets() => Directory.EnumerateFileSystemEntries($"/proc/{ServerId()}/fd").Count(IsSocket);

        public void Dispose()
        {
            // Closing the input ends cat and then the shell; waiting for the exit keeps the test
            // from moving on while the shell is still running.
            _shell.StandardInput.Close();
            _shell.WaitForExit();
            _shell.Dispose();
        }

        private static bool IsSocket(string fd)
        {
            try
            {
                // Links in a process's fd folder read like "socket:[12345]" for sockets, while
                // files and pipes have other targets.
                return new FileInfo(fd).LinkTarget?.StartsWith("socket:", StringComparison.Ordinal) == true;
            }
            catch (IOException)
            {
                // Closed while counted.
                return false;
            }
        }

        // The server is the one process started with this screen's cookie file.
        private int ServerId()
        {
            // The server's own authority file is expected beside the client's, under this name. As
            // the folder belongs to one screen, the path after -auth tells its server from those
            // of other screens.
            var file = Path.Combine(Folder, "server");
            foreach (var entry in Directory.EnumerateDirectories("/proc"))
            {
                if (int.TryParse(Path.GetFileName(entry), CultureInfo.InvariantCulture, out var id)
                    && ArgumentsOf(entry) is { } arguments
                    && Array.IndexOf(arguments, "-auth") is var option and >= 0
                    && option + 1 < arguments.Length && arguments[option + 1] == file)
                {
                    return id;
                }
            }

            throw new InvalidOperationException($"no server runs with {file}");
        }

        private static string[]? ArgumentsOf(string process)
        {
            try
            {
                // The kernel separates the arguments with NUL characters, so an argument that
                // contains spaces stays whole.
                return File.ReadAllText(Path.Combine(process, "cmdline")).Split('\0');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone meanwhile, or not ours to read.
                return null;
            }
        }

        /// <summary>The cookie of <paramref name="display"/> in an X authority file: entries of a family and four counted fields.</summary>
        private static byte[] CookieFor(string path, int display)
        {
            var bytes = File.ReadAllBytes(path);
            var at = 0;
            byte[] Field()
            {
                // Each field is a two-byte big-endian length and that many bytes. With 00 02 31 32
                // the result is "12" and the position moves on by 4.
                var length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
                var field = bytes.AsSpan(at + 2, length).ToArray();
                at += 2 + length;
                return field;
            }

            while (at < bytes.Length)
            {
                // Skips the two-byte family. The fields then come in a fixed order: address,
                // display number, authorization name, cookie. Those not needed must still be read
                // to reach the next.
                at += 2;
                _ = Field();
                var number = Encoding.ASCII.GetString(Field());
                _ = Field();
                var cookie = Field();
                if (number == display.ToString(CultureInfo.InvariantCulture))
                {
                    return cookie;
                }
            }

            throw new InvalidOperationException($"{path} holds no cookie for :{display}");
        }
    }
}
