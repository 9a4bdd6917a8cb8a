using System.Reflection;
using Heist.Platform.Core;

namespace Heist.Platform.Hosting;

/// <summary>What the game tells the platform about itself: its title, its component types and where its data lies.</summary>
public sealed class GameDefinition
{
    public required string Title { get; init; }
    /// <summary>Assemblies whose component and asset types scene files may name (the platform's own are always in).</summary>
    public required IReadOnlyList<Assembly> Assemblies { get; init; }
    public required string ScenesRoot { get; init; }
    public required string AssetsRoot { get; init; }
    /// <summary>Build index of the gameplay scene, where --level starts.</summary>
    public int GameplayScene { get; init; }
    /// <summary>Runs once the world exists and before the first scene loads: the game applies its flags here.</summary>
    public Action<World, LaunchOptions>? Configure { get; init; }

    public ComponentRegistry CreateRegistry()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(World).Assembly);
        foreach (var a in Assemblies)
            if (a != typeof(World).Assembly) registry.RegisterAssembly(a);
        return registry;
    }
}
