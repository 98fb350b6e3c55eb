namespace Brakmora.Platform.ContentDelivery;

/// <summary>Where content is fetched from: a folder, or an http:// or https:// server.</summary>
internal abstract class ContentSource : IDisposable
{
    /// <summary>The base as the log names it.</summary>
    public abstract string Address { get; }

    /// <summary>
    /// Opens the file at <paramref name="name"/> (checked by the catalogue, or the catalogue's own
    /// name) with its length when the source tells it.
    /// </summary>
    /// <exception cref="ContentFetchException">The source cannot give the file.</exception>
    public abstract Task<(Stream Body, long? Length)> OpenAsync(string name, CancellationToken cancel);

    public virtual void Dispose()
    {
    }

    /// <summary>The source for <paramref name="baseAddress"/>: an http(s) address or a folder.</summary>
    /// <exception cref="ArgumentException">The address is neither.</exception>
    public static ContentSource For(string baseAddress, ContentDeliverySettings settings)
    {
        if (Uri.TryCreate(baseAddress, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return new HttpContentSource(uri, settings);
        if (uri is { IsFile: true })
            return new FolderContentSource(uri.LocalPath);
        if (uri != null && !Path.IsPathRooted(baseAddress))
            throw new ArgumentException($"content base \"{baseAddress}\" is neither a folder nor an http:// or https:// address");
        return new FolderContentSource(baseAddress);
    }
}
