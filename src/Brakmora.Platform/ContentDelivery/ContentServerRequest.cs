/*
 * Turns the raw bytes of an HTTP/1.x request head into a method and a decoded file name, or null
 * when a check fails. Parse looks over the header lines first, then cuts the request line at its
 * first two spaces, checks the pieces and hands the target to DecodeName. Header values are
 * checked but not kept. The name may still hold ".." or be empty, so confining it to a folder is
 * left to the lookup in ContentServerFolder.
 */
using System.Text;

namespace Brakmora.Platform.ContentDelivery;

/// <summary>
/// The method and the decoded file name of one request head. Parsing is strict: a head that a
/// lenient reader could take two ways (bare line feeds, folded headers, odd spacing) is refused
/// rather than guessed at.
/// </summary>
internal sealed class ContentServerRequest
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private ContentServerRequest(string method, string name)
    {
        Method = method;
        Name = name;
    }

    public string Method { get; }

    /// <summary>The path, percent-decoded, without its leading "/" and without the query.</summary>
    public string Name { get; }

    /// <summary>The request in <paramref name="head"/> (the bytes before the blank line), or null when it is malformed.</summary>
    public static ContentServerRequest? Parse(ReadOnlySpan<byte> head)
    {
        var end = head.IndexOf("\r\n"u8);
        var line = end < 0 ? head : head[..end];
        // With no CRLF the whole head is the request line, and the empty header block passes.
        if (!HeaderLinesAreWellFormed(end < 0 ? [] : head[(end + 2)..]))
            return null;

        var first = line.IndexOf((byte)' ');
        if (first <= 0)
            return null;
        var method = line[..first];
        var rest = line[(first + 1)..];
        var second = rest.IndexOf((byte)' ');
        // Zero means two spaces in a row after the method, which is refused like a missing space.
        if (second <= 0)
            return null;
        var target = rest[..second];
        // Takes everything after the second space, so a further space makes the version fail the
        // length test in IsVersion.
        var version = rest[(second + 1)..];
        if (!IsToken(method) || !IsVersion(version))
            return null;
        // Only visible ASCII may stand raw in the target; other bytes have to arrive
        // percent-encoded.
        foreach (var b in target)
        {
            if (b <= 0x20 || b >= 0x7F)
                return null;
        }
        var name = DecodeName(target);
        return name == null ? null : new ContentServerRequest(Encoding.ASCII.GetString(method), name);
    }

    private static string? DecodeName(ReadOnlySpan<byte> target)
    {
        // Origin form only ("/levels/Level1.json"); the query means nothing to a static server.
        if (target.Length == 0 || target[0] != (byte)'/')
            return null;
        // The query is cut before decoding, so an encoded question mark stays in the name:
        // "/a%3Fb?x" gives "a?b".
        var query = target.IndexOf((byte)'?');
        if (query >= 0)
            target = target[..query];
        target = target[1..];

        // Large enough for any result, since an escape turns three bytes into one.
        var decoded = new byte[target.Length];
        var length = 0;
        for (var i = 0; i < target.Length; i++)
        {
            if (target[i] != (byte)'%')
            {
                decoded[length++] = target[i];
                continue;
            }
            if (i + 2 >= target.Length || !IsHex(target[i + 1]) || !IsHex(target[i + 2]))
                return null;
            // "%2F" gives 2 * 16 + 15 = 47, a "/", so an encoded slash separates folders like a
            // plain one.
            decoded[length++] = (byte)(HexValue(target[i + 1]) * 16 + HexValue(target[i + 2]));
            i += 2;
        }
        try
        {
            // Decoded only once the bytes are together, because one character may span several
            // escapes, as "%C3%A9" does.
            return StrictUtf8.GetString(decoded, 0, length);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static bool HeaderLinesAreWellFormed(ReadOnlySpan<byte> headers)
    {
        while (headers.Length > 0)
        {
            var end = headers.IndexOf("\r\n"u8);
            var line = end < 0 ? headers : headers[..end];
            headers = end < 0 ? [] : headers[(end + 2)..];
            var colon = line.IndexOf((byte)':');
            // Refuses an empty line or name as well as a missing colon; a folded line fails
            // because its leading space is no token character.
            if (colon <= 0 || !IsToken(line[..colon]))
                return false;
            foreach (var b in line[(colon + 1)..])
            {
                if ((b < 0x20 && b != (byte)'\t') || b == 0x7F)
                    return false;
            }
        }
        return true;
    }

    private static bool IsVersion(ReadOnlySpan<byte> version) =>
        version.Length == 8 && version.StartsWith("HTTP/1."u8) && version[7] is >= (byte)'0' and <= (byte)'9';

    private static bool IsToken(ReadOnlySpan<byte> token)
    {
        if (token.Length == 0)
            return false;
        foreach (var b in token)
        {
            var ok = b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
                || "!#$%&'*+-.^_`|~"u8.Contains(b);
            if (!ok)
                return false;
        }
        return true;
    }

    private static bool IsHex(byte b) =>
        b is >= (byte)'0' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f' or >= (byte)'A' and <= (byte)'F';

    /// <summary>
    /// Needs a byte that IsHex accepted. Setting bit 0x20 lowers the letter's case: "F" becomes
    /// "f", 5 past "a", so 15.
    /// </summary>
    private static int HexValue(byte b) => b <= (byte)'9' ? b - '0' : (b | 0x20) - 'a' + 10;
}
