namespace Brakmora.Tests.Shared;

/// <summary>What <see cref="FaultyContentServer"/> does wrong when it answers a name.</summary>
internal sealed class ContentFault
{
    /// <summary>Appended by <see cref="LongBody"/>.</summary>
    public static readonly byte[] Extra = "\n#extra bytes#\n"u8.ToArray();

    /// <summary>One byte in the middle flipped, same length (a file of no bytes goes out unchanged).</summary>
    public static readonly ContentFault WrongBytes = OnFile(nameof(WrongBytes), file =>
    {
        var body = file.ToArray();
        if (body.Length > 0)
            body[body.Length / 2] ^= 0xFF;
        return new ContentAnswer(200, body);
    });

    /// <summary>The first half of the file, with a Content-Length to match.</summary>
    public static readonly ContentFault ShortBody = OnFile(nameof(ShortBody), file =>
        new ContentAnswer(200, file[..(file.Length / 2)]));

    /// <summary>The file and <see cref="Extra"/> after it, with a Content-Length to match.</summary>
    public static readonly ContentFault LongBody = OnFile(nameof(LongBody), file =>
        new ContentAnswer(200, [.. file, .. Extra]));

    /// <summary>The Content-Length of the whole file, then the connection closes after half the body.</summary>
    public static readonly ContentFault DropMidFile = OnFile(nameof(DropMidFile), file =>
        new ContentAnswer(200, file) { SentLength = file.Length / 2 });

    public static readonly ContentFault NotFound = new(nameof(NotFound), _ => ContentAnswer.WithStatus(404));

    public static readonly ContentFault ServerError = new(nameof(ServerError), _ => ContentAnswer.WithStatus(500));

    private readonly string m_Name;
    private readonly Func<byte[]?, ContentAnswer> m_Answer;

    private ContentFault(string name, Func<byte[]?, ContentAnswer> answer)
    {
        m_Name = name;
        m_Answer = answer;
    }

    /// <summary>The headers, then nothing for <paramref name="stall"/>, then the body.</summary>
    public static ContentFault Slow(TimeSpan stall) =>
        OnFile(nameof(Slow) + "(" + stall.TotalMilliseconds + " ms)", file => new ContentAnswer(200, file) { Stall = stall });

    /// <summary>The headers, then the body one byte every <paramref name="interval"/>.</summary>
    public static ContentFault Trickle(TimeSpan interval) =>
        OnFile(nameof(Trickle) + "(" + interval.TotalMilliseconds + " ms)", file => new ContentAnswer(200, file) { Interval = interval });

    /// <summary><paramref name="body"/> instead of the file (a damaged catalogue), whether or not the file exists.</summary>
    public static ContentFault Replace(byte[] body) =>
        new(nameof(Replace) + "(" + body.Length + " bytes)", _ => new ContentAnswer(200, body));

    /// <summary>The answer to a request for a file with these bytes (null: no such file).</summary>
    public ContentAnswer Answer(byte[]? file) => m_Answer(file);

    public override string ToString() => m_Name;

    // Faults that spoil a file: a name with no file is still an honest 404.
    private static ContentFault OnFile(string name, Func<byte[], ContentAnswer> spoil) =>
        new(name, file => file == null ? ContentAnswer.Of(null) : spoil(file));
}
