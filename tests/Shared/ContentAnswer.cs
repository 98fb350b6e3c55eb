using System.Text;

namespace Brakmora.Tests.Shared;

/// <summary>
/// How <see cref="FaultyContentServer"/> answers one request: the status, the body, the length it
/// promises, how much of the body it sends before closing, and how slowly.
/// </summary>
internal sealed record ContentAnswer(int Status, byte[] Body)
{
    /// <summary>The Content-Length sent; the body's own length unless a fault lies about it.</summary>
    public long DeclaredLength { get; init; } = Body.Length;

    /// <summary>How many bytes of the body go out before the connection closes.</summary>
    public int SentLength { get; init; } = Body.Length;

    /// <summary>The pause between the headers and the body.</summary>
    public TimeSpan Stall { get; init; }

    /// <summary>The pause after each body byte; zero sends the body at once.</summary>
    public TimeSpan Interval { get; init; }

    /// <summary>The honest answer: the file, or 404 when there is none.</summary>
    public static ContentAnswer Of(byte[]? file) => file == null ? WithStatus(404) : new ContentAnswer(200, file);

    public static ContentAnswer WithStatus(int status) => new(status, Encoding.ASCII.GetBytes("status " + status + "\n"));
}
