using Heist.Platform.Core;
using Heist.Platform.Data;

namespace Heist.Platform.Hosting;

/// <summary>
/// What the game tells the platform about itself: its names, its component types, where its data lies and the
/// flags of its own. The platform names no game: everything game-specific it shows or writes comes from here.
/// </summary>
public sealed class GameDefinition
{
    /// <summary>The window's title.</summary>
    public required string Title { get; init; }
    /// <summary>
    /// The program's short name: the data folder's (as is on Linux, with a capital first letter elsewhere), the
    /// log file's and the prefix of command-line messages.
    /// </summary>
    public required string Name { get; init; }
    /// <summary>The version players see: in --version, the log's first line and the release's file names.</summary>
    public string Version { get; init; } = "0.0.0";
    /// <summary>The window's icon: a PNG under <see cref="AssetsRoot"/>, or null for the system's own.</summary>
    public string? Icon { get; init; }
    /// <summary>
    /// The catalogues of the game's assemblies (each one's generated <c>ComponentCatalog.Register</c>): the
    /// component and asset types scene files may name. The platform's own are always in.
    /// </summary>
    public required IReadOnlyList<Action<ComponentRegistry>> Catalogs { get; init; }
    public required string ScenesRoot { get; init; }
    /// <summary>
    /// Where the scene files are edited when <see cref="ScenesRoot"/> is a build's copy of them (development
    /// builds): a reload in place brings the edits from there. Null when there is none.
    /// </summary>
    public string? SourceScenesRoot { get; init; }
    public required string AssetsRoot { get; init; }
    /// <summary>
    /// The build-list files in <see cref="ScenesRoot"/>, joined in order: a tool that adds scenes to a game's
    /// lists its own file after the game's, so that the game's build indices stay.
    /// </summary>
    public IReadOnlyList<string> BuildLists { get; init; } = new[] { SceneFileSource.DefaultBuildList };
    /// <summary>The game's own flags, listed after the platform's; their values reach <see cref="Configure"/>.</summary>
    public IReadOnlyList<GameFlag> Flags { get; init; } = Array.Empty<GameFlag>();
    /// <summary>
    /// Runs before anything is written or built: the game may pick the first scene by setting
    /// <see cref="LaunchOptions.Scene"/> (and <see cref="LaunchOptions.ServicesScene"/>) from its flags when the
    /// command line left it open, so that <see cref="CheckFirstScene"/> can refuse a start before the log is opened.
    /// </summary>
    public Action<LaunchOptions, SceneFileSource>? PickScene { get; init; }
    /// <summary>Runs once the world exists and before the first scene loads: the game applies its flags to it here.</summary>
    public Action<World, LaunchOptions>? Configure { get; init; }
    /// <summary>
    /// Looks at the first scene before anything of it starts (its objects built, not live): what keeps it from
    /// doing what the flags ask, in one line (such as "--autoplay needs a scene with a bot"), or null.
    /// </summary>
    public Func<LaunchOptions, string, IReadOnlyList<SceneObject>, string?>? CheckFirstScene { get; init; }
    /// <summary>
    /// For <c>--check-scenes</c>: what the game's scenes must agree on between them (built, not live, each with its
    /// file), one line a fault.
    /// </summary>
    public Func<IReadOnlyList<(string File, BuiltScene Scene)>, IEnumerable<string>>? CheckAcrossScenes { get; init; }

    /// <summary>
    /// How a run ended, as "name: value" lines a replay must end with too (the level's result, the time left, the
    /// progress kept); null for none beyond the platform's own.
    /// </summary>
    public Func<World, IEnumerable<string>>? ReplayLines { get; init; }
    /// <summary>
    /// Which of the game's parts a run that ends now played, as a file-name-safe label ("level-2"): the data folder
    /// keeps the last <see cref="RunArchive.KeptPerLabel"/> recordings of each; null keeps none of this run.
    /// </summary>
    public Func<World, string?>? ReplayLabel { get; init; }

    /// <summary>Reads the build list. Throws <see cref="SceneLoadException"/> when it is broken.</summary>
    public SceneFileSource ReadBuildList() => SceneFileSource.FromBuildLists(ScenesRoot, AssetsRoot, BuildLists);

    public ComponentRegistry CreateRegistry()
    {
        var registry = PlatformRegistry();
        foreach (var register in Catalogs) register(registry);
        return registry;
    }

    /// <summary>The platform's own component and asset types alone.</summary>
    public static ComponentRegistry PlatformRegistry()
    {
        var registry = new ComponentRegistry();
        ComponentCatalog.Register(registry);
        return registry;
    }
}
