namespace Heist.Platform.Core;

/// <summary>Where the world gets its scenes from: the build list of scene files.</summary>
public interface ISceneSource
{
    int Count { get; }

    /// <summary>The scene's name for messages, e.g. its file name.</summary>
    string NameOf(int buildIndex);

    /// <summary>Reads and checks a scene's data; safe to call off the game thread. Throws <see cref="SceneLoadException"/>.</summary>
    object Read(int buildIndex, Action<float>? progress = null);

    /// <summary>Builds the scene's objects, not yet live, on the game thread. Throws <see cref="SceneLoadException"/>.</summary>
    BuiltScene Build(World world, object data, int buildIndex);
}

/// <summary>A scene's objects, built but not yet part of the world, in creation order.</summary>
public sealed class BuiltScene
{
    public BuiltScene(Scene scene, List<SceneObject> objects)
    {
        Scene = scene;
        Objects = objects;
    }

    public Scene Scene { get; }
    public List<SceneObject> Objects { get; }
}

/// <summary>
/// A scene that cannot be loaded: one line for each fault found, each naming the file it is in (with its line and
/// column where known), the object and the field.
/// </summary>
public sealed class SceneLoadException : Exception
{
    /// <param name="message">One line; names and values quoted from the file are shown with their control characters escaped.</param>
    public SceneLoadException(string message) : this(new[] { message }) { }

    public SceneLoadException(IReadOnlyList<string> lines) : base(Join(lines)) =>
        Lines = lines.Select(DebugLog.Printable).ToArray();

    /// <summary>One line per fault, in the order found.</summary>
    public IReadOnlyList<string> Lines { get; }

    private static string Join(IReadOnlyList<string> lines) =>
        lines.Count == 0 ? "the scene cannot be loaded" : string.Join("\n", lines.Select(DebugLog.Printable));
}
