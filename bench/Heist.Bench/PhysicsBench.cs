using System.Numerics;
using BenchmarkDotNet.Attributes;
using Heist.Platform.Core;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Physics;

namespace Heist.Bench;

/// <summary>
/// A level-sized physics world: 500 static boxes (floor tiles, walls, furniture), 20 dynamic crates, 10 trigger
/// volumes and the walking avatar, walking. Measures one physics step, one whole frame that holds one physics
/// step, and one probe ray cast of the interaction probe's length.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private HeadlessGame _game = null!;
    private PhysicsSystem _physics = null!;
    private Transform _probe = null!;
    private Transform _player = null!;
    private readonly LayerMask _probeMask = LayerMask.Of(Layers.Default, Layers.Interact);

    /// <summary>Whether resting bodies may sleep (the library's default) or are kept awake, the costlier case.</summary>
    [Params(true, false)]
    public bool Sleep;

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Create();
        var world = _game.World;
        _physics = world.GetSystem<PhysicsSystem>()!;
        _physics.Library.AllowDeactivation = Sleep;
        var level = world.CreateObject("Level");
        int n = 0;
        // A 20 x 20 grid of floor tiles, then walls and furniture scattered over it: 500 static boxes.
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 20; z++)
                Box(level, $"Tile {n++}", new Vector3(x * 4 - 40, -0.5f, z * 4 - 40), new Vector3(4, 1, 4));
        var random = new Random(7);
        for (int i = 0; i < 100; i++)
        {
            var size = new Vector3(0.5f + (float)random.NextDouble() * 3, 0.5f + (float)random.NextDouble() * 2.5f, 0.5f + (float)random.NextDouble() * 3);
            var at = new Vector3(random.Next(-38, 38), size.Y / 2, random.Next(-38, 38));
            if (MathF.Abs(at.X) < 6 && MathF.Abs(at.Z) < 6) at.X += 12;
            Box(level, $"Prop {i}", at, size);
        }
        for (int i = 0; i < 20; i++)
        {
            var crate = Box(level, $"Crate {i}", new Vector3(-4 + (i % 5) * 2f, 0.5f + (i / 5) * 1.1f, 8), Vector3.One);
            crate.AddComponent<Rigidbody>().mass = 10f;
        }
        for (int i = 0; i < 10; i++)
            Box(level, $"Zone {i}", new Vector3(i * 7 - 35, 1, -20), new Vector3(3, 2, 3)).GetComponent<BoxCollider>()!.isTrigger = true;

        var player = world.CreateObject("Player");
        player.Tag = "Player";
        player.Layer = Layers.Player;
        player.AddComponent<AvatarController>();
        _player = player.Transform;
        _probe = world.CreateObject("Probe", player.Transform).Transform;
        _probe.LocalPosition = new Vector3(0, 1.5f, 0);
        var input = world.GetSystem<InputSystem>()!.Injected;
        input.Move = new Vector2(0.3f, 1f);
        _game.FrameTime = GameTime.PhysicsStep; // one physics step a frame
        _game.Step(120); // crates settle, the avatar walks: steady play
    }

    private SceneObject Box(SceneObject parent, string name, Vector3 position, Vector3 size)
    {
        var o = _game.World.CreateObject(name, parent.Transform);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    internal PhysicsSystem Physics => _physics;

    [Benchmark]
    public void PhysicsStep()
    {
        KeepOnTheFloor();
        _physics.OnPhysicsStep(GameTime.PhysicsStep);
    }

    [Benchmark]
    public void FrameWithOnePhysicsStep()
    {
        KeepOnTheFloor();
        _game.World.Frame(GameTime.PhysicsStep);
    }

    // Millions of steps would walk the avatar off the level; it is put back now and then.
    private void KeepOnTheFloor()
    {
        var p = _player.Position;
        if (p.X * p.X + p.Z * p.Z > 30 * 30) _player.Position = new Vector3(0, 0, 0);
    }

    [Benchmark]
    public bool ProbeRayCast() => _physics.RayCast(_probe.Position, _probe.Forward, 2.5f, _probeMask, out _);
}
