using Brakmora.Engine;

namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// Fetching an address's content: how many bytes it needs and how many have arrived, for a
/// loading screen. Completed on the main thread; failed when any file could not be fetched.
/// </summary>
public sealed class ContentDownload : AsyncOperation
{
    private long m_Received;

    public ContentDownload(string address, long bytesNeeded)
    {
        Address = address;
        BytesNeeded = bytesNeeded;
    }

    public string Address { get; }

    /// <summary>Bytes that had to be fetched when the download began (0 when the cache held everything).</summary>
    public long BytesNeeded { get; }

    /// <summary>Bytes fetched so far; may pass <see cref="BytesNeeded"/> when a file had to be fetched again.</summary>
    public long BytesReceived => Interlocked.Read(ref m_Received);

    public long BytesLeft => Math.Max(0, BytesNeeded - BytesReceived);

    /// <summary>Counts arrived bytes; any thread.</summary>
    internal void Receive(long bytes)
    {
        var received = Interlocked.Add(ref m_Received, bytes);
        Progress = BytesNeeded == 0 ? 1f : Math.Min(0.99f, (float)received / BytesNeeded);
    }
}
