namespace Heist.Platform.Core;

/// <summary>One loaded scene: its name and build index, and what its file declared for later use.</summary>
public sealed class Scene
{
    public Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    /// <summary>Index in the build list; -1 for scenes made in code and for the survivors' scene.</summary>
    public int BuildIndex { get; }

    /// <summary>Object templates the scene file declared, for copies made at run time.</summary>
    public ITemplateSource? Templates { get; set; }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>Makes copies of authored object templates.</summary>
public interface ITemplateSource
{
    /// <summary>Builds a live copy of the named template under the parent (or at the root); null if unknown.</summary>
    SceneObject? Instantiate(string templateName, Transform? parent);
}
