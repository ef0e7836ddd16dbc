using System.Net.Sockets;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// A windowed copy of the game listens on a local socket in its data folder, so a second start on
/// that folder (from the desktop's menu, say, where no terminal shows its words) can ask it to come
/// to the front instead of being refused. The socket takes one fixed request and nothing else:
/// what arrives is compared, never read as a command, path or option.
/// </summary>
public sealed class RunningCopy : IDisposable
{
    public const string FileName = "tapfield.sock";

    private static readonly byte[] Request = "front\n"u8.ToArray();
    private static readonly byte[] Done = "ok\n"u8.ToArray();
    private static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(3);

    private readonly Socket socket;
    private readonly string path;
    private readonly Func<TimeSpan, bool> front;
    private readonly Thread thread;

    private RunningCopy(Socket socket, string path, Func<TimeSpan, bool> front)
    {
        this.socket = socket;
        this.path = path;
        this.front = front;
        thread = new Thread(Serve) { IsBackground = true, Name = "Tapfield front requests" };
        thread.Start();
    }

    /// <summary>
    /// Listens on the data folder's socket (call with the folder's lock held, so a file left by a
    /// copy that was killed is the only kind there can be). <paramref name="front"/> brings the window
    /// to the front within the time it is given, and says whether it did. Null when the socket cannot
    /// be made (a read-only folder, a path too long for a socket), which <paramref name="said"/> hears.
    /// </summary>
    public static RunningCopy? Listen(string dataDir, Func<TimeSpan, bool> front, Action<string> said)
    {
        string path = Path.Combine(dataDir, FileName);
        Socket? socket = null;
        try
        {
            File.Delete(path);
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen(4);
            return new RunningCopy(socket, path, front);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            socket?.Dispose();
            said($"A second start on this folder cannot ask this copy to the front ({e.Message}); it will be told the folder is in use.");
            return null;
        }
    }

    /// <summary>
    /// Asks the copy running on <paramref name="dataDir"/> to bring its window to the front. True
    /// when it answered that it did; false when no copy listens there or it did not answer in time.
    /// </summary>
    public static bool AskToFront(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            socket.Send(Request);
            socket.ReceiveTimeout = (int)AnswerLimit.TotalMilliseconds;
            return ReadExactly(socket, Done.Length).AsSpan().SequenceEqual(Done);
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException or PlatformNotSupportedException)
        {
            // Nobody there (a file left by a copy that was killed), or no answer.
            return false;
        }
    }

    private void Serve()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = socket.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = (int)ReadLimit.TotalMilliseconds;
                    if (ReadExactly(client, Request.Length).AsSpan().SequenceEqual(Request) && front(AnswerLimit - ReadLimit)) client.Send(Done);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    // A caller that went away or said nothing in time: the next one is served.
                }
            }
        }
    }

    // Up to n bytes, fewer when the other end stops sending.
    private static byte[] ReadExactly(Socket socket, int n)
    {
        var buffer = new byte[n];
        int got = 0;
        while (got < n)
        {
            int r = socket.Receive(buffer, got, n - got, SocketFlags.None);
            if (r == 0) break;
            got += r;
        }
        return buffer[..got];
    }

    public void Dispose()
    {
        socket.Dispose();
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
