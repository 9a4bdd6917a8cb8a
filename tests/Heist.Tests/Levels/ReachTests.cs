using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Packages;
using Heist.Platform.Physics;

namespace Heist.Tests.Levels;

/// <summary>
/// Every usable thing of every level (each object carrying the probe's tag: task items, keys, tools, door sides,
/// locks and boards, puzzle tiles, hiding places) offers its prompt to a player who walks up to it on its open
/// side and faces it with the view at its rest pitch, no tilting. Things shut away at the start (the safe's
/// contents) are tried with their container opened.
/// <para>
/// Where the player stands: a door side is walked up to square on, from the side it faces. Anything else is walked
/// up to from the most open of twelve headings around it that a person could use: the figure fits there, it stands
/// on the floor (not on a bed or a table), and from head height the thing is in plain sight. Along that heading the
/// player steps in from 1.2 m to 0.9 m (from the thing's middle, across the floor), facing it; the prompt must
/// show at one of those steps.
/// </para>
/// <para>
/// A board or a bar of the same door may take the probe first while it is on; it is then taken away, as using it
/// would, and the player tries again. The cameras are switched off, so that nothing ends the level meanwhile.
/// </para>
/// </summary>
public sealed class ReachTests : IDisposable
{
    private static readonly float[] Steps = { 1.2f, 1.1f, 1.0f, 0.9f };
    private const int Headings = 12;
    private const float EyeHeight = 1.6f;
    // A floor is a collider at least this wide both ways; furniture is narrower.
    private const float FloorWidth = 1.5f;

    private readonly GameWorld _g = new();

    public void Dispose() => _g.Dispose();

    private World W => _g.World;

    public static TheoryData<int> Levels() => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_usable_thing_offers_its_prompt_to_a_player_standing_at_it_and_facing_it(int level)
    {
        AppController.SelectedLevel = level;
        Assert.True(W.LoadNow(Game.GameplayScene));
        _g.Game.Step();
        _g.RunToHandOver();
        var probe = W.FindComponent<Interact>()!;
        var hint = W.FindComponent<InteractHint>()!;
        var player = W.Find("Player")!;
        var rig = W.FindComponent<AvatarCamera>()!;
        var physics = W.GetSystem<PhysicsSystem>()!;
        float restPitch = rig.pitch;
        // Nothing is to end the level while the player is carried from thing to thing.
        foreach (var aim in W.Components.OfType<SecurityCameraAim>().ToList()) aim.Enabled = false;
        OpenContainers();

        var things = W.Objects.Where(o => !o.IsDestroyed && o.ActiveInHierarchy && o.CompareTag(probe.interactTag)).ToList();
        Assert.NotEmpty(things);
        var faults = new List<string>();
        foreach (var thing in things)
        {
            var middle = Middle(thing);
            var heading = Heading(thing, middle, physics, rig.obstacleLayers, player.GetComponent<Rigidbody>()!, out var why);
            if (heading == null)
            {
                faults.Add($"{thing.Path} at {F(middle)}: nowhere to stand ({why})");
                continue;
            }
            var tried = new List<string>();
            var removed = new List<SceneObject>();
            bool offered = false;
            // A board or a bar of the same door may answer first while it is on (the low board before the high
            // one, the bar before the door behind it): it is taken away, as using it would, and the player tries again.
            while (!offered && removed.Count < 3)
            {
                foreach (float step in Steps)
                {
                    if (!StandAt(thing, middle, heading.Value, step, physics, rig.obstacleLayers, out var feet)) continue;
                    var face = Vector3.Normalize((middle - feet) with { Y = 0f });
                    // Somewhere else first, so that nothing the probe rested on before carries over.
                    player.Transform.Position = feet + new Vector3(0f, 200f, 0f);
                    _g.Game.Step();
                    player.Transform.SetPositionAndRotation(feet, MathUtil.LookRotation(face, Vector3.UnitY));
                    rig.SnapBehindTarget();
                    LevelManager.Instance!.currentTime = LevelManager.Instance.totalTime;
                    _g.Game.Step(4);
                    Assert.Equal(restPitch, rig.pitch);
                    Assert.True(GameManager.Instance!.PlayerInPlay, $"the level stopped at {thing.Path}");
                    string wanted = thing.GetComponent<InteractPrompt>()?.TextFor(probe.inventory?.CurrentItemID ?? -1) ?? "";
                    string shown = hint.label?.text ?? "";
                    if (probe.Current == thing && wanted.Length > 0 && shown == wanted)
                    {
                        offered = true;
                        break;
                    }
                    tried.Add($"at {F(feet)} ({step:0.0} m) the probe rested on {probe.Current?.Path ?? "nothing"} and the screen said \"{shown}\"");
                }
                if (offered || probe.Current is not SceneObject other || other == thing || DoorOf(other) is not Door door || DoorOf(thing) != door || other.GetComponent<Lock>() == null) break;
                other.SetActive(false);
                removed.Add(other);
            }
            foreach (var o in removed) o.SetActive(true);
            if (!offered)
                faults.Add($"{thing.Path} at {F(middle)} from {F(heading.Value)}: " + (tried.Count == 0 ? "no step fits" : string.Join("; ", tried)));
        }
        Assert.True(faults.Count == 0, $"level {level + 1}, {things.Count} things, {faults.Count} without their prompt:\n" + string.Join("\n", faults));
    }

    public static TheoryData<string, float, float, float, bool> SidewaysCases() => new()
    {
        // Beside a bag on its table, the view looking up the hall: the figure turned to it, or away from it.
        { "Bag1", -30.55f, 15.4f, -90f, true },
        { "Bag1", -30.55f, 15.4f, 90f, false },
        // Close by the table's side, the bag half a metre off the way the figure faces: within an arm's width.
        { "Bag2", -29.2f, 16.5f, 90f, true },
        { "Bag2", -29.2f, 15.5f, 90f, true },
    };

    [Theory]
    [MemberData(nameof(SidewaysCases))]
    public void A_bag_stepped_up_to_sideways_is_offered_by_the_way_the_figure_faces_though_the_view_looks_ahead(
        string bagName, float x, float z, float figureYaw, bool offered)
    {
        AppController.SelectedLevel = 0;
        Assert.True(W.LoadNow(Game.GameplayScene));
        _g.Game.Step();
        _g.RunToHandOver();
        foreach (var aim in W.Components.OfType<SecurityCameraAim>().ToList()) aim.Enabled = false;
        var probe = W.FindComponent<Interact>()!;
        var player = W.Find("Player")!;
        var rig = W.FindComponent<AvatarCamera>()!;
        var bag = W.Find("Levels/Level1/Items/" + bagName)!;
        player.Transform.SetPositionAndRotation(new Vector3(x, 0.1f, z), MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY));
        rig.SnapBehindTarget();
        _g.Game.Step();
        player.Transform.Rotation = MathUtil.FromEulerDegrees(0f, figureYaw, 0f);
        _g.Game.Step(4);
        Assert.InRange(MathF.Abs(rig.Yaw), 0f, 1f);
        Assert.Equal(offered, probe.Current == bag);
    }

    /// <summary>Opens each container that no door side works (the safe): what is inside is reached once it opens.</summary>
    private void OpenContainers()
    {
        var worked = W.Components.OfType<DoorSiders>().Select(s => s.genDoor).ToHashSet();
        foreach (var door in W.Components.OfType<Door>().Where(d => d.IsActiveAndEnabled && !worked.Contains(d)).ToList())
            door.InteractDoor(0);
        _g.Game.RunSeconds(1.5f);
    }

    private static Door? DoorOf(SceneObject thing) => thing.GetComponent<DoorSiders>()?.genDoor ?? thing.GetComponent<Lock>()?.door;

    private static Vector3 Middle(SceneObject thing)
    {
        var c = thing.GetComponent<Collider>() ?? thing.GetComponentInChildren<Collider>()!;
        return c.Transform.TransformPoint(c.center);
    }

    /// <summary>The way from the thing to where the player stands (level, unit length), or null if nowhere will do.</summary>
    private static Vector3? Heading(SceneObject thing, Vector3 middle, PhysicsSystem physics, LayerMask solid, Rigidbody body, out string why)
    {
        why = "";
        if (thing.GetComponent<DoorSiders>() != null)
        {
            // Square on to the door, on the side this one faces.
            var local = thing.Transform.LocalPosition;
            var outward = (thing.Transform.Position - thing.Transform.Parent!.TransformPoint(local with { Z = 0f })) with { Y = 0f };
            return Vector3.Normalize(outward);
        }
        Vector3? best = null;
        float bestOpen = -1f;
        var refused = new List<string>();
        for (int h = 0; h < Headings; h++)
        {
            float a = h * 2f * MathF.PI / Headings;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            if (!StandAt(thing, middle, dir, 1.0f, physics, solid, out var feet, refused)) continue;
            // How open the floor is beyond the stand: free room at waist height, up to 3 m further out.
            float open = physics.SphereCast(feet + Vector3.UnitY * 0.9f, 0.3f, dir, 3f, solid, out var hit, QueryTriggers.Ignore, body) ? hit.Distance : 3f;
            if (open > bestOpen)
            {
                bestOpen = open;
                best = dir;
            }
        }
        why = string.Join(", ", refused.Distinct());
        return best;
    }

    /// <summary>Where the player's feet go, <paramref name="step"/> out from the thing along the heading, if a person can stand there and see it.</summary>
    private static bool StandAt(SceneObject thing, Vector3 middle, Vector3 dir, float step, PhysicsSystem physics, LayerMask solid, out Vector3 feet, List<string>? refused = null)
    {
        feet = default;
        var above = middle + dir * step;
        above.Y = MathF.Max(middle.Y, 1f) + 1f;
        if (!physics.RayCast(above, -Vector3.UnitY, 4f, solid, out var floor, QueryTriggers.Ignore) || !IsFloor(floor.Collider))
        {
            refused?.Add("no floor");
            return false;
        }
        feet = floor.Point + Vector3.UnitY * 0.05f;
        if (physics.CheckSphere(feet + Vector3.UnitY * 0.45f, 0.33f, solid) || physics.CheckSphere(feet + Vector3.UnitY * 1.4f, 0.33f, solid))
        {
            refused?.Add("no room");
            return false;
        }
        var eye = feet + Vector3.UnitY * EyeHeight;
        var way = middle - eye;
        if (physics.RayCast(eye, way, way.Length(), solid, out var hit, QueryTriggers.Ignore) && !Within(hit.Collider.SceneObject, thing)
            && !hit.SceneObject.CompareTag(thing.Tag))
        {
            refused?.Add("out of sight");
            return false;
        }
        return true;
    }

    private static bool Within(SceneObject o, SceneObject thing)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == thing) return true;
        return false;
    }

    private static bool IsFloor(Collider c)
    {
        if (c is not BoxCollider box) return true;
        var size = box.size * box.Transform.LossyScale;
        return MathF.Abs(size.X) >= FloorWidth && MathF.Abs(size.Z) >= FloorWidth;
    }

    private static string F(Vector3 v) => $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})";
}
