/*
 * Fetches content files by GET below a base address and hands each body back as a stream that is
 * still arriving. OpenAsync waits only for the headers, and turns failed requests and error
 * statuses into ContentFetchException, marked transient when another try may help. On success
 * OwnedStream ties the response to its body, so the caller has to dispose the stream to release
 * both. The calls share one HttpClient, which lives as long as the source.
 */
using System.Net;

namespace Brakmora.Platform.ContentDelivery;

/// <summary>A content server reached over HTTP or HTTPS.</summary>
internal sealed class HttpContentSource : ContentSource
{
    /// <summary>
    /// Ends in "/", because resolving a relative name drops what follows the last slash: "/v1/game"
    /// with "a.json" would give "/v1/a.json".
    /// </summary>
    private readonly Uri m_Base;
    private readonly HttpClient m_Client;

    public HttpContentSource(Uri baseAddress, ContentDeliverySettings settings)
    {
        // Names are relative to the base, so it must end as a folder does.
        m_Base = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        // Decompression stays off so that the bytes read match the Content-Length passed on.
        // Pooled connections are replaced after two minutes, which lets a changed DNS entry take
        // effect.
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = settings.ConnectTimeout,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // The fetcher times reads itself, by the gap between bytes rather than the whole file.
        m_Client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public override string Address => m_Base.AbsoluteUri;

    public override async Task<(Stream Body, long? Length)> OpenAsync(string name, CancellationToken cancel)
    {
        // Segments are escaped one by one to keep the slashes between them: "levels/A #1.json"
        // becomes "levels/A%20%231.json". Unescaped, the "#" would start a fragment and cut the
        // name short.
        var uri = new Uri(m_Base, string.Join('/', name.Split('/').Select(Uri.EscapeDataString)));
        HttpResponseMessage response;
        try
        {
            response = await m_Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new ContentFetchException($"{uri}: {e.Message}", transient: true, e);
        }
        if (!response.IsSuccessStatusCode)
        {
            var status = (int)response.StatusCode;
            // No stream takes over the response on this path, so it is released here.
            response.Dispose();
            // A server that says the file is not there will say so again; its other troubles may pass.
            throw new ContentFetchException($"{uri}: the server answered {status} {response.ReasonPhrase}", transient: status >= 500 || status == 408 || status == 429);
        }
        var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        // The length is null when the server sends no Content-Length, as with a chunked body.
        return (new OwnedStream(body, response), response.Content.Headers.ContentLength);
    }

    /// <summary>
    /// The client owns its handler, so this closes the pooled connections too.
    /// </summary>
    public override void Dispose() => m_Client.Dispose();

    // The response goes with its body.
    private sealed class OwnedStream : Stream
    {
        private readonly Stream m_Inner;
        private readonly IDisposable m_Owner;

        public OwnedStream(Stream inner, IDisposable owner)
        {
            m_Inner = inner;
            m_Owner = owner;
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => m_Inner.Read(buffer, offset, count);

        /// <summary>
        /// Without this override the base class would go through the blocking Read, and the token
        /// could not stop a read already waiting.
        /// </summary>
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            m_Inner.ReadAsync(buffer, cancellationToken);

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                m_Inner.Dispose();
                m_Owner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
