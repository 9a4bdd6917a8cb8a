using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Heist.Platform.Core;

/// <summary>
/// The player-editable settings file (settings.json in the data folder): one JSON object per section, such as
/// "input", "audio" or "ads". Each subsystem asks for its section with its own defaults; sections that are
/// missing are written out with those defaults so the player can see and edit them, and a key the build does
/// not know gets one line naming the nearest one it does. A changed section (the options screen's) is written
/// back at once and atomically, value by value in place, so the player's comments, spacing and unknown keys
/// stay as they were. A file that cannot be read gives one error line and the defaults, and is never overwritten.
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

    private readonly JsonObject _root;
    private readonly bool _writable;
    private bool _writeFailed;
    // The file's text as last read or written: what a change is laid over.
    private string _text = "{}\n";
    private readonly DebugLog _log;
    private readonly Dictionary<string, object> _sections = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonTypeInfo> _contracts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _overrides = new(StringComparer.Ordinal);

    /// <param name="path">The settings file; null for defaults only, nothing written.</param>
    public Settings(string? path, DebugLog log)
    {
        Path = path;
        _log = log;
        _root = new JsonObject();
        _writable = path != null;
        if (path == null) return;
        try
        {
            var text = DataFile.ReadText(path, DataFile.SettingsLimit, out var unreadable);
            if (text == null && unreadable == null) return;
            if (text == null) throw new IOException(unreadable);
            _root = JsonText.Parse(text) as JsonObject ?? throw new JsonException("the file is not a JSON object");
            _text = text;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"The settings file {path} could not be read ({ex.Message}); the defaults are used and the file is left as it is.");
            _root = new JsonObject();
            _writable = false;
        }
    }

    public string? Path { get; }

    /// <summary>False when changes live only until the game quits (no data folder, or a file that could not be read).</summary>
    public bool Writable => _writable;

    /// <summary>Raised with the section's name after <see cref="Save"/> has written it.</summary>
    public event Action<string>? Changed;

    /// <summary>The values of a section already asked for, or null: for code that changes settings by name.</summary>
    public object? Loaded(string name) => _sections.GetValueOrDefault(name);

    /// <summary>
    /// Writes a section's values (as changed in the object <see cref="Section{T}"/> gave) to the file at once, in
    /// place and atomically, then tells the systems that follow it.
    /// </summary>
    public void Save(string name)
    {
        if (!_sections.TryGetValue(name, out var values)) return;
        Write(name, JsonSerializer.SerializeToNode(values, _contracts[name]));
        Changed?.Invoke(name);
    }

    /// <summary>One line for each top-level key that names no section of this build.</summary>
    public void CheckSections(IReadOnlyCollection<string> known)
    {
        foreach (var (key, _) in _root)
            if (!known.Contains(key))
                _log.Error($"Settings: '{key}' is no section of the settings file{NearestName.Hint(key, known)}; it is ignored.");
    }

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
                if (node is JsonObject section) WarnUnknown(name, section, T.Json, "");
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
        _contracts[name] = T.Json;
        if (!fromFile && _writable && !_root.ContainsKey(name))
        {
            var defaults = JsonSerializer.SerializeToNode(new T(), T.Json);
            _root[name] = defaults?.DeepClone();
            Write(name, defaults);
        }
        return value;
    }

    // Keys of the file's section that no field of the section's type reads, nested objects included; the fields
    // are those of the section's contract.
    private void WarnUnknown(string section, JsonObject values, JsonTypeInfo type, string prefix)
    {
        var fields = type.Properties;
        foreach (var (key, inner) in values)
        {
            var field = fields.FirstOrDefault(f => f.Name == key);
            if (field == null)
            {
                _log.Error($"Settings \"{section}\": '{prefix}{key}' is no setting{NearestName.Hint(key, fields.Select(f => f.Name))}; it is ignored.");
                continue;
            }
            if (inner is JsonObject nested && type.Options.TryGetTypeInfo(field.PropertyType, out var nestedType) &&
                nestedType.Kind == JsonTypeInfoKind.Object)
                WarnUnknown(section, nested, nestedType, prefix + key + ".");
        }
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

    // The section's values laid over the file's text, only what differs rewritten; then the whole file is
    // replaced at once, so a crash leaves the old file or the new one.
    private void Write(string name, JsonNode? values)
    {
        if (Path == null || !_writable) return;
        string text;
        try { text = JsonInPlace.Merge(_text, new[] { name }, values); }
        catch (JsonException ex)
        {
            _log.Error($"The settings file {Path} could not be updated: {DebugLog.OneLine(ex.Message)}");
            return;
        }
        if (text == _text && File.Exists(Path)) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            var temp = Path + ".tmp";
            DataFile.CheckTemp(temp);
            File.WriteAllText(temp, text);
            // The file can hold the analytics account key: readable by the player alone.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, Path, overwrite: true);
            _text = text;
            _writeFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once: each section written after it would fail the same way.
            if (!_writeFailed) _log.Error($"The settings file {Path} could not be written: {ex.Message}");
            _writeFailed = true;
        }
    }
}
