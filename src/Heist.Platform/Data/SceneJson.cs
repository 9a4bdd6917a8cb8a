using System.Text.Json;
using System.Text.Json.Nodes;
using Heist.Platform.Core;

namespace Heist.Platform.Data;

/// <summary>
/// Reads scene and template files: plain JSON (no comments, no trailing commas, no key twice in an object), so that
/// any JSON tool reads them too. Besides the nodes it gives where each value was written, as a byte offset into
/// the file: an object member's offset is that of its key, so an error line points at the field's own line.
/// </summary>
public static class SceneJson
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        AllowDuplicateProperties = false,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    /// <summary>The parsed text and where each of its values starts. Throws <see cref="SceneLoadException"/> naming the line.</summary>
    public static (JsonNode Root, Dictionary<JsonNode, int> Offsets) Parse(SourceFile file)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(file.Utf8, documentOptions: Options); }
        catch (JsonException ex) { throw new SceneLoadException(Refusal(file, ex)); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or FormatException)
        {
            throw new SceneLoadException($"{file.Name}: not valid JSON: {DebugLog.OneLine(ex.Message)}");
        }
        if (root == null) throw new SceneLoadException($"{file.At(0)}: the file must hold one JSON object");
        var offsets = new Dictionary<JsonNode, int>(ReferenceEqualityComparer.Instance);
        var reader = new Utf8JsonReader(file.Utf8, ReaderOptions);
        reader.Read();
        Walk(ref reader, root, -1, offsets);
        return (root, offsets);
    }

    // The reader visits the text in the order the nodes were built from it, so each token meets its node.
    private static void Walk(ref Utf8JsonReader reader, JsonNode? node, int keyOffset, Dictionary<JsonNode, int> offsets)
    {
        if (node != null) offsets[node] = keyOffset >= 0 ? keyOffset : (int)reader.TokenStartIndex;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                {
                    using var members = ((JsonObject)node!).GetEnumerator();
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        int key = (int)reader.TokenStartIndex;
                        reader.Read();
                        members.MoveNext();
                        Walk(ref reader, members.Current.Value, key, offsets);
                    }
                    break;
                }
            case JsonTokenType.StartArray:
                {
                    var items = (JsonArray)node!;
                    int i = 0;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) Walk(ref reader, items[i++], -1, offsets);
                    break;
                }
        }
    }

    private static string Refusal(SourceFile file, JsonException ex)
    {
        if (ex.LineNumber is not long line || ex.BytePositionInLine is not long inLine)
            return DuplicateKey(file) ?? $"{file.Name}: not valid JSON: {DebugLog.OneLine(ex.Message)}";
        int offset = file.OffsetOf((int)line, (int)inLine);
        var message = DebugLog.OneLine(ex.Message);
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        if (offset < file.Utf8.Length && file.Utf8[offset] == (byte)'/')
            message = "a comment is not JSON: put the note in a \"//\" field of the object instead";
        return $"{file.At(offset)}: not valid JSON: {message}";
    }

    // The parser refuses a key given twice without saying where; a plain read of the tokens finds it.
    private static string? DuplicateKey(SourceFile file)
    {
        var reader = new Utf8JsonReader(file.Utf8, ReaderOptions);
        var open = new Stack<HashSet<string>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: open.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                    case JsonTokenType.StartArray: open.Push(null); break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray: open.Pop(); break;
                    case JsonTokenType.PropertyName:
                        var key = reader.GetString()!;
                        if (open.Peek() is { } keys && !keys.Add(key))
                            return $"{file.At((int)reader.TokenStartIndex)}: not valid JSON: the key '{key}' is given twice in one object";
                        break;
                }
            }
        }
        catch (JsonException) { }
        return null;
    }
}
