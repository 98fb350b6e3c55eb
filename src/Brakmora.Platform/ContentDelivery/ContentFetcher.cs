/*
 * Both public fetches hand a lambda to WithRetries, which reruns it until it succeeds, Describe
 * classes the failure as permanent, or the configured attempts run out. Each run streams the body
 * through CopyAsync, which enforces the length checks and the idle timeout; the catalogue collects
 * in memory, a file goes to disk while being hashed. Failures leave as ContentFetchException,
 * except the caller's own cancellation, which passes through unwrapped.
 */
using System.Security.Cryptography;

namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// Fetches the catalogue and files from a content source with retries and backoff. A file goes
/// to a temporary file beside its place in the cache, is checked against its size and SHA-256
/// as it arrives, and is moved into place only whole and right; nothing else touches the cache.
/// Any thread.
/// </summary>
internal sealed class ContentFetcher
{
    private const int BufferSize = 1 << 16;

    private readonly ContentSource m_Source;
    private readonly ContentDeliverySettings m_Settings;

    public ContentFetcher(ContentSource source, ContentDeliverySettings settings)
    {
        m_Source = source;
        m_Settings = settings;
    }

    public string Address => m_Source.Address;

    /// <summary>The catalogue's bytes.</summary>
    /// <exception cref="ContentFetchException">Every try failed.</exception>
    public Task<byte[]> FetchCatalogAsync(CancellationToken cancel) =>
        WithRetries(ContentCatalog.FileName, async attempt =>
        {
            // Created inside the lambda, so a retry starts empty instead of appending to a broken
            // try's bytes.
            using var buffer = new MemoryStream();
            await CopyAsync(ContentCatalog.FileName, buffer, expectedSize: null, ContentCatalogJson.MaxBytes, null, attempt).ConfigureAwait(false);
            return buffer.ToArray();
        }, cancel);

    /// <summary>Fetches <paramref name="file"/> into <paramref name="cache"/>; <paramref name="received"/> hears of every chunk.</summary>
    /// <exception cref="ContentFetchException">Every try failed; the cache is as it was.</exception>
    public Task FetchFileAsync(ContentFile file, ContentCache cache, Action<long>? received, CancellationToken cancel) =>
        WithRetries(file.Name, async attempt =>
        {
            var temporary = cache.NewDownloadPath(file);
            try
            {
                var output = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize, FileOptions.Asynchronous);
                string sha;
                await using (output.ConfigureAwait(false))
                {
                    using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                    await CopyAsync(file.Name, output, file.Size, file.Size, chunk =>
                    {
                        hash.AppendData(chunk.Span);
                        // Not taken back when the try fails: a 100-byte file cut off at 60 and
                        // then fetched whole reports 160.
                        received?.Invoke(chunk.Length);
                    }, attempt).ConfigureAwait(false);
                    sha = Convert.ToHexStringLower(hash.GetHashAndReset());
                    // Runs before the stream closes and before Place, so the bytes are on disk by
                    // the time the file takes its final name.
                    output.Flush(flushToDisk: true);
                }
                // An ordinal comparison against lower-case hex; a catalogue hash in upper case
                // would never match.
                if (sha != file.Sha256)
                    throw new ContentFetchException($"{file.Name}: the content does not match its SHA-256 in the catalogue", transient: true);
                cache.Place(temporary, file);
                // The value only gives WithRetries a result type; callers see a plain Task.
                return true;
            }
            finally
            {
                // Runs after success too, where the move has already taken the file away;
                // File.Delete accepts a missing file.
                TryDelete(temporary);
            }
        }, cancel);

    private async Task<T> WithRetries<T>(string name, Func<CancellationToken, Task<T>> attempt, CancellationToken cancel)
    {
        var delay = m_Settings.RetryDelay;
        // The limit is checked after a failure, so at least one try is made. With the default
        // settings: fail, wait 500 ms, fail, wait 1000 ms, fail, throw.
        for (var tries = 1; ; tries++)
        {
            try
            {
                return await attempt(cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
            {
                var failure = Describe(name, e);
                if (!failure.Transient || tries >= m_Settings.Attempts)
                    throw new ContentFetchException($"{failure.Message} (after {tries} {(tries == 1 ? "try" : "tries")})", failure.Transient, e);
            }
            await Task.Delay(delay, cancel).ConfigureAwait(false);
            delay *= 2;
        }
    }

    // Copies the body, checking its length against what the catalogue says and timing the gaps between chunks.
    private async Task CopyAsync(string name, Stream output, long? expectedSize, long limit, Action<ReadOnlyMemory<byte>>? chunk, CancellationToken cancel)
    {
        // Cancelled by the caller or by silence; WithRetries tells the two apart by looking at the
        // caller's token alone.
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        idle.CancelAfter(m_Settings.IdleTimeout);
        var (body, length) = await m_Source.OpenAsync(name, idle.Token).ConfigureAwait(false);
        await using (body.ConfigureAwait(false))
        {
            // A source that tells no length skips this check and the next; the running total below
            // then decides.
            if (expectedSize is { } size && length is { } told && told != size)
                throw new ContentFetchException($"{name}: the source sends {told} bytes where the catalogue says {size}", transient: true);
            if (length > limit)
                throw new ContentFetchException($"{name}: the source sends {length} bytes, more than the {limit} allowed", transient: false);
            var buffer = new byte[BufferSize];
            long total = 0;
            while (true)
            {
                // Restarts the countdown for each read, so the timeout bounds one gap and not the
                // whole download.
                idle.CancelAfter(m_Settings.IdleTimeout);
                var read = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
                if (read == 0)
                    break;
                total += read;
                // Checked before the write, so the output never holds more than the limit.
                if (total > limit)
                    throw new ContentFetchException($"{name}: the source sends more than the {limit} bytes {(expectedSize.HasValue ? "the catalogue says" : "allowed")}", transient: true);
                await output.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
                // The chunk is a view of the reused buffer: the callback must finish with it
                // before returning, as the next read overwrites it.
                chunk?.Invoke(buffer.AsMemory(0, read));
            }
            if (expectedSize is { } expected && total != expected)
                throw new ContentFetchException($"{name}: the source sent {total} bytes where the catalogue says {expected}", transient: true);
        }
    }

    /// <summary>
    /// Decides what is retried. A cancellation gets here only while the caller's token is not
    /// cancelled, so it counts as a timeout. IOException covers local disk errors as well as
    /// network ones, and unlisted types are permanent.
    /// </summary>
    private (string Message, bool Transient) Describe(string name, Exception e) => e switch
    {
        ContentFetchException fetch => (fetch.Message, fetch.Transient),
        OperationCanceledException => ($"{name}: no answer from {Address} within {m_Settings.IdleTimeout.TotalSeconds:0.#} s", true),
        IOException or HttpRequestException => ($"{name}: {e.Message}", true),
        UnauthorizedAccessException => ($"{name}: the cache cannot be written: {e.Message}", false),
        _ => ($"{name}: {e.GetType().Name}: {e.Message}", false),
    };

    /// <summary>
    /// Called from a finally block, where a throw would replace the try's own result or error.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the stale-download sweep of a later run.
        }
    }
}
