using System.Text.Json;
using System.Text.Json.Nodes;

namespace Heist.Platform.Core;

/// <summary>
/// How the game reads the JSON it is given (settings, flags, build lists): comments and trailing commas are
/// allowed, a key given twice in one object is refused. Every fault of the text comes out as one
/// <see cref="JsonException"/> whose message is one line, so each reader can refuse it in its own words.
/// </summary>
public static class JsonText
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>Parses JSON text into nodes; throws <see cref="JsonException"/> for anything wrong with it.</summary>
    public static JsonNode? Parse(string text)
    {
        try { return JsonNode.Parse(text, documentOptions: DocumentOptions); }
        catch (JsonException ex) { throw new JsonException(DebugLog.OneLine(ex.Message)); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or FormatException)
        {
            throw new JsonException(DebugLog.OneLine(ex.Message));
        }
    }
}
