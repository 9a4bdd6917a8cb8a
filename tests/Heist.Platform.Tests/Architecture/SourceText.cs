using System.Text;

namespace Heist.Platform.Tests.Architecture;

/// <summary>
/// A C# source file split into its code (comments and literals blanked, lines kept) and its string literals,
/// so that the layer rules read what the compiler reads.
/// </summary>
public sealed class SourceText
{
    public SourceText(string path, string text)
    {
        Path = path;
        var code = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '/' && At(text, i + 1) == '/')
            {
                while (i < text.Length && text[i] != '\n') { code.Append(' '); i++; }
            }
            else if (c == '/' && At(text, i + 1) == '*')
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? text.Length : end + 2;
                Blank(code, text, i, end);
                i = end;
            }
            else if (c == '\'')
            {
                int end = i + 1;
                while (end < text.Length && text[end] != '\'') end += text[end] == '\\' ? 2 : 1;
                end = Math.Min(end + 1, text.Length);
                Blank(code, text, i, end);
                i = end;
            }
            else if (c == '"' || ((c == '$' || c == '@') && IsStringStart(text, i)))
            {
                int end = StringEnd(text, i, out int bodyStart, out int bodyEnd);
                Strings.Add((LineOf(text, i), text[bodyStart..bodyEnd]));
                Blank(code, text, i, end);
                i = end;
            }
            else { code.Append(c); i++; }
        }
        Lines = code.ToString().Split('\n');
    }

    public string Path { get; }
    /// <summary>The code, line by line (1-based line n is Lines[n - 1]), without comments or literals.</summary>
    public string[] Lines { get; }
    /// <summary>Each string literal's line and contents (an interpolated string's holes included).</summary>
    public List<(int Line, string Text)> Strings { get; } = new();

    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    private static bool IsStringStart(string s, int i)
    {
        while (i < s.Length && (s[i] == '$' || s[i] == '@')) i++;
        return At(s, i) == '"';
    }

    private static int StringEnd(string s, int start, out int bodyStart, out int bodyEnd)
    {
        int i = start;
        bool verbatim = false;
        while (s[i] == '$' || s[i] == '@') verbatim |= s[i++] == '@';
        int quotes = 0;
        while (At(s, i + quotes) == '"') quotes++;
        if (quotes >= 3)
        {
            // A raw string ends at the first run of as many quotes as opened it.
            var fence = new string('"', quotes);
            bodyStart = i + quotes;
            int close = s.IndexOf(fence, bodyStart, StringComparison.Ordinal);
            bodyEnd = close < 0 ? s.Length : close;
            return close < 0 ? s.Length : close + quotes;
        }
        bodyStart = ++i;
        while (i < s.Length)
        {
            if (verbatim && s[i] == '"' && At(s, i + 1) == '"') { i += 2; continue; }
            if (!verbatim && s[i] == '\\') { i += 2; continue; }
            if (s[i] == '"' || (!verbatim && s[i] == '\n')) break;
            i++;
        }
        bodyEnd = Math.Min(i, s.Length);
        return Math.Min(i + 1, s.Length);
    }

    private static void Blank(StringBuilder code, string text, int from, int to)
    {
        for (int k = from; k < to; k++) code.Append(text[k] == '\n' ? '\n' : ' ');
    }

    private static int LineOf(string text, int index)
    {
        int line = 1;
        for (int k = 0; k < index; k++) if (text[k] == '\n') line++;
        return line;
    }
}
