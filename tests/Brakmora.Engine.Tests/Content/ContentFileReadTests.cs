/*
 * Puts awkward entries where a text resource is expected and checks that Resources and RegularFile
 * read or refuse them. Resources.ContentRoot is static, so the constructor points it at a
 * temporary folder and Dispose puts the former root back. The refusal test takes its cases by name
 * from Specials, makes the entry and loads it on a thread of its own. The other tests cover links,
 * byte order marks, files that report no length, and the exact limit.
 */
using System.Diagnostics;
using Brakmora.Engine;

namespace Brakmora.Engine.Tests.Content;

/// <summary>Content files are read only when they are regular files, and no further than the limit of their kind.</summary>
public sealed class ContentFileReadTests : IDisposable
{
    private static readonly TimeSpan Prompt = TimeSpan.FromSeconds(10);

    private readonly string m_Root = Directory.CreateTempSubdirectory("brakmora-special-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the root from before the
    /// test.
    /// </summary>
    private readonly string m_PreviousRoot = Resources.ContentRoot;

    public ContentFileReadTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Root, "Text"));
        Resources.ContentRoot = m_Root;
    }

    public void Dispose()
    {
        Resources.ContentRoot = m_PreviousRoot;
        Directory.Delete(m_Root, recursive: true);
    }

    // How each kind of entry is put in a text file's place, and what the error says of it.
    private static readonly Dictionary<string, (Action<string> Make, string Says)> Specials = new()
    {
        ["a FIFO"] = (MakeFifo, "FIFO"),
        ["a link to a FIFO"] = (path => LinkTo(path, MakeFifo), "FIFO"),
        ["a link to /dev/zero"] = (path => File.CreateSymbolicLink(path, "/dev/zero"), "character device"),
        ["a directory"] = (path => Directory.CreateDirectory(path), "directory"),
        ["a link to a directory"] = (path => LinkTo(path, other => Directory.CreateDirectory(other)), "directory"),
        ["a file over the limit for text"] = (path => WriteSparse(path, Resources.MaxTextBytes + 1L), "more than"),
        ["a file of a terabyte, which is never read"] = (path => WriteSparse(path, 1L << 40), "more than"),
    };

    /// <summary>
    /// Passes just the names, which also label the cases in the test results. The test looks up the
    /// delegate and the expected words itself.
    /// </summary>
    public static TheoryData<string> SpecialNames() => new(Specials.Keys);

    [Theory]
    [MemberData(nameof(SpecialNames))]
    public void AnythingButARegularFileWithinTheLimitIsRefusedAtOnceNamingIt(string name)
    {
        var (make, says) = Specials[name];
        make(Path.Combine(m_Root, "Text", "Track.json"));

        // Off the test thread, so that a load that blocks fails the test instead of hanging it.
        Exception? thrown = null;
        // Record.Exception keeps the failure from ending the process as an unhandled exception on
        // this thread. As a background thread, a load that stays blocked does not keep the process
        // alive.
        var load = new Thread(() => thrown = Record.Exception(() => Resources.Load<TextAsset>("Text/Track"))) { IsBackground = true };
        load.Start();
        Assert.True(load.Join(Prompt), "the load blocked");

        // Join has returned, so the thread is finished and its result can be read. A load that
        // succeeded leaves null here and fails the type check.
        var error = Assert.IsType<ContentException>(thrown);
        Assert.Contains("Text/Track", error.Message);
        Assert.Contains(says, error.Message);
    }

    [Fact]
    public void ALinkToARegularFileAndAFileWithAByteOrderMarkReadAsText()
    {
        // WriteAllText adds no mark of its own; the leading character is encoded as one. The
        // expected text is without it.
        File.WriteAllText(Path.Combine(m_Root, "elsewhere.json"), "\uFEFF[1]");
        File.CreateSymbolicLink(Path.Combine(m_Root, "Text", "Linked.json"), Path.Combine(m_Root, "elsewhere.json"));

        Assert.Equal("[1]", Resources.Load<TextAsset>("Text/Linked")!.Text);
    }

    [Fact]
    public void AFileThatTellsNoLengthIsReadWholeUpToTheLimitAndRefusedPastIt()
    {
        // Files of /proc say they are empty and hold more.
        Assert.Equal(0, new FileInfo("/proc/self/status").Length);

        Assert.Contains("Name:", System.Text.Encoding.ASCII.GetString(RegularFile.ReadAllBytes("/proc/self/status", 1 << 20)));
        // The same file is refused at 64 bytes, so the limit has to be kept while reading, as the
        // reported length of 0 would pass it.
        var error = Assert.ThrowsAny<IOException>(() => RegularFile.ReadAllBytes("/proc/self/status", 64));
        Assert.Contains("more than the 64 bytes", error.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4095)]
    [InlineData(4096)]
    [InlineData(70_000)]
    public void ARegularFileIsReadWholeAtAnyLengthUpToTheLimit(int length)
    {
        var path = Path.Combine(m_Root, "bytes");
        // The cast wraps: i = 37 gives 259, stored as 3. Neighbouring bytes differ, so a shifted
        // or repeated stretch would show.
        var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, bytes);

        // The limit equals the longest case, so a file of exactly the limit is accepted. Below,
        // one byte less is refused; length 0 is left out because its limit would be -1.
        Assert.Equal(bytes, RegularFile.ReadAllBytes(path, 70_000));
        if (length > 0)
            Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(path, length - 1));
    }

    /// <summary>
    /// .NET has no call that makes a FIFO, so the system's program does it. The exit code is
    /// checked so that a failed setup is not taken for a refused load.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private static void LinkTo(string path, Action<string> makeTarget)
    {
        // Goes up two levels, from Text/Track.json to target-Track.json in the root, so the target
        // is not itself an entry of the Text folder.
        var target = Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(path))!, "target-" + Path.GetFileName(path));
        makeTarget(target);
        File.CreateSymbolicLink(path, target);
    }

    /// <summary>
    /// Sets the length without writing data, so on a file system with sparse files even the
    /// terabyte takes almost no space.
    /// </summary>
    private static void WriteSparse(string path, long length)
    {
        using var file = File.Create(path);
        file.SetLength(length);
    }
}
