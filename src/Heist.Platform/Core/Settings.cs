using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Heist.Platform.Core;

/// <summary>
/// The player-editable settings file (settings.json in the data folder): one JSON object per section, such as
/// "input", "audio" or "ads". Each subsystem asks for its section with its own defaults; sections that are
/// missing are written out with those defaults so the player can see and edit them. A file that cannot be
/// read gives one error line and the defaults, and is never overwritten.
/// </summary>
public sealed class Settings
{
    /// <summary>
    /// How the file is read and written. Each section's contract is source-generated
    /// (<see cref="ISettingsSection{TSelf}"/>) on options made by <see cref="NewJsonOptions"/>; choices are read by
    /// name alone (<see cref="ChoiceConverter{TEnum}"/>), since a number would pass for one that does not exist.
    /// </summary>
    public static JsonSerializerOptions NewJsonOptions() => new()
    {
        IncludeFields = true,
        WriteIndented = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    private static readonly JsonSerializerOptions FileOptions = NewJsonOptions();

    private readonly JsonObject _root;
    private readonly bool _writable;
    private readonly DebugLog _log;
    private readonly Dictionary<string, object> _sections = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);

    /// <param name="path">The settings file; null for defaults only, nothing written.</param>
    public Settings(string? path, DebugLog log)
    {
        Path = path;
        _log = log;
        _root = new JsonObject();
        _writable = path != null;
        if (path == null || !File.Exists(path)) return;
        try
        {
            _root = JsonText.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("the file is not a JSON object");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"The settings file {path} could not be read ({ex.Message}); the defaults are used and the file is left as it is.");
            _root = new JsonObject();
            _writable = false;
        }
    }

    public string? Path { get; }

    /// <summary>A command-line override of a section's JSON (e.g. --ads), laid over the file's values object by object.</summary>
    public void Override(string section, string json) => _overrides[section] = json;

    /// <summary>The section's values: from the file where present, the defaults of <typeparamref name="T"/> otherwise.</summary>
    public T Section<T>(string name) where T : class, ISettingsSection<T>, new()
    {
        if (_sections.TryGetValue(name, out var cached) && cached is T t) return t;
        T value = new();
        bool fromFile = false;
        if (_root[name] is JsonNode node)
        {
            try
            {
                value = node.Deserialize(T.Json) ?? new T();
                fromFile = true;
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
            {
                var why = ex is JsonException json ? Explain(json, T.Json) : DebugLog.OneLine(ex.Message);
                _log.Error($"The \"{name}\" section of the settings file could not be read ({why}); its defaults are used.");
            }
        }
        if (_overrides.TryGetValue(name, out var extra))
        {
            try
            {
                var merged = JsonSerializer.SerializeToNode(value, T.Json)!.AsObject();
                Merge(merged, JsonText.Parse(extra) as JsonObject ?? throw new JsonException("it is not a JSON object"));
                value = merged.Deserialize(T.Json) ?? value;
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
            {
                _log.Error($"The override of the \"{name}\" settings could not be read ({DebugLog.OneLine(ex.Message)}); it is ignored.");
            }
        }
        (value as ICheckedSection)?.Check(_log);
        _sections[name] = value;
        if (!fromFile && _writable && !_root.ContainsKey(name))
        {
            _root[name] = JsonSerializer.SerializeToNode(new T(), T.Json);
            Save();
        }
        return value;
    }

    /// <summary>
    /// What a reading fault of a section says, in the player's words where the field is known: "interstitial.failure:
    /// expected one of None, Load, Show, Empty" rather than the reader's own message.
    /// </summary>
    public static string Explain(JsonException ex, JsonTypeInfo section)
    {
        var path = ex.Path is string p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : null;
        const string Unknown = "The JSON property '";
        if (ex.Message.StartsWith(Unknown, StringComparison.Ordinal) && ex.Message.IndexOf('\'', Unknown.Length) is int end and > 0)
        {
            var key = ex.Message[Unknown.Length..end];
            return $"{path ?? key}: there is no such setting";
        }
        var type = path == null ? null : FieldType(section, path);
        if (type == null) return DebugLog.OneLine(ex.Message);
        var want = type.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(type))
            : type == typeof(string) ? "text"
            : type == typeof(bool) ? "true or false"
            : type.IsPrimitive ? "a number"
            : type.IsArray ? "a list"
            : "an object";
        return $"{path}: expected {want}";
    }

    // The type of the field a reader's path ("banner.failure", "moveForward[1]") leads to, or null; found in the
    // section's contract, which knows each field's name and type.
    private static Type? FieldType(JsonTypeInfo section, string path)
    {
        Type? type = null;
        var info = section;
        foreach (var part in path.Split('.'))
        {
            if (info == null) return null;
            int bracket = part.IndexOf('[', StringComparison.Ordinal);
            var name = bracket < 0 ? part : part[..bracket];
            var field = info.Properties.FirstOrDefault(p => p.Name == name);
            if (field == null) return null;
            type = field.PropertyType;
            if (bracket >= 0 && type.IsArray) type = type.GetElementType()!;
            info = section.Options.TryGetTypeInfo(type, out var inner) ? inner : null;
        }
        return type;
    }

    /// <summary>Lays an override over a section, object by object, so that it may name only what it changes.</summary>
    private static void Merge(JsonObject into, JsonObject over)
    {
        foreach (var (k, v) in over)
        {
            if (v is JsonObject inner && into[k] is JsonObject existing) Merge(existing, inner);
            else into[k] = v?.DeepClone();
        }
    }

    private void Save()
    {
        if (Path == null) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            var temp = Path + ".tmp";
            File.WriteAllText(temp, _root.ToJsonString(FileOptions));
            // The file can hold the analytics account key: readable by the player alone.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The settings file {Path} could not be written: {ex.Message}");
        }
    }
}
