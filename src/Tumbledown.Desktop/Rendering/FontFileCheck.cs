using System.Buffers.Binary;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// The table directory of an OpenType or TrueType file, checked before the font is handed to the
/// glyph rasteriser: a file cut short still opens there and draws garbage from whatever bytes it
/// finds, with no error at all.
/// </summary>
public static class FontFileCheck
{
    const int HeaderBytes = 12;
    const int RecordBytes = 16;

    /// <summary>Null when every table the directory lists lies inside the file; otherwise what is wrong.</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderBytes)
            return $"it is {file.Length} bytes, too short for a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(file);
        // TrueType outlines (1.0 or "true") or CFF outlines ("OTTO").
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F))
            return "it is not an OpenType or TrueType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tables == 0 || HeaderBytes + (long)tables * RecordBytes > file.Length)
            return $"its table directory ({tables} tables) does not fit in the file";
        for (int i = 0; i < tables; i++)
        {
            var record = file.Slice(HeaderBytes + i * RecordBytes, RecordBytes);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length)
                return $"its '{tag}' table runs past the end of the file (cut short?)";
        }
        return null;
    }
}
