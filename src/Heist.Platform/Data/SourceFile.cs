using System.Text;

namespace Heist.Platform.Data;

/// <summary>
/// One scene or template file as read: its name for messages (relative to the scenes folder) and where its lines
/// start, so that a byte offset into its UTF-8 text can be told as a 1-based line and column.
/// </summary>
public sealed class SourceFile
{
    private readonly byte[] _text;
    private readonly int[] _lineStarts;

    public SourceFile(string name, byte[] utf8)
    {
        Name = name;
        _text = utf8;
        var starts = new List<int> { 0 };
        for (int i = 0; i < utf8.Length; i++)
            if (utf8[i] == (byte)'\n') starts.Add(i + 1);
        _lineStarts = starts.ToArray();
    }

    public SourceFile(string name, string text) : this(name, Encoding.UTF8.GetBytes(text)) { }

    public string Name { get; }
    internal byte[] Utf8 => _text;

    /// <summary>The 1-based line and column (in characters) of a byte offset.</summary>
    public (int Line, int Column) LineAndColumn(int offset)
    {
        offset = Math.Clamp(offset, 0, _text.Length);
        int line = Array.BinarySearch(_lineStarts, offset);
        if (line < 0) line = ~line - 1;
        int column = 1;
        for (int i = _lineStarts[line]; i < offset; i++)
            if ((_text[i] & 0xC0) != 0x80) column++; // count characters, not the continuation bytes of one
        return (line + 1, column);
    }

    /// <summary>The byte offset of a 0-based line and byte position in it, as the JSON parser reports a fault.</summary>
    internal int OffsetOf(int line, int byteInLine) =>
        line < 0 || line >= _lineStarts.Length ? _text.Length : Math.Min(_text.Length, _lineStarts[line] + Math.Max(0, byteInLine));

    /// <summary>"File:line:column" of a byte offset, as an error line starts.</summary>
    public string At(int offset)
    {
        var (line, column) = LineAndColumn(offset);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Name}:{line}:{column}");
    }
}
