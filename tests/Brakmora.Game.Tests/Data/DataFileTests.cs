/*
 * Checks how a data file is read when it is absent, sound, damaged or not a regular file. Reading
 * yields a parsed value, or no value so that the caller can fall back. Damage is logged once and
 * the entry is moved to the same name with .bad added, which keeps it for inspection and frees the
 * place for a new file. The tests look at the directory and the warnings afterwards, since those
 * side effects matter as much as the result.
 */
using System.Text;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;

namespace Brakmora.Game.Tests.Data;

public class DataFileTests
{
    private const string InfoFile = "/playInfo.json";

    [Fact]
    public void A_missing_file_is_no_value_and_nothing_else()
    {
        using var dir = new TempDataDir();

        // An absent file is an ordinary case, so it brings neither a warning nor a .bad file.
        Assert.False(DataFile.TryRead(dir.PathOf(InfoFile), JsonHelper.getJson<PlayInfo>, out var info));

        Assert.Null(info);
        Assert.Empty(dir.FileNames());
        Assert.Empty(dir.Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sound_file_is_read_and_left_alone(bool withByteOrderMark)
    {
        using var dir = new TempDataDir();
        var text = "{\"_Level\":4,\"_Gold\":900}";
        // The flag decides whether the file starts with a byte order mark, which must not make
        // valid JSON count as damage.
        File.WriteAllText(dir.PathOf(InfoFile), text, new UTF8Encoding(withByteOrderMark));

        Assert.True(DataFile.TryRead(dir.PathOf(InfoFile), JsonHelper.getJson<PlayInfo>, out var info));

        Assert.Equal(4, info._Level);
        Assert.Equal(new[] { "playInfo.json" }, dir.FileNames());
        Assert.Empty(dir.Warnings);
    }

    /// <summary>
    /// Text cut off inside a key, an array where an object is expected, and an empty file come
    /// first, each failing in a different way.
    /// </summary>
    public static TheoryData<byte[]> DamagedContents => new()
    {
        Encoding.UTF8.GetBytes("{\"_UID\":\"\",\"_Level\":3,\"_Go"),
        Encoding.UTF8.GetBytes("[]"),
        Array.Empty<byte>(),
        // Invalid UTF-8 inside a string: a lenient decoder would read it as other text.
        new byte[] { (byte)'{', (byte)'"', (byte)'_', (byte)'U', (byte)'I', (byte)'D', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}' },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_is_logged_and_moved_aside_whole_replacing_an_older_one(byte[] damaged)
    {
        using var dir = new TempDataDir();
        File.WriteAllBytes(dir.PathOf(InfoFile), damaged);
        // An older .bad file is already there, so the move has to overwrite it instead of failing.
        File.WriteAllText(dir.PathOf(InfoFile + ".bad"), "older damage");

        Assert.False(DataFile.TryRead(dir.PathOf(InfoFile), JsonHelper.getJson<PlayInfo>, out _));

        Assert.Equal(new[] { "playInfo.json.bad" }, dir.FileNames());
        // Compared as bytes, because decoding the invalid text could hide a change.
        Assert.Equal(damaged, File.ReadAllBytes(dir.PathOf(InfoFile + ".bad")));
        Assert.Contains(dir.PathOf(InfoFile), Assert.Single(dir.Warnings));
    }

    public static TheoryData<OddEntry> EvenForRoot => new(OddEntries.EvenForRoot);

    [Theory]
    [MemberData(nameof(EvenForRoot))]
    public void Anything_but_a_regular_file_within_the_limit_is_damage_moved_aside_at_once(OddEntry kind) => DamagedAndMovedAside(kind);

    /// <summary>
    /// Kept apart from the other kinds because root can read a file whatever its permissions, and
    /// the case would not arise.
    /// </summary>
    [NotRootTheory]
    [InlineData(OddEntry.Unreadable)]
    public void A_file_that_may_not_be_read_is_damage_moved_aside(OddEntry kind) => DamagedAndMovedAside(kind);

    [Fact]
    public void Damage_that_cannot_be_moved_aside_is_logged_as_such_and_still_falls_back()
    {
        using var dir = new TempDataDir();
        dir.Write(InfoFile, "{\"_Level\":");
        // A directory with something in it cannot be replaced by a rename, so the move aside must
        // fail.
        Directory.CreateDirectory(dir.PathOf(InfoFile + ".bad"));
        File.WriteAllText(dir.PathOf(InfoFile + ".bad/older"), "in the way");

        Assert.Equal(DataFileState.Damaged, DataFile.Read(dir.PathOf(InfoFile), JsonHelper.getJson<PlayInfo>, out _));

        // When the move fails, the damaged file stays where it was with its content untouched.
        Assert.Equal("{\"_Level\":", dir.Read(InfoFile));
        var warning = Assert.Single(dir.Warnings);
        Assert.Contains(dir.PathOf(InfoFile), warning);
        Assert.Contains("could not be moved aside", warning);
    }

    private static void DamagedAndMovedAside(OddEntry kind)
    {
        using var dir = new TempDataDir();
        var path = dir.PathOf(InfoFile);
        // Starts from a sound file, so that the damage comes from the kind of entry made next and
        // not from bad JSON.
        dir.Write(InfoFile, "{\"_Level\":4,\"_Gold\":900}");
        OddEntries.Make(kind, path, tooLarge: DataFile.MaxBytes);

        // A FIFO must not block the boot, nor a link to /dev/zero keep it reading.
        var read = Task.Run(() => DataFile.Read(path, JsonHelper.getJson<PlayInfo>, out _));
        // Waits with a limit, so a read that blocks fails the test after 5 seconds instead of
        // hanging the run.
        Assert.True(((IAsyncResult)read).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5)), $"reading {kind} did not end");

        Assert.Equal(DataFileState.Damaged, read.Result);
        // Looks at the entry itself, on both the old and the new name, to show that it was moved
        // and not just reported.
        Assert.False(RegularFile.EntryExists(path), $"{kind} is still in the file's place");
        Assert.True(RegularFile.EntryExists(path + ".bad"), $"{kind} was not kept aside");
        Assert.Contains(path, Assert.Single(dir.Warnings));
    }
}
