using System.Text;

namespace KartGame.Track;

/// <summary>
/// Writes the few MS-NRBF records a flat class of strings and primitives needs, laid out as the
/// runtime's binary serializer lays them out. Multi-byte values are little-endian and strings carry
/// their UTF-8 byte count as a 7-bit encoded length, as <see cref="BinaryWriter"/> writes them.
/// </summary>
internal sealed class NrbfWriter : IDisposable
{
    /// <summary>Record type bytes of the records written here.</summary>
    internal enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
    }

    internal enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
    }

    internal enum PrimitiveType : byte
    {
        Int32 = 8,
        Single = 11,
    }

    /// <summary>One member of a class record: its name, and its primitive type when it is no string.</summary>
    internal readonly record struct Member(string Name, BinaryType Type, PrimitiveType Primitive = default);

    private readonly BinaryWriter m_Writer;

    // Lone surrogates would not survive the round trip, so they are refused rather than replaced.
    public NrbfWriter(Stream stream) =>
        m_Writer = new BinaryWriter(stream, new UTF8Encoding(false, throwOnInvalidBytes: true), leaveOpen: true);

    public void WriteHeader(int rootId)
    {
        m_Writer.Write((byte)RecordType.SerializedStreamHeader);
        m_Writer.Write(rootId);
        m_Writer.Write(-1); // header id
        m_Writer.Write(1); // major version
        m_Writer.Write(0); // minor version
    }

    public void WriteLibrary(int libraryId, string libraryName)
    {
        m_Writer.Write((byte)RecordType.BinaryLibrary);
        m_Writer.Write(libraryId);
        m_Writer.Write(libraryName);
    }

    /// <summary>The class record up to its member values, which the caller writes next, in member order.</summary>
    public void WriteClassWithMembersAndTypes(int objectId, string className, ReadOnlySpan<Member> members, int libraryId)
    {
        m_Writer.Write((byte)RecordType.ClassWithMembersAndTypes);
        m_Writer.Write(objectId);
        m_Writer.Write(className);
        m_Writer.Write(members.Length);
        foreach (var member in members)
            m_Writer.Write(member.Name);
        foreach (var member in members)
            m_Writer.Write((byte)member.Type);
        foreach (var member in members)
        {
            if (member.Type == BinaryType.Primitive)
                m_Writer.Write((byte)member.Primitive);
        }
        m_Writer.Write(libraryId);
    }

    /// <summary>A string value: a string record under its own object id, or a null record.</summary>
    public void WriteString(int objectId, string? value)
    {
        if (value == null)
        {
            m_Writer.Write((byte)RecordType.ObjectNull);
            return;
        }
        m_Writer.Write((byte)RecordType.BinaryObjectString);
        m_Writer.Write(objectId);
        m_Writer.Write(value);
    }

    public void WriteInt32(int value) => m_Writer.Write(value);

    public void WriteSingle(float value) => m_Writer.Write(value);

    public void WriteMessageEnd()
    {
        m_Writer.Write((byte)RecordType.MessageEnd);
        m_Writer.Flush();
    }

    public void Dispose() => m_Writer.Dispose();
}
