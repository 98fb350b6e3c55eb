namespace Brakmora.Engine.UI;

/// <summary>
/// A TrueType or OpenType font as its file's bytes. The renderer turns it into glyphs at the
/// sizes and for the characters it draws (raylib loads only ASCII unless given the codepoints).
/// </summary>
public sealed class Font
{
    public Font(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!HasFontSignature(data))
            throw new InvalidDataException($"font {name}: not a TrueType or OpenType file");
        Name = name;
        Data = data;
    }

    public string Name { get; }

    /// <summary>The font file's bytes; do not change them.</summary>
    public byte[] Data { get; }

    public override string ToString() => Name;

    private static bool HasFontSignature(byte[] data)
    {
        if (data.Length < 12)
            return false;
        var tag = (uint)(data[0] << 24 | data[1] << 16 | data[2] << 8 | data[3]);
        // TrueType outlines (0x00010000 or 'true') or CFF outlines ('OTTO').
        return tag is 0x00010000u or 0x74727565u or 0x4F54544Fu;
    }
}
