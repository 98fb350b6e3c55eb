using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brakmora.Engine;

namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// A small static HTTP/1.1 server on loopback, for trying the content delivery against a real
/// server: GET and HEAD of the file a lookup gives for a content file name, one request per
/// connection. Names the content delivery would never ask for are refused before the lookup
/// sees them.
/// </summary>
public sealed class ContentServer : IDisposable
{
    private const int HeadLimit = 8 * 1024;
    private const int BufferSize = 64 * 1024;
    private static readonly TimeSpan DefaultReadTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan DisposeWait = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan LingerTime = TimeSpan.FromSeconds(1);

    private readonly Func<string, string?> m_Lookup;
    private readonly TimeSpan m_ReadTimeout;
    private readonly TcpListener m_Listener;
    private readonly CancellationTokenSource m_Stopping = new();
    private readonly HashSet<Task> m_Connections = new();
    private readonly Task m_Accepting;
    private int m_Disposed;

    /// <summary>
    /// Starts serving on 127.0.0.1:<paramref name="port"/> (0: any free port). <paramref name="lookup"/>
    /// gives the file to send for a content file name, or null for 404; it is called on connection
    /// threads. A client gets <paramref name="readTimeout"/> (10 s if null) to send its whole request
    /// head, and is cut off when one write of the answer waits that long for it to read.
    /// </summary>
    public ContentServer(Func<string, string?> lookup, int port = 0, TimeSpan? readTimeout = null)
    {
        ArgumentNullException.ThrowIfNull(lookup);
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        m_Lookup = lookup;
        m_ReadTimeout = readTimeout ?? DefaultReadTimeout;
        m_Listener = new TcpListener(IPAddress.Loopback, port);
        m_Listener.Start();
        Port = ((IPEndPoint)m_Listener.LocalEndpoint).Port;
        BaseAddress = new Uri("http://127.0.0.1:" + Port + "/");
        m_Accepting = AcceptAsync();
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT/": content file names resolve against it.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Serves the regular files under <paramref name="folder"/>; nothing outside it, no listings.</summary>
    public static ContentServer ServeFolder(string folder, int port)
    {
        var files = new ContentServerFolder(folder);
        return new ContentServer(files.Find, port);
    }

    /// <summary>Stops listening, ends the open connections and waits briefly for them to close.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref m_Disposed, 1) != 0)
            return;
        m_Stopping.Cancel();
        m_Listener.Stop();
        m_Accepting.Wait(DisposeWait);
        Task[] open;
        lock (m_Connections)
            open = [.. m_Connections];
        Task.WaitAll(open, DisposeWait);
    }

    private async Task AcceptAsync()
    {
        while (!m_Stopping.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await m_Listener.AcceptSocketAsync(m_Stopping.Token);
            }
            catch (Exception e) when (e is OperationCanceledException || m_Stopping.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException e)
            {
                // Out of descriptors and the like: pause instead of spinning on the error.
                Log.Warning("content server: could not accept a connection: " + e.Message);
                await Task.Delay(100);
                continue;
            }
            var connection = ServeAsync(socket);
            lock (m_Connections)
                m_Connections.Add(connection);
            _ = connection.ContinueWith(done =>
            {
                lock (m_Connections)
                    m_Connections.Remove(done);
            }, TaskScheduler.Default);
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(m_Stopping.Token);
        try
        {
            await using var stream = new NetworkStream(socket, ownsSocket: true);
            // The whole head within one timeout: trickling a byte now and then does not keep a task.
            timeout.CancelAfter(m_ReadTimeout);
            var headLength = await ReadHeadAsync(stream, buffer, timeout.Token);
            if (headLength == null)
                return;
            if (headLength < 0)
                await WriteStatusAsync(stream, buffer, 431, "Request Header Fields Too Large", true, timeout);
            else
                await AnswerAsync(stream, buffer, ContentServerRequest.Parse(buffer.AsSpan(0, headLength.Value)), timeout);
            await LingerAsync(socket, buffer);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
        {
            // The client went away, was too slow, or the server is stopping: nothing to answer.
        }
        catch (Exception e)
        {
            Log.Exception(e, "content server: a connection failed");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The length of the head before its blank line; null if the client closed first, -1 if it is too long.</summary>
    private static async Task<int?> ReadHeadAsync(NetworkStream stream, byte[] buffer, CancellationToken token)
    {
        var filled = 0;
        while (filled < HeadLimit)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(filled, HeadLimit - filled), token);
            if (read == 0)
                return null;
            var from = Math.Max(0, filled - 3);
            filled += read;
            var end = buffer.AsSpan(from, filled - from).IndexOf("\r\n\r\n"u8);
            if (end >= 0)
                return from + end;
        }
        return -1;
    }

    private async Task AnswerAsync(NetworkStream stream, byte[] buffer, ContentServerRequest? request,
        CancellationTokenSource timeout)
    {
        if (request == null)
        {
            await WriteStatusAsync(stream, buffer, 400, "Bad Request", true, timeout);
            return;
        }
        var head = request.Method == "HEAD";
        if (!head && request.Method != "GET")
        {
            await WriteStatusAsync(stream, buffer, 405, "Method Not Allowed", true, timeout, "Allow: GET, HEAD\r\n");
            return;
        }
        var problem = ContentAddress.FileProblem(request.Name) ?? DepthProblem(request.Name);
        if (problem != null)
        {
            Log.Warning("content server: refused \"" + Printable(request.Name) + "\": " + problem);
            await WriteStatusAsync(stream, buffer, 404, "Not Found", !head, timeout);
            return;
        }

        FileStream? file;
        try
        {
            file = Open(m_Lookup(request.Name));
        }
        catch (Exception e)
        {
            Log.Exception(e, "content server: looking up \"" + request.Name + "\" failed");
            await WriteStatusAsync(stream, buffer, 500, "Internal Server Error", !head, timeout);
            return;
        }
        if (file == null)
        {
            await WriteStatusAsync(stream, buffer, 404, "Not Found", !head, timeout);
            return;
        }
        await using (file)
        {
            var length = file.Length;
            var response = "HTTP/1.1 200 OK\r\nContent-Length: " + length + "\r\nContent-Type: "
                + ContentType(request.Name) + "\r\nConnection: close\r\n\r\n";
            await WriteAsync(stream, buffer, Encoding.ASCII.GetBytes(response, buffer), timeout);
            if (!head)
                await SendFileAsync(stream, buffer, file, length, timeout);
        }
    }

    private static FileStream? Open(string? path)
    {
        if (path == null)
            return null;
        try
        {
            // A pipe or a device in the served folder must not hold a connection.
            return RegularFile.OpenRead(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private async Task SendFileAsync(NetworkStream stream, byte[] buffer, FileStream file, long length,
        CancellationTokenSource timeout)
    {
        // Exactly the promised length: a file that shrinks meanwhile ends the answer short, and
        // the client sees a body cut off rather than a wrong one.
        var left = length;
        while (left > 0)
        {
            var read = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, left)), m_Stopping.Token);
            if (read == 0)
                return;
            await WriteAsync(stream, buffer, read, timeout);
            left -= read;
        }
    }

    private async Task WriteStatusAsync(NetworkStream stream, byte[] buffer, int status, string reason, bool withBody,
        CancellationTokenSource timeout, string extraHeaders = "")
    {
        var body = reason + "\n";
        var response = "HTTP/1.1 " + status + " " + reason + "\r\nContent-Length: " + body.Length
            + "\r\nContent-Type: text/plain; charset=utf-8\r\n" + extraHeaders + "Connection: close\r\n\r\n"
            + (withBody ? body : "");
        await WriteAsync(stream, buffer, Encoding.ASCII.GetBytes(response, buffer), timeout);
    }

    private async Task WriteAsync(NetworkStream stream, byte[] buffer, int count, CancellationTokenSource timeout)
    {
        timeout.CancelAfter(m_ReadTimeout);
        await stream.WriteAsync(buffer.AsMemory(0, count), timeout.Token);
    }

    // Closing with unread request bytes (a body we did not want) would reset the connection and
    // could lose the answer on its way; so the client gets a moment to read it and close first.
    private async Task LingerAsync(Socket socket, byte[] buffer)
    {
        socket.Shutdown(SocketShutdown.Send);
        using var linger = CancellationTokenSource.CreateLinkedTokenSource(m_Stopping.Token);
        linger.CancelAfter(LingerTime);
        while (await socket.ReceiveAsync(buffer, SocketFlags.None, linger.Token) > 0)
        {
        }
    }

    // The content delivery's names have one folder level at most ("levels/Level1.json").
    private static string? DepthProblem(string name) =>
        name.IndexOf('/') != name.LastIndexOf('/') ? "a content file name has at most one folder" : null;

    private static string ContentType(string name) => Path.GetExtension(name).ToLowerInvariant() switch
    {
        ".json" => "application/json",
        ".txt" => "text/plain; charset=utf-8",
        ".png" => "image/png",
        _ => "application/octet-stream",
    };

    // A refused name may carry line breaks meant to forge log lines.
    private static string Printable(string name)
    {
        var text = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            if (char.IsControl(c))
                text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                text.Append(c);
        }
        return text.ToString();
    }
}
