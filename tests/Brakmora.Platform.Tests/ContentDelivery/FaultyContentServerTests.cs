/*
 * Proves that FaultyContentServer produces the faults it is told to. A temporary folder is served,
 * SetFault ties a fault to a file name, and FetchAsync records what a client gets as an Outcome,
 * including how reading the body failed. The table in Cases pairs a fault with the check of its
 * Outcome. Other tests cover how long a fault lasts, the record of requests, what lies outside the
 * folder, and disposal in the middle of an answer.
 */
using System.Net;
using System.Net.Sockets;

namespace Brakmora.Platform.Tests.ContentDelivery;

/// <summary>The fault tests of the content delivery trust this server to misbehave exactly as told.</summary>
public sealed class FaultyContentServerTests : IDisposable
{
    private const string Level = "levels/Level1.json";
    /// <summary>
    /// Limits the reading of the body only. It must be well below the 30 s of the slow case, yet
    /// long enough for the trickle to deliver a few bytes at 100 ms each.
    /// </summary>
    private static readonly TimeSpan ClientTimeout = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// A null fault stands for an honest answer. The check gets the file's true bytes and the
    /// Outcome, and the key doubles as the test name.
    /// </summary>
    private static readonly Dictionary<string, (ContentFault? Fault, Action<byte[], Outcome> Check)> Cases = new()
    {
        ["none"] = (null, (file, got) =>
        {
            Assert.Equal(200, got.Status);
            Assert.Equal(file, got.Body);
        }),
        [nameof(ContentFault.WrongBytes)] = (ContentFault.WrongBytes, (file, got) =>
        {
            Assert.Equal(200, got.Status);
            Assert.Equal(file.Length, got.Body.Length);
            // Single over the indexes demands exactly one differing byte, so neither an unspoilt
            // nor a scrambled body passes.
            Assert.Single(Enumerable.Range(0, file.Length), i => file[i] != got.Body[i]);
        }),
        [nameof(ContentFault.ShortBody)] = (ContentFault.ShortBody, (file, got) =>
        {
            Assert.Equal(200, got.Status);
            // The announced length matches the shortened body, so HTTP itself sees nothing wrong;
            // only a comparison with the expected size can find this fault.
            Assert.Equal(got.Body.Length, got.ContentLength);
            Assert.InRange(got.Body.Length, 1, file.Length - 1);
            Assert.Equal(file[..got.Body.Length], got.Body);
        }),
        [nameof(ContentFault.LongBody)] = (ContentFault.LongBody, (file, got) =>
        {
            Assert.Equal(200, got.Status);
            // Here too the header agrees with what is sent, extra bytes included, so the client
            // reads to the end without an error.
            Assert.Equal(got.Body.Length, got.ContentLength);
            Assert.Equal([.. file, .. ContentFault.Extra], got.Body);
        }),
        [nameof(ContentFault.DropMidFile)] = (ContentFault.DropMidFile, (file, got) =>
        {
            Assert.Equal(200, got.Status);
            // Unlike the short body, the header promises the full length and the connection ends
            // early, which the client sees as an IOException.
            Assert.Equal(file.Length, got.ContentLength);
            Assert.IsAssignableFrom<IOException>(got.BodyFailure);
        }),
        [nameof(ContentFault.NotFound)] = (ContentFault.NotFound, (_, got) => Assert.Equal(404, got.Status)),
        [nameof(ContentFault.ServerError)] = (ContentFault.ServerError, (_, got) => Assert.Equal(500, got.Status)),
        [nameof(ContentFault.Replace)] = (ContentFault.Replace("{\"damaged\""u8.ToArray()), (_, got) =>
        {
            Assert.Equal(200, got.Status);
            Assert.Equal("{\"damaged\""u8.ToArray(), got.Body);
        }),
        // Headers in time, then the client's timeout runs out waiting for the body.
        [nameof(ContentFault.Slow)] = (ContentFault.Slow(TimeSpan.FromSeconds(30)), (file, got) =>
        {
            Assert.Equal(200, got.Status);
            Assert.Equal(file.Length, got.ContentLength);
            Assert.IsAssignableFrom<OperationCanceledException>(got.BodyFailure);
            Assert.Empty(got.Body);
        }),
        [nameof(ContentFault.Trickle)] = (ContentFault.Trickle(TimeSpan.FromMilliseconds(100)), (file, got) =>
        {
            Assert.Equal(200, got.Status);
            Assert.IsAssignableFrom<OperationCanceledException>(got.BodyFailure);
            // The file has 45 bytes, so at 100 ms a byte it would take about 4.5 s. The client
            // gives up after half a second with only the first few.
            Assert.InRange(got.Body.Length, 1, file.Length - 1);
            Assert.Equal(file[..got.Body.Length], got.Body);
        }),
    };

    private readonly string m_Root = Directory.CreateTempSubdirectory("brakmora-faulty-").FullName;
    private readonly HttpClient m_Http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly FaultyContentServer m_Server;
    private readonly byte[] m_Level = "{\"name\":\"Level1\",\"coins\":[1,2,3,4,5,6,7,8,9]}"u8.ToArray();

    public FaultyContentServerTests()
    {
        var served = Path.Combine(m_Root, "served");
        Directory.CreateDirectory(Path.Combine(served, "levels"));
        File.WriteAllText(Path.Combine(served, "catalog.json"), "{}");
        File.WriteAllBytes(Path.Combine(served, Level), m_Level);
        // Lies one level above the served folder, where "/../secret.json" would lead if the server
        // followed it.
        File.WriteAllText(Path.Combine(m_Root, "secret.json"), "{\"secret\":true}");
        m_Server = new FaultyContentServer(served);
    }

    /// <summary>
    /// The server stops before its folder is deleted. A test may have disposed it already, so its
    /// Dispose has to stand a second call.
    /// </summary>
    public void Dispose()
    {
        m_Server.Dispose();
        m_Http.Dispose();
        Directory.Delete(m_Root, recursive: true);
    }

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task EachFaultDoesWhatItSays(string name)
    {
        var (fault, check) = Cases[name];
        if (fault != null)
            m_Server.SetFault(Level, fault);

        var got = await FetchAsync(Level);

        check(m_Level, got);
        // There must be one recorded request, carrying the very fault that was set, or null for
        // the honest case.
        Assert.Equal(fault, Assert.Single(m_Server.Requests).Fault);
    }

    [Fact]
    public async Task AFaultSetForNRequestsHitsOnlyTheFirstNOfItsName()
    {
        // The count belongs to the name. If other requests used it up, the leading catalog.json
        // would spend one and the third answer would be 200 instead of 500.
        m_Server.SetFault(Level, ContentFault.ServerError, times: 2);

        var statuses = new List<int>();
        foreach (var name in new[] { "catalog.json", Level, Level, "catalog.json", Level, Level })
            statuses.Add((await FetchAsync(name)).Status);

        Assert.Equal([200, 500, 500, 200, 200, 200], statuses);
    }

    [Fact]
    public async Task ClearFaultsServesHonestlyAgain()
    {
        m_Server.SetFault(Level, ContentFault.NotFound);
        // The fault was set without a count and would otherwise still be on for the fetch below.
        m_Server.ClearFaults();

        Assert.Equal(m_Level, (await FetchAsync(Level)).Body);
    }

    [Fact]
    public async Task RequestsAreRecordedInOrderWithTheirTimes()
    {
        // Taken from the server's own clock, so that it can be compared with the recorded start
        // times.
        var before = m_Server.Now;
        await FetchAsync("catalog.json");
        using (var head = new HttpRequestMessage(HttpMethod.Head, new Uri(m_Server.BaseAddress, Level)))
            (await m_Http.SendAsync(head)).Dispose();
        // A missing file is recorded like the others, although it ends in a 404.
        await FetchAsync("levels/Missing.json");

        var requests = m_Server.Requests;

        Assert.Equal(["GET catalog.json", "HEAD " + Level, "GET levels/Missing.json"],
            requests.Select(r => r.Method + " " + r.Name));
        var previousEnd = before;
        foreach (var request in requests)
        {
            Assert.True(request.Start >= previousEnd, "a request began before the one before it ended");
            // The list is read as soon as the last answer has arrived, so the server has to note
            // the end no later than the client sees it.
            Assert.NotNull(request.End);
            Assert.True(request.End >= request.Start);
            previousEnd = request.End.Value;
        }
    }

    [Fact]
    public async Task ConcurrentRequestsAreAllServedAndRecorded()
    {
        var bodies = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ =>
            m_Http.GetByteArrayAsync(new Uri(m_Server.BaseAddress, Level))));

        Assert.All(bodies, body => Assert.Equal(m_Level, body));
        // Counts finished requests for this name, so a record lost or left open when 24 run at
        // once shows up here.
        Assert.Equal(24, m_Server.Requests.Count(r => r.Name == Level && r.End != null));
    }

    /// <summary>
    /// Two targets climb out of the folder, one plainly and one percent-encoded; the third names a
    /// folder inside it, which is no file either.
    /// </summary>
    [Theory]
    [InlineData("/../secret.json")]
    [InlineData("/%2e%2e/secret.json")]
    [InlineData("/levels")]
    public async Task OnlyFilesInsideTheFolderAreServed(string target)
    {
        using var response = await m_Http.GetAsync(new Uri("http://127.0.0.1:" + m_Server.Port + target,
            new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.DoesNotContain("secret", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task NothingAnswersOnTheUnusedPort()
    {
        var port = FaultyContentServer.UnusedPort();

        var failure = await Assert.ThrowsAsync<HttpRequestException>(() =>
            m_Http.GetAsync(new Uri("http://127.0.0.1:" + port + "/catalog.json")));

        // The connection must be refused at once. A timeout would also raise an exception, but
        // would mean that something held the port.
        Assert.Equal(SocketError.ConnectionRefused, Assert.IsType<SocketException>(failure.InnerException).SocketErrorCode);
    }

    [Fact]
    public async Task DisposeCutsAStalledAnswer()
    {
        m_Server.SetFault(Level, ContentFault.Slow(TimeSpan.FromMinutes(5)));
        // Returning at the headers is essential, as waiting for the whole body would block here
        // for as long as the fault stalls.
        using var response = await m_Http.GetAsync(new Uri(m_Server.BaseAddress, Level), HttpCompletionOption.ResponseHeadersRead);
        var body = response.Content.ReadAsByteArrayAsync();

        m_Server.Dispose();

        // How the cut shows depends on the moment it comes, so any exception will do; what matters
        // is that the read ends.
        await Assert.ThrowsAnyAsync<Exception>(() => body);
        // Requests can still be read after disposal, and the answer that was cut has its end noted
        // too.
        Assert.NotNull(Assert.Single(m_Server.Requests).End);
    }

    // What a client sees: status and headers, then the body or how reading it failed.
    private async Task<Outcome> FetchAsync(string name)
    {
        using var timeout = new CancellationTokenSource();
        using var response = await m_Http.GetAsync(new Uri(m_Server.BaseAddress, name), HttpCompletionOption.ResponseHeadersRead);
        // Started only once the headers are in, so a slow connection can't use up the time meant
        // for the body.
        timeout.CancelAfter(ClientTimeout);
        var body = new MemoryStream();
        Exception? failure = null;
        try
        {
            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token);
            await stream.CopyToAsync(body, timeout.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            // Kept, not thrown, so that the checks can look at the failure together with the bytes
            // that arrived before it.
            failure = e;
        }
        return new Outcome((int)response.StatusCode, response.Content.Headers.ContentLength, body.ToArray(), failure);
    }

    /// <summary>
    /// ContentLength is what the header announced, null if absent, and may differ from the length
    /// of Body. BodyFailure is null when the body was read to its end.
    /// </summary>
    private sealed record Outcome(int Status, long? ContentLength, byte[] Body, Exception? BodyFailure);
}
