/*
 * Checks RegularFile directly, without the resource loader. The refusal tests share RefusedAtOnce,
 * which puts an odd entry at the path, reads it on another thread and returns the error. The
 * remaining tests cover files within the limit, a link to one, and a path with nothing there.
 */
using Brakmora.Engine;

namespace Brakmora.Engine.Tests.Content;

/// <summary>Reading only whole regular files of bounded size, whatever else stands at the path.</summary>
public sealed class RegularFileTests : IDisposable
{
    private const int Limit = 4096;

    private readonly string m_Folder = Directory.CreateTempSubdirectory("brakmora-regular-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    private string PathOf(string name) => Path.Combine(m_Folder, name);

    public static TheoryData<OddEntry> EvenForRoot => new(OddEntries.EvenForRoot);

    [Theory]
    [MemberData(nameof(EvenForRoot))]
    public void AnythingButARegularFileWithinTheLimitFailsAtOnceAsAnIOError(OddEntry kind) => RefusedAtOnce(kind);

    /// <summary>
    /// Root may read a file whatever its permission bits say, so this case would not fail for root
    /// and is kept apart.
    /// </summary>
    [NotRootTheory]
    [InlineData(OddEntry.Unreadable)]
    public void AFileThatMayNotBeReadFailsAsAnAccessError(OddEntry kind) =>
        Assert.IsType<UnauthorizedAccessException>(RefusedAtOnce(kind));

    /// <summary>
    /// Covers the empty file and one of exactly the limit, which must still be accepted.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(Limit)]
    public void ARegularFileUpToTheLimitIsReadWhole(int size)
    {
        var bytes = Enumerable.Range(0, size).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(PathOf("data.json"), bytes);
        File.CreateSymbolicLink(PathOf("link.json"), PathOf("data.json"));

        Assert.Equal(bytes, RegularFile.ReadAllBytes(PathOf("data.json"), Limit));
        // A link to a regular file is that file.
        Assert.Equal(bytes, RegularFile.ReadAllBytes(PathOf("link.json"), Limit));
    }

    [Fact]
    public void NothingAtThePathIsAMissingFileAndNoEntry()
    {
        Assert.False(RegularFile.EntryExists(PathOf("none.json")));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(PathOf("none.json"), Limit));
    }

    private Exception RefusedAtOnce(OddEntry kind)
    {
        var path = PathOf("data.json");
        // One byte over the limit, 4097, is the smallest size that must be refused.
        OddEntries.Make(kind, path, tooLarge: Limit + 1);

        Assert.True(RegularFile.EntryExists(path), $"{kind} counts as something at the path");
        // A FIFO must not block the reader, nor /dev/zero keep it reading.
        var read = Task.Run(() => RegularFile.ReadAllBytes(path, Limit));
        // Waits on the handle because Task.Wait would throw the read's own error here. False
        // therefore means just that the read has not ended in five seconds.
        Assert.True(((IAsyncResult)read).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5)), $"reading {kind} did not end");
        // The task wraps its error in an AggregateException, so the inner one is what the read
        // threw. It is null when the read succeeded, which fails the next check.
        var error = read.Exception?.InnerException;
        Assert.True(error is IOException or UnauthorizedAccessException, $"{kind}: {error?.ToString() ?? "read without an error"}");
        return error!;
    }
}
