/*
 * Exercises DurableFile on a real folder, where each test first sets up an awkward state and then
 * looks at what is left on disk. The saving tests expect the target to hold one complete text or
 * to stay untouched, with no temporary file remaining. The MoveAside tests expect the entry itself
 * to end up at the path plus ".bad", or to stay put with an IOException. The last tests cover the
 * sweep that deletes temporary files by age and depth.
 */
using Brakmora.Engine;

namespace Brakmora.Engine.Tests.AppData;

/// <summary>Saves that fail, race each other, or are left half done; damaged files moved aside whatever they are.</summary>
public sealed class DurableFileTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("brakmora-durable-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    private string PathOf(string name) => Path.Combine(m_Folder, name);

    /// <summary>
    /// Looks in the top folder alone, which is where the writers under test put their temporary
    /// files, beside the target.
    /// </summary>
    private string[] Temporaries() => Directory.GetFiles(m_Folder, "*" + DurableFile.TemporarySuffix);

    [Fact]
    public void WritesRacingOnOneFileEndWithOneOfThemWholeAndNoTemporaryFile()
    {
        var path = PathOf("playInfo.json");
        // Big enough that the writes overlap; each writer's text is one letter over and over.
        var texts = Enumerable.Range(0, 8).Select(i => new string((char)('a' + i), 200_000)).ToArray();

        // Makes 200 writes, up to eight at a time, with i % 8 choosing the text, so each text is
        // written 25 times.
        Parallel.For(0, 8 * 25, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => DurableFile.WriteAllText(path, texts[i % 8]));

        // The content must equal one of the eight texts exactly. A file cut short, or one mixing
        // two letters, matches none of them.
        Assert.Contains(File.ReadAllText(path), texts);
        Assert.Empty(Temporaries());
    }

    [Fact]
    public void EachWriteHasATemporaryFileOfItsOwnNamedAfterTheProcess()
    {
        var full = PathOf("maps.json");
        // The set drops duplicates, so a count of 50 proves that 50 calls for the same target gave
        // 50 different names.
        var names = Enumerable.Range(0, 50).Select(_ => DurableFile.TemporaryPathFor(full)).ToHashSet();

        Assert.Equal(50, names.Count);
        Assert.All(names, name => Assert.StartsWith($"{full}.{Environment.ProcessId}-", name));
        Assert.All(names, name => Assert.EndsWith(".tmp", name));
    }

    [Fact]
    public void AWriteThatFailsLeavesTheTargetAndNoTemporaryFile()
    {
        // A directory with something in it where the file should be: no rename can replace it.
        var path = PathOf("cars.json");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "kept"), "kept");

        Assert.ThrowsAny<IOException>(() => DurableFile.WriteAllText(path, "[]"));

        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "kept")));
        Assert.Empty(Temporaries());
    }

    /// <summary>
    /// A directory occupies the target's name plus ".tmp". A save that used that fixed name could
    /// not open it as a file, while a name with the process id in it passes by.
    /// </summary>
    [Fact]
    public void AnOldStyleTemporaryDirectoryNoLongerStandsInTheWay()
    {
        var path = PathOf("version.json");
        Directory.CreateDirectory(path + ".tmp");

        DurableFile.WriteAllText(path, "{}");

        Assert.Equal("{}", File.ReadAllText(path));
    }

    public static TheoryData<OddEntry> Moved => new(OddEntry.Directory, OddEntry.DanglingLink, OddEntry.LinkLoop, OddEntry.Fifo, OddEntry.LinkToDevZero);

    [Theory]
    [MemberData(nameof(Moved))]
    public void WhateverStandsAtThePathIsMovedAsideItself(OddEntry kind)
    {
        var path = PathOf("playSet.json");
        OddEntries.Make(kind, path, tooLarge: 0);
        // Read before the move, since nothing is left at the path afterwards. It is null for an
        // entry that is no link, and then the comparison below checks that the moved entry is no
        // link either.
        var link = new FileInfo(path).LinkTarget;

        DurableFile.MoveAside(path);

        // LinkTarget looks at the entry itself, so a link left behind is noticed even when its
        // target is missing or loops.
        Assert.False(File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null);
        // A link is moved as a link: its target is neither followed nor touched.
        Assert.Equal(link, new FileInfo(path + ".bad").LinkTarget);
        // The file inside shows that the directory was moved with its content, not replaced by an
        // empty one.
        if (kind == OddEntry.Directory)
            Assert.True(File.Exists(Path.Combine(path + ".bad", "inside")));
    }

    /// <summary>
    /// A rename cannot put a file over a directory or a directory over a file, so the older entry
    /// has to make way first. The rows cover both directions.
    /// </summary>
    [Theory]
    [InlineData(false, true)]   // a file aside, a directory now
    [InlineData(true, false)]   // an empty directory aside, a file now
    public void AnOlderOneOfAnotherKindIsReplaced(bool olderIsDirectory, bool nowDirectory)
    {
        var path = PathOf("maps.json");
        if (olderIsDirectory)
            Directory.CreateDirectory(path + ".bad");
        else
            File.WriteAllText(path + ".bad", "older");
        if (nowDirectory)
            Directory.CreateDirectory(path);
        else
            File.WriteAllText(path, "newer");

        DurableFile.MoveAside(path);

        Assert.Equal(nowDirectory, Directory.Exists(path + ".bad"));
        Assert.Equal(!nowDirectory, File.Exists(path + ".bad"));
    }

    [Fact]
    public void WhatCannotBeMovedAsideIsAnIOErrorAndStaysWhereItIs()
    {
        var path = PathOf("maps.json");
        File.WriteAllText(path, "[");
        // The older directory is given content below, which sets this case apart from the empty
        // one that may be replaced. Neither the damaged file nor the older content may be lost.
        Directory.CreateDirectory(path + ".bad");
        File.WriteAllText(Path.Combine(path + ".bad", "older"), "older");

        Assert.ThrowsAny<IOException>(() => DurableFile.MoveAside(path));

        Assert.Equal("[", File.ReadAllText(path));
        Assert.True(File.Exists(Path.Combine(path + ".bad", "older")));
    }

    [Fact]
    public void OnlyStaleTemporaryFilesAreRemovedHereAndOneFolderDown()
    {
        var records = Directory.CreateDirectory(PathOf("records")).FullName;
        var deep = Directory.CreateDirectory(Path.Combine(records, "deeper")).FullName;
        // Lies outside m_Folder, so Dispose does not reach it and the finally block has to delete
        // it.
        var elsewhere = Directory.CreateTempSubdirectory("brakmora-elsewhere-").FullName;
        try
        {
            var hourAgo = DateTime.UtcNow.AddHours(-1);
            string[] stale = [PathOf("version.json.tmp"), PathOf("playInfo.json.4242-0badf00d.tmp"), Path.Combine(records, "Canyon1.dat.7-1.tmp")];
            // Each of these is spared for a different reason: the first is fresh, the second lies
            // two folders down, the third does not end in .tmp, and the last can be reached only
            // through a link.
            string[] kept = [PathOf("cars.json.99-2.tmp"), Path.Combine(deep, "x.tmp"), PathOf("maps.json"), Path.Combine(elsewhere, "y.tmp")];
            foreach (var file in stale.Concat(kept))
                File.WriteAllText(file, "x");
            // Times are set after the writing, which would renew them. Everything except
            // cars.json.99-2.tmp is made an hour old, so age cannot be what spares the others.
            foreach (var file in stale.Concat([Path.Combine(deep, "x.tmp"), PathOf("maps.json"), Path.Combine(elsewhere, "y.tmp")]))
                File.SetLastWriteTimeUtc(file, hourAgo);
            // A directory named like one, and a link into another folder, are left alone.
            Directory.CreateDirectory(PathOf("playSet.json.tmp"));
            Directory.SetLastWriteTimeUtc(PathOf("playSet.json.tmp"), hourAgo);
            Directory.CreateSymbolicLink(PathOf("linked"), elsewhere);

            // Ten minutes lies between the fresh file and those an hour old, so the three stale
            // files are the expected count.
            var removed = DurableFile.RemoveStaleTemporaryFiles(m_Folder, TimeSpan.FromMinutes(10));

            Assert.Equal(stale.Length, removed);
            Assert.All(stale, file => Assert.False(File.Exists(file), file));
            Assert.All(kept, file => Assert.True(File.Exists(file), file));
            Assert.True(Directory.Exists(PathOf("playSet.json.tmp")));
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public void LookingForStaleFilesInAFolderThatIsNotThereIsNoError() =>
        Assert.Equal(0, DurableFile.RemoveStaleTemporaryFiles(PathOf("none"), TimeSpan.Zero));
}
