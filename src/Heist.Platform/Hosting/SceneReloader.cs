using System.Diagnostics;
using Heist.Platform.Core;
using Heist.Platform.Input;

namespace Heist.Platform.Hosting;

/// <summary>
/// In development builds, F5 loads the running scene again from its files (the scene and every template it
/// places, read from disk), so an edit shows without a new start; Shift+F5 does it and asks the game to skip what
/// opens the scene (<see cref="TakeSkipOpening"/>). A file that no longer loads keeps the scene that runs, and its fault lines stay on screen
/// (<see cref="SceneReloadOverlay"/>) until a reload succeeds.
/// </summary>
public sealed class SceneReloader : IFrameSystem
{
    public const Key ReloadKey = Key.F5;

    private readonly World _world;
    private readonly IInputDevice _keys;
    private bool _wasDown;
    private bool? _asked;

    public SceneReloader(World world, IInputDevice keys)
    {
        _world = world;
        _keys = keys;
    }

    /// <summary>The fault lines of the last reload that failed; empty after one that worked.</summary>
    public IReadOnlyList<string> Faults => _faults;

    /// <summary>Whether a reload failed and its lines are to be shown.</summary>
    public bool HasFaults => _faults.Length > 0;

    private string[] _faults = Array.Empty<string>();

    /// <summary>
    /// Where the scene files are edited, when the game runs from a copy of them (a build's output): a reload first
    /// brings each file that differs from there into <see cref="RunningFolder"/>. Null reads the running copy as it is.
    /// </summary>
    public string? SourceFolder { get; set; }

    /// <summary>The scenes folder the game reads.</summary>
    public string? RunningFolder { get; set; }

    /// <summary>How long the last reload took, reading and building included, in seconds.</summary>
    public double LastSeconds { get; private set; }

    private bool _skipOpening;

    /// <summary>
    /// Whether the scene just reloaded is to skip its opening (Shift+F5), asked once by what opens it when it
    /// starts: true only the first time after such a reload.
    /// </summary>
    public bool TakeSkipOpening()
    {
        bool skip = _skipOpening;
        _skipOpening = false;
        return skip;
    }

    public void OnFrameStart()
    {
        bool down = _keys.IsKeyDown(ReloadKey);
        if (down && !_wasDown) _asked = _keys.IsKeyDown(Key.LeftShift) || _keys.IsKeyDown(Key.RightShift);
        _wasDown = down;
    }

    // At the frame's end, where a scene load asked for in the frame would take effect.
    public void OnFrameEnd()
    {
        if (_asked is not bool skip) return;
        _asked = null;
        Reload(skip);
    }

    /// <summary>Loads the running scene again from disk; false (the old scene kept, its lines in <see cref="Faults"/>) when it does not load.</summary>
    public bool Reload(bool skipOpening)
    {
        var active = _world.Scenes.ActiveScene;
        if (active == null) return false;
        var clock = Stopwatch.StartNew();
        BringEdits();
        bool loaded = _world.LoadNow(active.BuildIndex);
        LastSeconds = clock.Elapsed.TotalSeconds;
        if (!loaded)
        {
            _faults = _world.LastLoadFaults.Count > 0 ? _world.LastLoadFaults.ToArray() : new[] { $"scene {active.BuildIndex} could not be loaded again" };
            _world.Log.Error($"The scene was not reloaded ({_faults.Length} {(_faults.Length == 1 ? "fault" : "faults")}); the one running is kept.");
            return false;
        }
        _faults = Array.Empty<string>();
        _world.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Reloaded {active.Name} from its files in {LastSeconds:0.00} s."));
        _skipOpening = skipOpening;
        return true;
    }

    /// <summary>
    /// Copies each edited file (one whose bytes differ from the running copy's) over the running copy; a file
    /// that cannot be read or written is told, and the copy there is what loads.
    /// </summary>
    public void BringEdits()
    {
        if (SourceFolder == null || RunningFolder == null || !Directory.Exists(SourceFolder)) return;
        foreach (var file in Directory.EnumerateFiles(SourceFolder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(SourceFolder, file);
            var target = Path.Combine(RunningFolder, relative);
            try
            {
                var edited = File.ReadAllBytes(file);
                if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(edited)) continue;
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.WriteAllBytes(target, edited);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _world.Log.Error($"{relative}: the edited file could not be brought in: {DebugLog.OneLine(ex.Message)}");
            }
        }
    }
}
