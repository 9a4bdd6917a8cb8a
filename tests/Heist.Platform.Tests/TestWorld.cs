using Heist.Platform.Core;
using Heist.Platform.Data;
using Heist.Platform.Hosting;

namespace Heist.Platform.Tests;

/// <summary>Headless worlds for tests, with this assembly's test components registered.</summary>
public static class TestWorld
{
    public static ComponentRegistry Registry()
    {
        var r = GameDefinition.PlatformRegistry();
        ComponentCatalog.Register(r);
        return r;
    }

    /// <summary>
    /// The fixed default seed keeps runs repeatable. The caller disposes the game.
    /// </summary>
    public static HeadlessGame Create(ISceneSource? scenes = null, int seed = 1) =>
        HeadlessGame.Create(seed: seed, scenes: scenes, registry: Registry());

    /// <summary>Builds scene text into the world as the live scene.</summary>
    public static void LoadText(World world, string json, string file = "test.json")
    {
        var doc = SceneFileReader.Parse(json, file);
        var built = new SceneBuilder(world, doc, null).Build(0);
        world.AddBuiltObjects(built.Objects);
    }
}

/// <summary>Scenes kept as text, by build index.</summary>
public sealed class TextSceneSource : ISceneSource
{
    private readonly string[] _texts;
    public TextSceneSource(params string[] texts) => _texts = texts;

    /// <summary>Delay before a background read finishes, to watch progress.</summary>
    public ManualResetEventSlim? HoldReads { get; set; }

    public int Count => _texts.Length;
    public string NameOf(int buildIndex) => $"scene{buildIndex}.json";

    /// <summary>
    /// Needs no world, so it can run in the background. The wait ends after ten seconds even if the
    /// event is never set, so a failing test cannot hang here.
    /// </summary>
    public object Read(int buildIndex, Action<float>? progress = null)
    {
        progress?.Invoke(0.5f);
        HoldReads?.Wait(TimeSpan.FromSeconds(10));
        var doc = SceneFileReader.Parse(_texts[buildIndex], NameOf(buildIndex));
        progress?.Invoke(1f);
        return doc;
    }

    /// <summary>
    /// The data must be the document that Read returned; the cast fails on anything else.
    /// </summary>
    public BuiltScene Build(World world, object data, int buildIndex)
    {
        var built = new SceneBuilder(world, (SceneDocument)data, null).Build(buildIndex);
        built.Scene.Templates = new TemplateSet(world, (SceneDocument)data, null);
        return built;
    }
}
