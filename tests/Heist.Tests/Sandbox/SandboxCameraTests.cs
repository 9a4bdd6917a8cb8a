using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Physics;
using Heist.Sandbox;

namespace Heist.Tests.Sandbox;

/// <summary>The walking camera keeps the player in view wherever the player goes in the sandbox's room.</summary>
public class SandboxCameraTests
{
    // The room's inside runs from x -14 to -2 and z -6 to 6. The walk keeps under a metre from the walls,
    // going round the bed, the nightstand and the wardrobe, and ends where it began.
    private static readonly Vector2[] AlongEveryWall =
    {
        new(-8f, -5.2f), new(-13.1f, -5.2f), new(-13f, 1.8f), new(-10.3f, 1.9f), new(-10.3f, 4.6f), new(-9.6f, 5.2f),
        new(-6f, 5.2f), new(-6f, 4.2f), new(-2.8f, 4.2f), new(-2.8f, 5.3f), new(-2.8f, -5.2f), new(-8f, -5.2f),
    };

    [Theory]
    [InlineData(false)] // the camera left as it is: the player walks towards it, away from it and across
    [InlineData(true)]  // the camera turned, as a player does, to look the way the player walks
    public void A_walk_along_every_wall_of_the_room_never_hides_the_player(bool turnCamera)
    {
        using var game = HeadlessGame.Create(SandboxGame.Definition);
        Assert.True(game.World.LoadNow(BuildList.IndexOf("Sandbox.json")));
        var walk = new Walk(game);
        game.Step(10);
        if (!turnCamera)
        {
            // Straight back from the start, towards the camera and into the wall behind it.
            walk.Input.Move = new Vector2(0f, -1f);
            walk.Frames(72);
            walk.Input.Move = Vector2.Zero;
            walk.Frames(60);
        }
        foreach (var point in AlongEveryWall) walk.To(point, turnCamera);
        Assert.True(walk.Checked > 1000, $"the walk took {walk.Checked} frames");
    }

    /// <summary>Steers the player through injected input, checking after every frame that it is in view.</summary>
    private sealed class Walk
    {
        private readonly HeadlessGame _game;
        private readonly AvatarCamera _rig;
        private readonly Transform _player;
        private readonly Rigidbody _body;
        private readonly Camera _eye;
        private readonly PhysicsSystem _physics;
        private readonly RenderSystem _render;
        private readonly List<MeshRenderer> _own = new();
        private readonly List<MeshRenderer> _between = new();

        public Walk(HeadlessGame game)
        {
            _game = game;
            var world = game.World;
            _rig = world.FindComponent<AvatarCamera>()!;
            _player = world.Find("Player")!.Transform;
            _body = _player.SceneObject.GetComponent<Rigidbody>()!;
            _eye = world.Find("Main Camera")!.GetComponent<Camera>()!;
            _physics = world.GetSystem<PhysicsSystem>()!;
            _render = world.GetSystem<RenderSystem>()!;
            _player.SceneObject.GetComponentsInChildren(_own);
            Input = world.GetSystem<InputSystem>()!.Injected;
        }

        public InjectedInput Input { get; }
        public int Checked { get; private set; }

        public void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                _game.Step();
                Check();
            }
        }

        public void To(Vector2 point, bool turnCamera)
        {
            for (int frame = 0; frame < 15 * 60; frame++)
            {
                var p = _player.Position;
                var to = new Vector3(point.X - p.X, 0f, point.Y - p.Z);
                if (to.Length() < 0.35f)
                {
                    Input.Move = Input.Look = Vector2.Zero;
                    Frames(20);
                    return;
                }
                var local = Vector3.Transform(Vector3.Normalize(to), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -_rig.Yaw * MathUtil.Deg2Rad));
                Input.Move = new Vector2(local.X, local.Z);
                if (turnCamera)
                {
                    float turn = (MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg - _rig.Yaw + 540f) % 360f - 180f;
                    Input.Look = new Vector2(Math.Clamp(turn * 0.08f, -4f, 4f), 0f);
                }
                Frames(1);
            }
            Assert.Fail($"the player did not reach {point} (stuck at {_player.Position})");
        }

        // The camera stands in nothing solid; head, middle and feet must be on screen, with nothing between them and
        // the camera that is drawn solid (a wall in the way is faded); and the camera must not be so close that it
        // has hidden the player.
        private void Check()
        {
            Checked++;
            var eye = _eye.Transform.Position;
            var at = $"with the player at {_player.Position} and the camera at {eye}";
            Assert.True(_own.Exists(r => r.IsActiveAndEnabled), $"the camera came so close it hid the player, {at}");
            Assert.False(_physics.CheckSphere(eye, 0.15f, _rig.obstacleLayers, _body), $"the camera is inside something, {at}");
            // The camera's pivot height is about the head's; the feet and the middle are shares of it.
            foreach (float share in new[] { 0.15f, 0.55f, 1f })
            {
                float height = _rig.pivotHeight * share;
                var point = _player.Position + Vector3.UnitY * height;
                var screen = _eye.WorldToScreenPoint(point);
                Assert.True(screen.Z > 0f && screen.X >= 0f && screen.X <= _eye.PixelWidth && screen.Y >= 0f && screen.Y <= _eye.PixelHeight,
                    $"{height} m up the player is off screen at {screen}, {at}");
                var way = point - eye;
                if (_physics.RayCast(eye, Vector3.Normalize(way), way.Length() - 0.1f, _rig.obstacleLayers, out var hit, QueryTriggers.Ignore, _body)
                    && hit.Collider.AttachedRigidbody is not { isKinematic: false } && !FadedAll(hit.SceneObject))
                    Assert.Fail($"{hit.SceneObject.Path} stands between the camera and the player {height} m up, {at}");
                _between.Clear();
                _render.RenderersOnSegment(eye, point, _rig.fadeLayers, _between);
                foreach (var r in _between)
                    Assert.True(_own.Contains(r) || RenderSystem.IsSeeThrough(r), $"{r.SceneObject.Path} is drawn solid in front of the player {height} m up, {at}");
            }
        }

        private readonly List<MeshRenderer> _wall = new();

        /// <summary>Whether what stands in the way is drawn see-through: a wall the camera looks through, faded.</summary>
        private bool FadedAll(SceneObject obstacle)
        {
            _wall.Clear();
            obstacle.GetComponentsInChildren(_wall);
            return _wall.Count > 0 && _wall.TrueForAll(RenderSystem.IsSeeThrough);
        }
    }
}
