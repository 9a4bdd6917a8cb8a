using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Heist.Platform.Core;

/// <summary>
/// Changes values in a JSON text the way a person editing it would: only the characters of a value that changed
/// are replaced, a missing key is added after the last one of its object in the style of its neighbours, and
/// everything else (comments, spacing, keys this build does not know) stays exactly as it was written. The text
/// must be readable by <see cref="JsonText"/> (comments and trailing commas allowed).
/// </summary>
public static class JsonInPlace
{
    private const string Step = "  ";

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Where a value lies in the text, in bytes of its UTF-8 form; an object also knows its keys.
    private sealed class Span
    {
        public int Start, End;
        public List<(string Name, int NameStart, Span Value)>? Keys;
    }

    /// <summary>
    /// Lays <paramref name="value"/> over the value at <paramref name="path"/> (keys from the root object): an
    /// object is walked into key by key, so that only what differs is written; anything else replaces the value
    /// there when it differs. Missing objects on the way are added.
    /// </summary>
    public static string Merge(string text, IReadOnlyList<string> path, JsonNode? value)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var root = Parse(bytes);
        if (root.Keys == null) throw new JsonException("the text is not a JSON object");
        var node = root;
        for (int depth = 0; depth < path.Count; depth++)
        {
            var found = Find(node, path[depth]);
            if (found == null)
            {
                // Everything from here down is new: one key holding the rest of the path.
                JsonNode? rest = value?.DeepClone();
                for (int i = path.Count - 1; i > depth; i--) rest = new JsonObject { [path[i]] = rest };
                return Encoding.UTF8.GetString(Insert(bytes, node, path[depth], rest));
            }
            if (depth < path.Count - 1 && found.Keys == null)
            {
                JsonNode? rest = value?.DeepClone();
                for (int i = path.Count - 1; i > depth; i--) rest = new JsonObject { [path[i]] = rest };
                return Encoding.UTF8.GetString(Replace(bytes, found, rest));
            }
            node = found;
        }
        if (value is JsonObject obj && node.Keys != null)
        {
            var keyPath = new List<string>(path) { "" };
            foreach (var (key, inner) in obj)
            {
                keyPath[^1] = key;
                text = Merge(text, keyPath, inner);
            }
            return text;
        }
        var current = JsonNode.Parse(bytes.AsSpan(node.Start, node.End - node.Start), documentOptions: JsonText.DocumentOptions);
        return JsonNode.DeepEquals(current, value) ? text : Encoding.UTF8.GetString(Replace(bytes, node, value));
    }

    /// <summary>A value written as this file writes them: objects one key a line, lists of plain values on one line.</summary>
    public static string Format(JsonNode? node, string indent = "")
    {
        switch (node)
        {
            case JsonObject o when o.Count > 0:
                var sb = new StringBuilder("{\n");
                int n = 0;
                foreach (var (key, value) in o)
                {
                    sb.Append(indent).Append(Step).Append(JsonValue.Create(key).ToJsonString()).Append(": ").Append(Format(value, indent + Step));
                    sb.Append(++n < o.Count ? ",\n" : "\n");
                }
                return sb.Append(indent).Append('}').ToString();
            case JsonObject:
                return "{}";
            case JsonArray a when a.All(e => e is not JsonObject and not JsonArray):
                return "[" + string.Join(", ", a.Select(e => e?.ToJsonString() ?? "null")) + "]";
            case JsonArray a:
                return "[\n" + string.Join(",\n", a.Select(e => indent + Step + Format(e, indent + Step))) + "\n" + indent + "]";
            default:
                return node?.ToJsonString() ?? "null";
        }
    }

    private static Span Parse(byte[] bytes)
    {
        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        if (!reader.Read()) throw new JsonException("the text holds no JSON value");
        return Read(ref reader);
    }

    private static Span Read(ref Utf8JsonReader reader)
    {
        var span = new Span { Start = (int)reader.TokenStartIndex };
        if (reader.TokenType == JsonTokenType.StartObject)
        {
            span.Keys = new();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString()!;
                int nameStart = (int)reader.TokenStartIndex;
                reader.Read();
                span.Keys.Add((name, nameStart, Read(ref reader)));
            }
        }
        else if (reader.TokenType == JsonTokenType.StartArray) reader.Skip();
        span.End = (int)reader.BytesConsumed;
        return span;
    }

    private static Span? Find(Span obj, string key)
    {
        foreach (var (name, _, value) in obj.Keys!)
            if (name == key) return value;
        return null;
    }

    private static byte[] Replace(byte[] bytes, Span at, JsonNode? value) =>
        Splice(bytes, at.Start, at.End, Format(value, IndentOfLine(bytes, at.Start)));

    // The new key goes after the last one, on a line of its own when the object is written one key a line, so a
    // comment at the end of the last line stays with its own value.
    private static byte[] Insert(byte[] bytes, Span obj, string key, JsonNode? value)
    {
        var keys = obj.Keys!;
        if (keys.Count == 0)
            return Replace(bytes, obj, new JsonObject { [key] = value?.DeepClone() });
        int close = obj.End - 1;
        bool multiLine = Array.IndexOf(bytes, (byte)'\n', obj.Start, keys[0].NameStart - obj.Start) >= 0;
        string indent = multiLine ? IndentOfLine(bytes, keys[0].NameStart) : "";
        string entry = JsonValue.Create(key).ToJsonString() + ": " + Format(value, indent);
        int after = keys[^1].Value.End;
        int comma = NextSignificant(bytes, after, close);
        bool hasComma = comma < close && bytes[comma] == (byte)',';
        int from = hasComma ? comma + 1 : after;
        if (multiLine)
        {
            int eol = Array.IndexOf(bytes, (byte)'\n', from, close - from);
            if (eol >= 0 && NextSignificant(bytes, from, eol) == eol)
            {
                var withEntry = Splice(bytes, eol, eol, "\n" + indent + entry);
                return hasComma ? withEntry : Splice(withEntry, after, after, ",");
            }
            return Splice(bytes, from, from, (hasComma ? "" : ",") + "\n" + indent + entry);
        }
        return Splice(bytes, from, from, (hasComma ? " " : ", ") + entry);
    }

    // The first byte from start that is not white space or a comment, or end when there is none before it.
    private static int NextSignificant(byte[] bytes, int start, int end)
    {
        int i = start;
        while (i < end)
        {
            byte b = bytes[i];
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
            else if (b == '/' && i + 1 < end && bytes[i + 1] == '/')
            {
                int eol = Array.IndexOf(bytes, (byte)'\n', i, end - i);
                i = eol < 0 ? end : eol;
            }
            else if (b == '/' && i + 1 < end && bytes[i + 1] == '*')
            {
                int close = IndexOf(bytes, "*/"u8, i + 2, end);
                i = close < 0 ? end : close + 2;
            }
            else return i;
        }
        return end;
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> what, int start, int end)
    {
        int at = bytes.AsSpan(start, end - start).IndexOf(what);
        return at < 0 ? -1 : start + at;
    }

    private static string IndentOfLine(byte[] bytes, int position)
    {
        int lineStart = position;
        while (lineStart > 0 && bytes[lineStart - 1] != '\n') lineStart--;
        int i = lineStart;
        while (i < position && bytes[i] is (byte)' ' or (byte)'\t') i++;
        return Encoding.UTF8.GetString(bytes, lineStart, i - lineStart);
    }

    private static byte[] Splice(byte[] bytes, int from, int to, string insert)
    {
        var middle = Encoding.UTF8.GetBytes(insert);
        var result = new byte[from + middle.Length + bytes.Length - to];
        bytes.AsSpan(0, from).CopyTo(result);
        middle.CopyTo(result.AsSpan(from));
        bytes.AsSpan(to).CopyTo(result.AsSpan(from + middle.Length));
        return result;
    }
}
