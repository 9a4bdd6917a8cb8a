/*
 * Turns a valid scene text into a randomly damaged one, with a description that lets a failing
 * mutant be traced. Mutate parses the text, makes up to two edits to the JSON tree, writes it out
 * again, and may then damage the characters as well. A tree edit first lists the nodes with their
 * parent and their key or index, picks one of these slots, and changes it through the parent. The
 * choices come from one seeded Random, so a mutant depends on the seed, the text and the calls
 * made before it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Heist.Tests.Robustness;

/// <summary>
/// Makes broken copies of a scene file the way a bad edit, a bad merge or a bad disk would: flipped bytes, a cut,
/// keys repeated or deleted, values of the wrong type, huge and non-finite numbers, deep nesting, unknown types,
/// references to nothing and paths out of the assets folder, lists blown up. Each mutant says what was done to it.
/// </summary>
public sealed partial class SceneMutator
{
    /// <summary>
    /// Held as JSON text because 1e400 fits the JSON grammar but has no finite double. Others lie
    /// just past a narrower type: 3.5e38 is above the largest float, 2147483648 is one more than
    /// the largest int, 9.3e18 is beyond a long, and 1e-50 becomes zero as a float.
    /// </summary>
    private static readonly string[] Numbers =
    {
        "1e39", "-1e39", "1e400", "-1e400", "3.5e38", "1e30", "-1e30", "1e20", "2147483648", "-2147483649",
        "9.3e18", "1e-50", "-0", "0", "-1", "1e6",
    };

    /// <summary>
    /// These are written as JSON strings, so the entry null becomes a quoted word and not a JSON
    /// null.
    /// </summary>
    private static readonly string[] Names =
    {
        "NoSuchThing", "", " ", "System.Diagnostics.Process", "Heist.Platform.Core.World", "Component", "Object",
        "../Templates/Crate", "Crate/../../Crate", "null", "Ⅻ",
    };

    private static readonly string[] Paths =
    {
        "Ghost", "Ghost/Nowhere", "./Ghost", "../../..", ".", "", "/", "../../../../etc/passwd", "/etc/passwd",
        "Audio/../../../etc/passwd", "C:\\Windows\\win.ini", "Audio\\..\\..\\x.ogg", "~/x", "Fonts/", "\u0000",
    };

    // Where a bad value does the most harm: poses, physics sizes, animation, lists of records.
    private static readonly HashSet<string> Telling = new(StringComparer.Ordinal)
    {
        "position", "rotation", "scale", "size", "center", "radius", "height", "mass", "drag", "tracks", "keys", "time",
        "value", "clips", "length", "shots", "fieldOfView", "distance", "speed", "viewSize", "sizeDelta", "fontSize",
        "volume", "pitch", "entries", "sounds", "points", "sprite", "path", "mainTexture", "material",
    };

    /// <summary>
    /// Each entry is one character long, so a flip keeps the text's length. A bracket or quote
    /// tends to break the syntax, while a digit or letter can leave text that still parses with
    /// another meaning.
    /// </summary>
    private static readonly string[] Flips = { "{", "}", "[", "]", ",", ":", "\"", "0", "a", "-", ".", "e", " ", "\n", "\\", "\u00ff" };

    /// <summary>
    /// Feeds the choices below, so adding, removing or reordering a draw changes the mutants that
    /// an existing seed gives.
    /// </summary>
    private readonly Random _random;

    public SceneMutator(int seed) => _random = new Random(seed);

    /// <summary>A broken copy of <paramref name="text"/> and what was done to it.</summary>
    public (string Text, string What) Mutate(string text)
    {
        var done = new List<string>();
        // The text has to parse here, so callers must pass a well-formed scene; malformed text
        // throws before anything is changed.
        var root = JsonNode.Parse(text, documentOptions: Heist.Platform.Core.JsonText.DocumentOptions)!;
        int treeSteps = _random.Next(0, 3);
        for (int i = 0; i < treeSteps; i++) done.Add(MutateTree(root));
        // With no tree edit the given text is used as it stands and keeps its layout; ToJsonString
        // would write it afresh without indentation.
        var result = treeSteps > 0 ? root.ToJsonString() : text;
        // The text is damaged whenever the tree was left alone, so each call tries at least one
        // change; after tree edits it happens one time in four. A try can come to nothing, as when
        // the tree holds no number, and What then reads "no number".
        if (treeSteps == 0 || _random.Next(4) == 0)
        {
            var (mutated, what) = MutateText(result);
            result = mutated;
            done.Add(what);
        }
        return (result, string.Join("; ", done));
    }

    // ---- On the text ----------------------------------------------------------------------------------------------

    private (string, string) MutateText(string text)
    {
        switch (_random.Next(3))
        {
            case 0:
                {
                    // The position is a char index of at most Length - 1, so at + 1 is still a
                    // valid start for the tail.
                    int at = _random.Next(text.Length);
                    var with = Pick(Flips);
                    return (text[..at] + with + text[(at + 1)..], $"byte {at} set to {Show(with)}");
                }
            case 1:
                {
                    // Zero gives an empty text, and the largest value still drops the last
                    // character.
                    int at = _random.Next(text.Length);
                    return (text[..at], $"cut at {at}");
                }
            default:
                {
                    var keys = Key().Matches(text);
                    if (keys.Count == 0) return (text, "nothing");
                    var key = keys[_random.Next(keys.Count)];
                    var value = RandomValue(0)?.ToJsonString() ?? "null";
                    // The extra pair goes in front of the original: "mass": 2 may become "mass":
                    // 1e39, "mass": 2. The match already holds the quotes, the colon and the
                    // spaces after it, so just the value and a comma are added.
                    return (text[..key.Index] + key.Value + value + ", " + text[key.Index..], $"key {key.Groups[1].Value} repeated as {value}");
                }
        }
    }

    /// <summary>
    /// Finds a quoted run of word characters followed by a colon, with the bare name in group 1. A
    /// key with a space or hyphen in it is passed over.
    /// </summary>
    [GeneratedRegex("\"(\\w+)\"\\s*:\\s*")]
    private static partial Regex Key();

    // ---- On the tree ----------------------------------------------------------------------------------------------

    private string MutateTree(JsonNode root)
    {
        // Listed anew for each edit, because an earlier one may have detached nodes or added
        // others.
        var all = new List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)>();
        Collect(root, null, null, -1, all);
        // The root has no parent to change it through, so it drops out here.
        var slots = all.Where(s => s.Parent != null).ToList();
        // Half the time only where a bad value tells most (inside a pose, a size, an animation ...).
        if (_random.Next(2) == 0)
        {
            var telling = slots.Where(s => IsTelling(s)).ToList();
            if (telling.Count > 0) slots = telling;
        }
        switch (_random.Next(7))
        {
            case 0: // a key deleted
                {
                    var inObjects = slots.Where(s => s.Key != null).ToList();
                    var s = inObjects[_random.Next(inObjects.Count)];
                    ((JsonObject)s.Parent!).Remove(s.Key!);
                    // The path is built from the parent, which is still in the tree, so it can be
                    // made after the child is gone.
                    return $"key {s.Key} deleted at {Where(s)}";
                }
            case 1: // a value of the wrong type
                {
                    var s = slots[_random.Next(slots.Count)];
                    var value = RandomValue(0);
                    Set(s, value);
                    return $"{Where(s)} set to {Short(value)}";
                }
            case 2: // a huge, tiny or non-finite number
                {
                    var numbers = slots.Where(s => s.Node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number).ToList();
                    if (numbers.Count == 0) return "no number";
                    var s = numbers[_random.Next(numbers.Count)];
                    var n = Pick(Numbers);
                    // Parsing keeps the number's own spelling, so 1e400 or -0 reaches the output
                    // as written.
                    Set(s, JsonNode.Parse(n));
                    return $"{Where(s)} set to {n}";
                }
            case 3: // nesting past what any reader allows
                {
                    var s = slots[_random.Next(slots.Count)];
                    int depth = _random.Next(20, 90);
                    JsonNode deep = _random.Next(2) == 0 ? new JsonArray(1) : new JsonObject { ["name"] = "N" };
                    // Each pass adds one level for an array, or two for an object with its
                    // children list. Counting the innermost container, depth 20 gives 21 to 41
                    // levels and depth 89 gives 90 to 179.
                    for (int i = 0; i < depth; i++)
                        deep = _random.Next(2) == 0 ? new JsonArray(deep) : new JsonObject { ["name"] = "N", ["children"] = new JsonArray(deep) };
                    Set(s, deep);
                    return $"{Where(s)} nested {depth} deep";
                }
            case 4: // an unknown type, kind, template, component, method or choice
                {
                    var names = slots.Where(s => s.Key is "type" or "kind" or "template" or "component" or "method" or "shape" or "wrap" or "property").ToList();
                    if (names.Count == 0) return "no name";
                    var s = names[_random.Next(names.Count)];
                    var n = Pick(Names);
                    Set(s, JsonValue.Create(n));
                    return $"{Where(s)} set to {Show(n)}";
                }
            case 5: // a reference to nothing, or a path out of the assets folder
                {
                    var strings = slots.Where(s => s.Node is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String).ToList();
                    if (strings.Count == 0) return "no string";
                    var s = strings[_random.Next(strings.Count)];
                    var p = Pick(Paths);
                    Set(s, JsonValue.Create(p));
                    return $"{Where(s)} set to {Show(p)}";
                }
            default: // one entry of a list copied many times over
                {
                    // Taken from the full list and not from slots, so the root and lists outside
                    // the telling places can be chosen too.
                    var lists = all.Where(s => s.Node is JsonArray { Count: > 0 }).ToList();
                    if (lists.Count == 0) return "no list";
                    var s = lists[_random.Next(lists.Count)];
                    var list = (JsonArray)s.Node!;
                    var item = list[_random.Next(list.Count)];
                    int copies = _random.Next(2, 60);
                    // A node can have just one parent, so each copy must be a clone; a null entry
                    // is added as null. A list of 2 with 59 copies ends with 61 entries.
                    for (int i = 0; i < copies; i++) list.Add(item?.DeepClone());
                    return $"an entry of {Where(s)} copied {copies} times";
                }
        }
    }

    // The slot's own key, or that of the value it sits in (a number inside "scale", a track inside "tracks").
    private static bool IsTelling((JsonNode? Parent, string? Key, int Index, JsonNode? Node) slot)
    {
        if (slot.Key != null && Telling.Contains(slot.Key)) return true;
        int levels = 0;
        // Climbs at most three containers. For the 2 in "scale": [1, 2, 3] the first is the array,
        // whose property name is scale, so the slot counts. GetPropertyName throws for a node
        // inside an array, hence the check on the parent.
        for (var node = slot.Parent; node?.Parent != null && levels < 3; node = node.Parent, levels++)
            if (node.Parent is JsonObject && Telling.Contains(node.GetPropertyName())) return true;
        return false;
    }

    private static void Collect(JsonNode? node, JsonNode? parent, string? key, int index, List<(JsonNode?, string?, int, JsonNode?)> into)
    {
        // Null values are recorded too: they have no node of their own but can be replaced through
        // the parent. Object members carry index -1, and array entries a null key.
        into.Add((parent, key, index, node));
        if (node is JsonObject o)
            foreach (var (k, v) in o.ToList()) Collect(v, o, k, -1, into);
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++) Collect(a[i], a, null, i, into);
    }

    private static void Set((JsonNode? Parent, string? Key, int Index, JsonNode? Node) slot, JsonNode? value)
    {
        // The value must not have a parent yet, or the assignment throws; callers pass freshly
        // made nodes.
        if (slot.Parent is JsonObject o) o[slot.Key!] = value;
        else ((JsonArray)slot.Parent!)[slot.Index] = value;
    }

    /// <summary>
    /// Depths 0 and 1 draw from all nine arms, depth 2 just from arms 0 to 4, which hold no
    /// containers, so the recursion ends with at most two containers inside each other.
    /// </summary>
    private JsonNode? RandomValue(int depth) => _random.Next(depth > 1 ? 5 : 9) switch
    {
        7 => new JsonArray(JsonNode.Parse(Pick(Numbers)), JsonNode.Parse(Pick(Numbers)), JsonNode.Parse(Pick(Numbers))),
        8 => new JsonArray(0, 0, 0, 0),
        0 => JsonValue.Create(Pick(Names)),
        1 => JsonNode.Parse(Pick(Numbers)),
        2 => JsonValue.Create(_random.Next(2) == 0),
        3 => null,
        4 => JsonValue.Create(_random.Next(-5, 40)),
        5 => new JsonArray(RandomValue(depth + 1), RandomValue(depth + 1)),
        _ => new JsonObject { ["name"] = RandomValue(depth + 1), ["x"] = RandomValue(depth + 1) },
    };

    private static string Where((JsonNode? Parent, string? Key, int Index, JsonNode? Node) slot)
    {
        var path = slot.Parent?.GetPath() ?? "$";
        return slot.Key != null ? $"{path}.{slot.Key}" : $"{path}[{slot.Index.ToString(CultureInfo.InvariantCulture)}]";
    }

    private T Pick<T>(T[] items) => items[_random.Next(items.Length)];

    private static string Short(JsonNode? node)
    {
        var text = node?.ToJsonString() ?? "null";
        return text.Length > 40 ? text[..40] + "…" : text;
    }

    private static string Show(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in s)
        {
            if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }
}
