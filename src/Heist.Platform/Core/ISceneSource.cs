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

/// <summary>A scene that cannot be loaded; the message is one line naming the file, object and field.</summary>
public sealed class SceneLoadException : Exception
{
    /// <param name="message">One line; names and values quoted from the file are shown with their control characters escaped.</param>
    public SceneLoadException(string message) : base(DebugLog.Printable(message)) { }
}
