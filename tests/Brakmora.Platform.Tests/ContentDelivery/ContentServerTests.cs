/*
 * Tests ContentServer over real loopback connections. The constructor fills a temporary folder,
 * adds links that lead out of it, and serves it on a free port. Well-formed requests go through
 * HttpClient, while malformed or unfinished ones are written to a TcpClient and read back with
 * ReadToEndAsync. Some tests start a server of their own, to watch the name lookup, shorten the
 * read timeout or dispose it midway.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Platform.Tests.ContentDelivery;

public sealed class ContentServerTests : IDisposable
{
    /// <summary>
    /// Upper limit for waiting on an answer, used by HttpClient and ReadToEndAsync alike. It only
    /// keeps a hanging test from running on; no test expects to reach it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly string m_Root = Directory.CreateTempSubdirectory("brakmora-served-").FullName;
    /// <summary>
    /// A folder beside the served one, reached only through the links made in the constructor. Its
    /// contents must not show up in an answer.
    /// </summary>
    private readonly string m_Outside = Directory.CreateTempSubdirectory("brakmora-outside-").FullName;
    private readonly HttpClient m_Http = new() { Timeout = Patience };
    private readonly LogLines m_Log = new();
    private readonly ContentServer m_Server;

    public ContentServerTests()
    {
        Write("catalog.json", "{\"addresses\":[]}"u8.ToArray());
        // Also creates the "levels" folder, which has to exist before the link is placed in it
        // below.
        Write("levels/Level1.json", "{\"name\":\"Level1\"}"u8.ToArray());
        Write("points/PointLevel1.txt", "0 0 0\n1 0 2\n"u8.ToArray());
        // Larger than the server's buffer, so it goes out in several pieces.
        var picture = new byte[300_000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(picture);
        Write("sprites/level1.png", picture);
        Write("blob.bin", [0, 1, 2, 255]);

        File.WriteAllText(Path.Combine(m_Outside, "secret.json"), "{\"secret\":true}");
        File.CreateSymbolicLink(Path.Combine(m_Root, "levels", "secret.json"), Path.Combine(m_Outside, "secret.json"));
        Directory.CreateSymbolicLink(Path.Combine(m_Root, "elsewhere"), m_Outside);

        // Port 0 lets the system pick a free port, so test classes running side by side don't
        // collide.
        m_Server = ContentServer.ServeFolder(m_Root, 0);
    }

    public void Dispose()
    {
        // The server goes first, so that it no longer has files open when the folder is deleted.
        m_Server.Dispose();
        m_Http.Dispose();
        m_Log.Dispose();
        Directory.Delete(m_Root, recursive: true);
        // Needs its own call: the recursive delete above removes the links in the served folder
        // but doesn't follow them.
        Directory.Delete(m_Outside, recursive: true);
    }

    /// <summary>
    /// The type follows from the file extension; ".bin" stands for one without a type of its own.
    /// </summary>
    public static TheoryData<string, string> ServedFiles() => new()
    {
        { "catalog.json", "application/json" },
        { "levels/Level1.json", "application/json" },
        { "points/PointLevel1.txt", "text/plain; charset=utf-8" },
        { "sprites/level1.png", "image/png" },
        { "blob.bin", "application/octet-stream" },
    };

    [Theory]
    [MemberData(nameof(ServedFiles))]
    public async Task GetSendsTheFileByteForByte(string name, string contentType)
    {
        using var response = await m_Http.GetAsync(new Uri(m_Server.BaseAddress, name));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(contentType, response.Content.Headers.ContentType?.ToString());
        var expected = await File.ReadAllBytesAsync(Path.Combine(m_Root, name));
        Assert.Equal(expected.Length, response.Content.Headers.ContentLength);
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task HeadGivesTheLengthAndNoBody()
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, new Uri(m_Server.BaseAddress, "sprites/level1.png"));
        using var response = await m_Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // HEAD must announce the length a GET would send, 300,000 here, although the body stays
        // empty.
        Assert.Equal(300_000, response.Content.Headers.ContentLength);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.ToString());
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public void BaseAddressNamesLoopbackAndThePort()
    {
        // The server was asked for port 0, so it has to report the port it really got, or clients
        // could not be given an address.
        Assert.NotEqual(0, m_Server.Port);
        Assert.Equal(new Uri("http://127.0.0.1:" + m_Server.Port + "/"), m_Server.BaseAddress);
    }

    // Request targets as they go on the wire.
    public static TheoryData<string> HostileTargets() => new()
    {
        "/../x",
        "/%2e%2e/x",
        "/%2E%2E%2Fcatalog.json",
        "//etc/passwd",
        "/%2Fetc%2Fpasswd",
        "/a/b/c",
        "/levels/deeper/Level1.json",
        "/levels%00.json",
        "/x%0d%0a2000-01-01%20WARN%20forged",
        "/%09catalog.json",
        "/levels%5CLevel1.json",
        "/C:x",
        "/",
        "/levels/",
    };

    [Theory]
    [MemberData(nameof(HostileTargets))]
    public async Task HostileNamesAre404WithoutReachingTheLookup(string target)
    {
        var asked = new ConcurrentQueue<string>();
        var anyFile = Path.Combine(m_Root, "catalog.json");
        // This lookup answers any name with an existing file. A name that slipped past the check
        // would thus come back as 200 and also be found in the queue.
        using var server = new ContentServer(name =>
        {
            asked.Enqueue(name);
            return anyFile;
        });

        using var response = await m_Http.GetAsync(Raw(server, target));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Empty(asked);
        var warning = Assert.Single(m_Log.Warnings);
        Assert.Contains("refused", warning);
        // One target decodes to a name with CR and LF followed by text that looks like a log
        // entry. Written raw, it would put a second, false line into the log.
        Assert.DoesNotContain('\n', warning);
        Assert.DoesNotContain('\r', warning);
    }

    // Names the server lets through, which the folder itself must not serve.
    public static TheoryData<string> NothingToServe() => new()
    {
        "levels/Missing.json",
        "levels/secret.json",
        "elsewhere/secret.json",
        "levels",
        "sprites",
    };

    [Theory]
    [MemberData(nameof(NothingToServe))]
    public async Task TheFolderServesNoLinksFoldersOrMissingFiles(string name)
    {
        using var response = await m_Http.GetAsync(new Uri(m_Server.BaseAddress, name));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // Covers the text of the linked file and, for the names that contain the word, also an
        // answer that repeats the name.
        Assert.DoesNotContain("secret", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The missing folder is reported when serving starts, not later as a 404 on each request.
    /// </summary>
    [Fact]
    public void ServingAMissingFolderFails() =>
        Assert.Throws<DirectoryNotFoundException>(() => ContentServer.ServeFolder(Path.Combine(m_Root, "nowhere"), 0));

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("OPTIONS")]
    public async Task OtherMethodsAre405(string method)
    {
        // A body the server never reads, still on its way when the answer goes out: the answer must arrive.
        using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(m_Server.BaseAddress, "catalog.json"))
        {
            Content = new ByteArrayContent(new byte[4_000_000]),
        };
        // Closing a connection with unread bytes can make TCP send a reset, and the client may
        // then lose an answer already sent. The large body provokes just that.
        using var response = await m_Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Equal(["GET", "HEAD"], response.Content.Headers.Allow);
    }

    /// <summary>
    /// Request heads as raw text with the status each must get. A query is ignored and HTTP/1.0
    /// needs no Host, hence 200. The rest break the syntax in one way or another, such as a bare
    /// line feed inside a header, a folded line, or %e9, which alone is not valid UTF-8. The last
    /// is well formed but too long, which has its own status.
    /// </summary>
    public static TheoryData<string, int> RawHeads() => new()
    {
        { "GET /catalog.json HTTP/1.1\r\nHost: x\r\n\r\n", 200 },
        { "GET /catalog.json?v=2 HTTP/1.0\r\n\r\n", 200 },
        { "GET /catalog.json\r\n\r\n", 400 },
        { "GET  /catalog.json HTTP/1.1\r\n\r\n", 400 },
        { "GET /catalog.json HTTP/2.0\r\n\r\n", 400 },
        { "GET http://127.0.0.1/catalog.json HTTP/1.1\r\n\r\n", 400 },
        { "GET * HTTP/1.1\r\n\r\n", 400 },
        { "GET /%zz HTTP/1.1\r\n\r\n", 400 },
        { "GET /%e9t%e9.json HTTP/1.1\r\n\r\n", 400 },
        { "GET /cat\u00e9log.json HTTP/1.1\r\n\r\n", 400 },
        { "G(T /catalog.json HTTP/1.1\r\n\r\n", 400 },
        { "GET /catalog.json HTTP/1.1\r\nHost: x\nX-Smuggled: y\r\n\r\n", 400 },
        { "GET /catalog.json HTTP/1.1\r\nHost: x\r\n folded: y\r\n\r\n", 400 },
        { "GET /catalog.json HTTP/1.1\r\nHost : x\r\n\r\n", 400 },
        { "GET /catalog.json HTTP/1.1\r\nNo colon\r\n\r\n", 400 },
        { "\r\n\r\n", 400 },
        { "GET /catalog.json HTTP/1.1\r\nX-Padding: " + new string('a', 9000) + "\r\n\r\n", 431 },
    };

    [Theory]
    [MemberData(nameof(RawHeads))]
    public async Task RawHeadsGetTheirStatus(string head, int status)
    {
        // A bare socket is needed because HttpClient would refuse to send most of these heads or
        // would correct them.
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, m_Server.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.Latin1.GetBytes(head));

        // Returns only when the server closes the connection, so the test also depends on it
        // closing after an answer, even after a 200.
        var answer = await ReadToEndAsync(stream);

        Assert.StartsWith("HTTP/1.1 " + status + " ", Encoding.ASCII.GetString(answer));
    }

    [Fact]
    public async Task ConcurrentRequestsAllGetTheirFiles()
    {
        var expected = await File.ReadAllBytesAsync(Path.Combine(m_Root, "sprites/level1.png"));

        // The picture needs several writes, so answers that shared a buffer would mix and differ
        // from the file.
        var bodies = await Task.WhenAll(Enumerable.Range(0, 32).Select(_ =>
            m_Http.GetByteArrayAsync(new Uri(m_Server.BaseAddress, "sprites/level1.png"))));

        Assert.All(bodies, body => Assert.Equal(expected, body));
    }

    [Fact]
    public async Task AStalledClientHoldsUpNobodyAndIsCutOffAfterTheReadTimeout()
    {
        using var server = ContentServerWithTimeout(TimeSpan.FromMilliseconds(300));
        using var stalled = new TcpClient();
        await stalled.ConnectAsync(IPAddress.Loopback, server.Port);
        // The head stops in the middle of a header with no blank line after it, so the server has
        // to keep waiting for more.
        await stalled.GetStream().WriteAsync("GET /catalog.json HTTP/1.1\r\nHost"u8.ToArray());

        // Fetched while the stalled connection is still open; a server that handled one client at
        // a time would delay this until the timeout.
        var meanwhile = await m_Http.GetStringAsync(new Uri(server.BaseAddress, "catalog.json"));
        var stalledGot = await ReadToEndAsync(stalled.GetStream());

        Assert.Equal("{\"addresses\":[]}", meanwhile);
        // The stalled client is closed without an answer. Had the server kept the connection,
        // ReadToEndAsync would have run out of patience and thrown.
        Assert.Empty(stalledGot);
    }

    [Fact]
    public async Task DisposeEndsOpenConnectionsAndFreesThePort()
    {
        var server = ContentServer.ServeFolder(m_Root, 0);
        var port = server.Port;
        (await m_Http.GetAsync(new Uri(server.BaseAddress, "catalog.json"))).Dispose();
        // Connected but silent, so the server has an open connection with no request on it when it
        // is disposed.
        using var idle = new TcpClient();
        await idle.ConnectAsync(IPAddress.Loopback, port);

        server.Dispose();
        var idleGot = await ReadToEndAsync(idle.GetStream());
        // Asks for the same port by number, which works only if Dispose has really let go of it.
        using var again = ContentServer.ServeFolder(m_Root, port);

        Assert.Empty(idleGot);
        Assert.Equal(port, again.Port);
        Assert.Equal("{\"addresses\":[]}", await m_Http.GetStringAsync(new Uri(again.BaseAddress, "catalog.json")));
    }

    private ContentServer ContentServerWithTimeout(TimeSpan readTimeout)
    {
        var catalog = Path.Combine(m_Root, "catalog.json");
        // Knows one name only and uses the read timeout given, so a test needn't wait for the
        // default one.
        return new ContentServer(name => name == "catalog.json" ? catalog : null, 0, readTimeout);
    }

    // HttpClient would tidy "/../x" into "/x"; the server must see what a hostile client sends.
    private static Uri Raw(ContentServer server, string target) =>
        new("http://127.0.0.1:" + server.Port + target, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });

    /// <summary>
    /// Collects what the server sends until it closes the connection. A reset counts as the end and
    /// keeps what came before it; running out of patience throws, so a server that never closes
    /// fails the test.
    /// </summary>
    private static async Task<byte[]> ReadToEndAsync(NetworkStream stream)
    {
        using var timeout = new CancellationTokenSource(Patience);
        using var answer = new MemoryStream();
        try
        {
            await stream.CopyToAsync(answer, timeout.Token);
        }
        catch (IOException)
        {
            // A reset after the answer (or instead of one) ends the stream just as well.
        }
        return answer.ToArray();
    }

    private void Write(string name, byte[] bytes)
    {
        var path = Path.Combine(m_Root, name);
        // For a name without a folder this is the root itself, and creating a folder that exists
        // does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
