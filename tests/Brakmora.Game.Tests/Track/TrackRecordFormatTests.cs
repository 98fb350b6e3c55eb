/*
 * Compares record files with bytes put together by hand, in both directions. Small helpers build
 * the header, library, class and string records, and Canyon3ByAlex joins them into a whole file.
 * The writing tests hold the output of TrackRecordFile.Write against such bytes. The loading tests
 * put a hand-made file in the temporary data directory and read it with TrackRecord.Load.
 */
using System.Text;
using Brakmora.Game.Tests.TestSupport;
using KartGame.Track;

namespace Brakmora.Game.Tests.Track;

/// <summary>
/// The record file byte for byte against the MS-NRBF layout of the runtime's binary serializer:
/// header (root 1), library 2, the class record as object 1, strings from id 3, the end record.
/// </summary>
public sealed class TrackRecordFormatTests : IDisposable
{
    // How another build of the game's module names itself; the reader must not care.
    private const string k_ForeignLibrary = "KartGame, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private readonly TempDataDir m_Data = new();

    public void Dispose() => m_Data.Dispose();

    /// <summary>
    /// The spaces only set the fields apart for the reader and are taken out before parsing.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    // A length-prefixed string: the UTF-8 byte count in 7-bit groups, low group first.
    private static byte[] Lps(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        var prefix = new List<byte>();
        var length = (uint)bytes.Length;
        while (length >= 0x80)
        {
            // The high bit says that another group follows. A length of 300 gives AC 02: the low
            // seven bits, 2C, with the high bit set, then 300 >> 7 = 2.
            prefix.Add((byte)(length | 0x80));
            length >>= 7;
        }
        prefix.Add((byte)length);
        return [.. prefix, .. bytes];
    }

    private static byte[] Header => Hex("00 01000000 FFFFFFFF 01000000 00000000");

    /// <summary>
    /// The id 2 given here is the one ClassHead ends with, which ties the class to this library.
    /// </summary>
    private static byte[] Library(string name) => [.. Hex("0C 02000000"), .. Lps(name)];

    // Members trackName (String), laps (Primitive Int32), time (Primitive Single), name (String); library 2.
    private static byte[] ClassHead =>
    [
        .. Hex("05 01000000"), .. Lps("KartGame.Track.TrackRecord"), .. Hex("04000000"),
        .. Lps("trackName"), .. Lps("laps"), .. Lps("time"), .. Lps("name"),
        .. Hex("01 00 00 01"), .. Hex("08 0B"), .. Hex("02000000"),
    ];

    private static byte[] StringRecord(int id, string value) => [0x06, .. BitConverter.GetBytes(id), .. Lps(value)];

    /// <summary>
    /// Values follow the class head in member order without their names. Numbers are little-endian,
    /// so 00007542 is the float 61.25. The strings take ids 3 and 4, as 1 and 2 belong to the class
    /// and the library.
    /// </summary>
    private static byte[] Canyon3ByAlex(string library) =>
    [
        .. Header, .. Library(library), .. ClassHead,
        .. StringRecord(3, "Canyon"), .. Hex("03000000"), .. Hex("00007542"), .. StringRecord(4, "Alex"),
        0x0B,
    ];

    private static TrackRecord Record(string? track, int laps, float time, string? racer) =>
        new() { trackName = track, laps = laps, time = time, name = racer };

    private void WriteFile(string fileName, byte[] content)
    {
        // Only the directory of this path is used. The file name must be the track name followed
        // by the lap count, as Load looks for it, and the directory must already exist.
        var path = TrackRecord.FilePath(null, 0);
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(path)!, fileName), content);
    }

    [Fact]
    public void OurFileIsTheSerializersLayoutRecordForRecord()
    {
        var written = TrackRecordFile.Write(Record("Canyon", 3, 61.25f, "Alex"));

        Assert.Equal(Canyon3ByAlex(TrackRecordFile.LibraryName), written);
        // The name is part of each file written, so a change to the assembly's name or version
        // would change the bytes. The literal makes that show up here.
        Assert.Equal("Brakmora.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", TrackRecordFile.LibraryName);
    }

    [Fact]
    public void AMissingStringIsANullRecordAndTakesNoObjectId()
    {
        // With the track name null, the racer's name is the first string and gets id 3 instead of
        // 4. Infinity is stored as the plain float bits 0000807F.
        var written = TrackRecordFile.Write(Record(null, 0, float.PositiveInfinity, "Alex"));

        byte[] expected =
        [
            .. Header, .. Library(TrackRecordFile.LibraryName), .. ClassHead,
            0x0A, .. Hex("00000000"), .. Hex("0000807F"), .. StringRecord(3, "Alex"),
            0x0B,
        ];
        Assert.Equal(expected, written);
    }

    [Fact]
    public void StringLengthsAreUtf8ByteCountsIn7BitGroups()
    {
        var longName = new string('a', 200); // 200 bytes: C8 01
        var written = TrackRecordFile.Write(Record("Zoë", 1, 1f, longName));

        var offset = Header.Length + Library(TrackRecordFile.LibraryName).Length + ClassHead.Length;
        // The ten bytes are the record type, a four-byte id, the length and four bytes of text:
        // three letters, of which the last takes two bytes.
        Assert.Equal(Hex("06 03000000 04 5A 6F C3 AB"), written[offset..(offset + 10)]);
        // Skips the laps and the time, four bytes each, which lie between the two strings.
        var nameAt = offset + 10 + 8;
        Assert.Equal(Hex("06 04000000 C8 01"), written[nameAt..(nameAt + 7)]);
        Assert.Equal(0x0B, written[^1]);
        // Seven bytes of type, id and two-byte length, 200 of text and the end record must close
        // the file with nothing after them.
        Assert.Equal(nameAt + 7 + 200 + 1, written.Length);
    }

    [Fact]
    public void AFileOfTheSerializerUnderAnotherLibraryNameLoads()
    {
        WriteFile("Canyon3.dat", Canyon3ByAlex(k_ForeignLibrary));

        var loaded = TrackRecord.Load("Canyon", 3);

        Assert.Equal("Canyon", loaded.trackName);
        Assert.Equal(3, loaded.laps);
        Assert.Equal(61.25f, loaded.time);
        Assert.Equal("Alex", loaded.name);
        // Loading must also be silent, so a reader that returns the right values but warns about
        // the foreign library fails here.
        Assert.Empty(m_Data.Warnings);
    }

    [Fact]
    public void AFileWhoseNameRefersBackToTheTrackNameLoads()
    {
        // The serializer writes a string it has already written as a reference to its object id.
        byte[] content =
        [
            .. Header, .. Library(k_ForeignLibrary), .. ClassHead,
            .. StringRecord(3, "Alex"), .. Hex("01000000"), .. Hex("00007542"), .. Hex("09 03000000"),
            0x0B,
        ];
        WriteFile("Alex1.dat", content);

        var loaded = TrackRecord.Load("Alex", 1);

        Assert.Equal("Alex", loaded.trackName);
        // The file holds this text once. The name gets it only if the reader looks up id 3 among
        // the strings already read.
        Assert.Equal("Alex", loaded.name);
        Assert.Equal(61.25f, loaded.time);
        Assert.Empty(m_Data.Warnings);
    }
}
