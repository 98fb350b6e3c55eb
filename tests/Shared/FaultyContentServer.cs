using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brakmora.Tests.Shared;

/// <summary>
/// A loopback HTTP server for the content delivery's fault tests. It serves a published content
/// folder (catalog.json and the files it lists), records every request, and answers the names a
/// test picks in one of the wrong ways a network or a server can (<see cref="ContentFault"/>).
/// One request per connection; GET and HEAD (a HEAD gets the headers of the GET it stands for).
/// </summary>
internal sealed class FaultyContentServer : IDisposable
{
    private const int HeadLimit = 16 * 1024;
    private static readonly TimeSpan DisposeWait = TimeSpan.FromSeconds(2);

    private readonly string m_Root;
    private readonly TcpListener m_Listener;
    private readonly CancellationTokenSource m_Stopping = new();
    private readonly Stopwatch m_Clock = Stopwatch.StartNew();
    private readonly object m_Gate = new();
    private readonly List<RecordedRequest> m_Requests = new();
    private readonly Dictionary<string, (ContentFault Fault, int Left)> m_Faults = new(StringComparer.Ordinal);
    private readonly HashSet<Task> m_Connections = new();
    private readonly Task m_Accepting;
    private volatile bool m_Hurried;

    /// <summary>Serves <paramref name="folder"/> on 127.0.0.1, on a free port.</summary>
    public FaultyContentServer(string folder)
    {
        m_Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (!Directory.Exists(m_Root))
            throw new DirectoryNotFoundException("no content folder at " + m_Root);
        m_Listener = new TcpListener(IPAddress.Loopback, 0);
        m_Listener.Start();
        Port = ((IPEndPoint)m_Listener.LocalEndpoint).Port;
        BaseAddress = new Uri("http://127.0.0.1:" + Port + "/");
        m_Accepting = AcceptAsync();
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT/": content file names resolve against it.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The server's clock, which the request times are read from (zero when it started).</summary>
    public TimeSpan Now => m_Clock.Elapsed;

    /// <summary>Every request so far, in the order their heads arrived.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (m_Gate)
                return [.. m_Requests];
        }
    }

    /// <summary>
    /// Answers the next <paramref name="times"/> requests for <paramref name="name"/> ("levels/Level1.json",
    /// GET and HEAD alike) with <paramref name="fault"/>, then honestly again; it replaces any fault
    /// set for that name before.
    /// </summary>
    public void SetFault(string name, ContentFault fault, int times = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(times);
        lock (m_Gate)
            m_Faults[name] = (fault, times);
    }

    public void ClearFaults()
    {
        lock (m_Gate)
            m_Faults.Clear();
    }

    /// <summary>
    /// Sends the rest of every trickling body at once, those on their way included, and no body
    /// slowly from now on: a slow download that a test has watched long enough ends promptly.
    /// </summary>
    public void Hurry() => m_Hurried = true;

    /// <summary>A loopback port nothing listens on (just released by the system), for the server that is not there.</summary>
    public static int UnusedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Stops listening and cuts the open connections (stalled answers included).</summary>
    public void Dispose()
    {
        if (m_Stopping.IsCancellationRequested)
            return;
        m_Stopping.Cancel();
        m_Listener.Stop();
        m_Accepting.Wait(DisposeWait);
        Task[] open;
        lock (m_Gate)
            open = [.. m_Connections];
        Task.WaitAll(open, DisposeWait);
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await m_Listener.AcceptSocketAsync(m_Stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            var connection = ServeAsync(socket);
            lock (m_Gate)
                m_Connections.Add(connection);
            _ = connection.ContinueWith(done =>
            {
                lock (m_Gate)
                    m_Connections.Remove(done);
            }, TaskScheduler.Default);
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        var token = m_Stopping.Token;
        try
        {
            await using var stream = new NetworkStream(socket, ownsSocket: true);
            var head = await ReadHeadAsync(stream, token);
            if (head == null)
                return;
            var (method, name) = head.Value;
            if (method is not ("GET" or "HEAD"))
            {
                await SendAsync(stream, ContentAnswer.WithStatus(405), false, token);
                return;
            }
            var (index, fault) = Begin(method, name);
            try
            {
                var file = Find(name) is { } path ? await File.ReadAllBytesAsync(path, token) : null;
                var answer = fault?.Answer(file) ?? ContentAnswer.Of(file);
                await SendAsync(stream, answer, method == "HEAD", token);
                socket.Shutdown(SocketShutdown.Send);
            }
            finally
            {
                End(index);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
        {
            // The client gave up (its timeout, most likely) or the server is stopping.
        }
    }

    private (int Index, ContentFault? Fault) Begin(string method, string name)
    {
        lock (m_Gate)
        {
            ContentFault? fault = null;
            if (m_Faults.TryGetValue(name, out var set))
            {
                fault = set.Fault;
                if (set.Left == 1)
                    m_Faults.Remove(name);
                else if (set.Left != int.MaxValue)
                    m_Faults[name] = (set.Fault, set.Left - 1);
            }
            m_Requests.Add(new RecordedRequest(method, name, Now, null, fault));
            return (m_Requests.Count - 1, fault);
        }
    }

    private void End(int index)
    {
        lock (m_Gate)
            m_Requests[index] = m_Requests[index] with { End = Now };
    }

    private static async Task<(string Method, string Name)?> ReadHeadAsync(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[HeadLimit];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(filled), token);
            if (read == 0)
                return null;
            filled += read;
            var end = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
            if (end < 0)
                continue;
            var line = Encoding.Latin1.GetString(buffer, 0, buffer.AsSpan(0, end + 2).IndexOf("\r\n"u8));
            var parts = line.Split(' ');
            if (parts.Length != 3 || !parts[1].StartsWith('/'))
                return null;
            var path = parts[1].Split('?')[0];
            return (parts[0], Uri.UnescapeDataString(path[1..]));
        }
        return null;
    }

    // Only regular files inside the folder: a test may well ask for "../x" to see that nobody serves it.
    private string? Find(string name)
    {
        var path = Path.GetFullPath(Path.Combine(m_Root, name));
        return path.StartsWith(m_Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(path)
            ? path
            : null;
    }

    private async Task SendAsync(NetworkStream stream, ContentAnswer answer, bool headOnly, CancellationToken token)
    {
        var head = "HTTP/1.1 " + answer.Status + " " + Reason(answer.Status) + "\r\nContent-Length: " + answer.DeclaredLength
            + "\r\nContent-Type: " + (answer.Status == 200 ? "application/octet-stream" : "text/plain")
            + (answer.Status == 405 ? "\r\nAllow: GET, HEAD" : "") + "\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.FlushAsync(token);
        if (headOnly)
            return;
        if (answer.Stall > TimeSpan.Zero)
            await Task.Delay(answer.Stall, token);
        var body = answer.Body.AsMemory(0, answer.SentLength);
        if (answer.Interval <= TimeSpan.Zero)
        {
            await stream.WriteAsync(body, token);
            return;
        }
        for (var i = 0; i < body.Length; i++)
        {
            if (m_Hurried)
            {
                await stream.WriteAsync(body[i..], token);
                return;
            }
            await stream.WriteAsync(body.Slice(i, 1), token);
            await Task.Delay(answer.Interval, token);
        }
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        405 => "Method Not Allowed",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
