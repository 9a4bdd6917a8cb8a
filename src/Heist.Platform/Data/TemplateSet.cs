/*
 * Places copies of a scene's templates in a running world. Instantiate wraps the expanded template
 * in a SceneDocument of one object, has SceneBuilder build it, and hands the objects to the world;
 * an unknown name or a failed build is logged and gives null.
 */
using System.Text.Json.Nodes;
using Heist.Platform.Core;

namespace Heist.Platform.Data;

/// <summary>The templates of a loaded scene, for copies made while it runs.</summary>
internal sealed class TemplateSet : ITemplateSource
{
    private readonly World _world;
    private readonly SceneDocument _doc;
    private readonly string? _assetsRoot;

    public TemplateSet(World world, SceneDocument doc, string? assetsRoot)
    {
        _world = world;
        _doc = doc;
        _assetsRoot = assetsRoot;
    }

    public SceneObject? Instantiate(string templateName, Transform? parent)
    {
        if (_doc.Templates[templateName] is not JsonObject template)
        {
            _world.Log.Error($"{_doc.File}: no template named '{templateName}'");
            return null;
        }
        // A copy is built like a one-object scene; references inside a template are relative ("./Child", "~/Child").
        var single = new SceneDocument(_doc.File, _doc.Name, _doc.Assets, new JsonObject(), new[] { template }, _doc.Sources);
        BuiltScene built;
        try { built = new SceneBuilder(_world, single, _assetsRoot).Build(-1); }
        catch (SceneLoadException ex)
        {
            foreach (var line in ex.Lines) _world.Log.Error(line);
            return null;
        }
        var root = built.Objects[0];
        // The copy joins its parent's scene, or the active one when it has no parent.
        var scene = parent?.SceneObject.Scene ?? _world.Scenes.ActiveScene;
        // Scene and parent are set on the built objects before AddBuiltObjects passes them to the
        // world.
        foreach (var o in built.Objects) o.Scene = scene;
        if (parent != null) root.Transform.SetParent(parent, false);
        _world.AddBuiltObjects(built.Objects);
        return root;
    }
}
