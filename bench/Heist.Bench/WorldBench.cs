using BenchmarkDotNet.Attributes;
using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Sandbox;

namespace Heist.Bench;

/// <summary>
/// The world sandbox headless, a few seconds into play (the player at the key table, the probe resting on the key,
/// the marker tracking the van): one frame's probe work (its aim and its ray) and one physics step's marker work
/// (projection, clamp, distance label) with the marker's frame update, on their own and together as a frame
/// asks for them. Allocation should read 0 B.
/// </summary>
[MemoryDiagnoser]
public class WorldBench
{
    private HeadlessGame _game = null!;
    private World _world = null!;
    private ProbeAim _aim = null!;
    private Interact _probe = null!;
    private WayPoint _marker = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scenes = SandboxGame.Definition.ReadBuildList();
        _game = HeadlessGame.Create(SandboxGame.Definition, scenes: scenes);
        _world = _game.World;
        if (!_world.LoadNow(BuildList.IndexOf(scenes, "WorldSandbox"))) throw new InvalidOperationException("the world sandbox does not load");
        _game.RunSeconds(1f);
        // Beside the key table, looking down at the key.
        var player = _world.Find("Player")!;
        player.Transform.SetPositionAndRotation(new System.Numerics.Vector3(-2.3f, 0.05f, -11.2f), MathUtil.FromEulerDegrees(0f, -39f, 0f));
        var view = _world.FindComponent<Platform.Packages.AvatarCamera>()!;
        view.pitch = 47f;
        view.SnapBehindTarget();
        _game.RunSeconds(2f);
        _probe = _world.FindComponent<Interact>()!;
        _aim = _probe.GetComponent<ProbeAim>()!;
        _marker = _world.FindComponent<WayPoint>()!;
        if (_probe.Current?.Name != "Key") throw new InvalidOperationException($"the probe rests on {_probe.Current?.Name ?? "nothing"}, not the key");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void ProbeFrame()
    {
        _world.Call(_aim, World.Moment.Update);
        _world.Call(_probe, World.Moment.Update);
    }

    [Benchmark]
    public void MarkerStep()
    {
        _world.Call(_marker, World.Moment.PhysicsStep);
        _world.Call(_marker, World.Moment.Update);
    }

    [Benchmark]
    public void ProbeAndMarkerFrame()
    {
        ProbeFrame();
        MarkerStep();
    }
}
