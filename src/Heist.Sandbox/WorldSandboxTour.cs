using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Physics;

namespace Heist.Sandbox;

/// <summary>
/// A scripted run through the world sandbox for --autoplay: the key and the locked door, the hammer and the
/// boards, the bolt cutter and the padlock, the sliding puzzle and the safe's gold, the bed and the chest, the red
/// pad, and the marker to the van; then the game quits with 0 (1 if something did not happen). It plays only by
/// injecting input, as a person's keys and mouse would: it walks with the move input and aims the probe with the
/// look input until the probe rests on what it wants, then presses "Interact".
/// </summary>
public sealed class WorldSandboxTour : Component, IAutoplay
{
    public bool quitWhenDone = true;

    // It finds what it plays with when it starts; the scene needs only the player, its camera and the probe.
    public bool CanAutoplay => true;

    private InjectedInput _input = null!;
    private AvatarController _player = null!;
    private AvatarCamera _camera = null!;
    private Interact _probe = null!;
    private bool _failed;

    protected override void OnStart()
    {
        // It plays only in a run with the bot (--autoplay).
        if (World.FindComponent<AutoplayPilot>() == null) return;
        _input = World.GetSystem<InputSystem>()!.Injected;
        _player = World.FindWithTag("Player")!.GetComponent<AvatarController>()!;
        _camera = World.FindComponent<AvatarCamera>()!;
        _probe = World.FindComponent<Interact>()!;
        StartSequence(Tour());
    }

    private IEnumerator<Wait> Tour()
    {
        Log.Info("World tour: start.");
        yield return Wait.ForSeconds(1.5f);
        var inventory = _probe.inventory!;

        // The trail leads to the key.
        foreach (var w in WalkTo(-2.3f, -11.2f)) yield return w;
        foreach (var w in Use("KeyTable/Key", () => inventory.CurrentItemID == 1, "picked up the key")) yield return w;
        foreach (var w in WalkTo(-4.3f, -9.5f)) yield return w;
        var store = Find("Storeroom/StoreDoor").GetComponent<Door>()!;
        foreach (var w in Use("Storeroom/StoreDoor/Hinge/SideA", () => !store.locked, "unlocked the storeroom door")) yield return w;
        foreach (var w in Use("Storeroom/StoreDoor/Hinge/SideA", () => store.state == 1, "opened the storeroom door")) yield return w;
        yield return Wait.ForSeconds(1f);
        foreach (var w in WalkTo(-7.4f, -9.5f)) yield return w;
        foreach (var w in WalkTo(-9.6f, -8.6f)) yield return w;
        foreach (var w in Use("Storeroom/Workbench/Hammer", () => inventory.CurrentItemID == 2, "took the hammer")) yield return w;

        // The boards on the workshop door.
        foreach (var w in WalkTo(-7.4f, -9.5f)) yield return w;
        foreach (var w in WalkTo(-4.4f, -9.5f)) yield return w;
        foreach (var w in WalkTo(-4.5f, -1.5f)) yield return w;
        var high = Find("Workshop/WorkshopDoor/BoardHigh").GetComponent<Lock>()!;
        var low = Find("Workshop/WorkshopDoor/BoardLow").GetComponent<Lock>()!;
        foreach (var w in Use("Workshop/WorkshopDoor/BoardHigh", () => high.isOpen, "knocked the high board off")) yield return w;
        foreach (var w in Use("Workshop/WorkshopDoor/BoardLow", () => low.isOpen, "knocked the low board off")) yield return w;
        yield return Wait.ForSeconds(2f);
        var workshop = Find("Workshop/WorkshopDoor").GetComponent<Door>()!;
        foreach (var w in Use("Workshop/WorkshopDoor/Hinge/SideA", () => workshop.state == 1, "opened the workshop door")) yield return w;
        yield return Wait.ForSeconds(1f);
        foreach (var w in WalkTo(-7.4f, -1.5f)) yield return w;
        foreach (var w in WalkTo(-10.1f, -1.4f)) yield return w;
        foreach (var w in Use("Workshop/Shelf/Cutter", () => inventory.CurrentItemID == 3, "took the bolt cutter")) yield return w;

        // The padlock on the shed, the puzzle inside and the safe it opens.
        foreach (var w in WalkTo(-7.4f, -1.5f)) yield return w;
        foreach (var w in WalkTo(-4.4f, -1.5f)) yield return w;
        foreach (var w in WalkTo(-4.4f, 6.3f)) yield return w;
        var padlock = Find("ShedPadlock").GetComponent<Lock>()!;
        foreach (var w in Use("ShedPadlock", () => padlock.isOpen, "cut the padlock")) yield return w;
        yield return Wait.ForSeconds(1f);
        var shed = Find("Shed/ShedDoor").GetComponent<Door>()!;
        foreach (var w in Use("Shed/ShedDoor/Hinge/SideA", () => shed.state == 1, "opened the shed door")) yield return w;
        yield return Wait.ForSeconds(1f);
        foreach (var w in WalkTo(-7.4f, 6.5f)) yield return w;
        foreach (var w in WalkTo(-10.0f, 7.3f)) yield return w;
        var puzzle = Find("Shed/Puzzle").GetComponent<Puzzle>()!;
        foreach (var block in SolveOrder(puzzle))
            foreach (var w in Use(block.SceneObject.Path, null, null)) yield return w;
        if (!puzzle.activated) { Fail("the puzzle was not solved"); yield break; }
        Say("solved the puzzle");
        yield return Wait.ForSeconds(1.5f);
        foreach (var w in WalkTo(-10.6f, 5.95f)) yield return w;
        var game = GameManager.Instance!;
        foreach (var w in Use("Shed/Safe/Gold", () => game.CurrentTask == 1, "took the gold")) yield return w;

        // The pad in the yard.
        foreach (var w in WalkTo(-7.4f, 6.5f)) yield return w;
        foreach (var w in WalkTo(-3.5f, 6.5f)) yield return w;
        var pad = Find("Pad").GetComponent<TriggerEvents>()!;
        foreach (var w in WalkTo(0f, 6.5f)) yield return w;
        yield return Wait.ForSeconds(0.5f);
        if (!pad.activated) { Fail("the pad did not fire"); yield break; }
        Say("stepped on the pad");
        yield return Wait.ForSeconds(1.5f);

        // The bed and the chest.
        var hiding = World.FindComponent<HidingControls>()!;
        foreach (var w in WalkTo(4f, -0.9f)) yield return w;
        foreach (var w in WalkTo(10.4f, -0.9f)) yield return w;
        foreach (var w in Use("Bunkhouse/Bed", () => hiding.HiddenIn != null, "hid in the bed")) yield return w;
        yield return Wait.ForSeconds(1.5f);
        foreach (var w in Press(() => hiding.HiddenIn == null, "left the bed")) yield return w;
        yield return Wait.ForSeconds(1f);
        foreach (var w in WalkTo(9.4f, -0.5f)) yield return w;
        foreach (var w in Use("Bunkhouse/Chest", () => hiding.HiddenIn != null, "hid in the chest")) yield return w;
        yield return Wait.ForSeconds(1.5f);
        foreach (var w in Press(() => hiding.HiddenIn == null, "left the chest")) yield return w;
        yield return Wait.ForSeconds(1f);

        // The marker leads to the van.
        var marker = World.FindComponent<WayPoint>()!;
        foreach (var w in WalkTo(6f, 4f, run: true)) yield return w;
        foreach (var w in WalkTo(8f, 11.5f, run: true)) yield return w;
        foreach (var w in WalkTo(14.6f, 13f)) yield return w;
        yield return Wait.ForSeconds(0.5f);
        if (!marker.isHide) { Fail("the van was not reached"); yield break; }
        Say("reached the van");
        yield return Wait.ForSeconds(1.5f);
        Say("done");
        if (quitWhenDone) World.Quit(0);
    }

    private SceneObject Find(string path) => World.Find(path) ?? throw new InvalidOperationException($"World tour: no '{path}' in the scene.");

    private void Say(string what) => Log.Info($"World tour: {what} ({Time.Time:0.0} s).");

    private void Fail(string what)
    {
        _failed = true;
        Log.Error($"World tour: {what}.");
        if (quitWhenDone) World.Quit(1);
    }

    /// <summary>Aims the probe at an object, presses "Interact" once it rests there, and checks what should follow.</summary>
    private IEnumerable<Wait> Use(string path, Func<bool>? happened, string? what)
    {
        if (_failed) yield break;
        var target = Find(path);
        // A moment on target before pressing, as a person reads the prompt; the view may still settle meanwhile.
        for (int attempt = 0; attempt < 4 && !(_probe.Current == target && attempt > 0); attempt++)
        {
            foreach (var w in AimAt(target)) yield return w;
            yield return Wait.ForSeconds(0.6f);
        }
        if (_probe.Current != target) { Fail($"could not aim at {path}"); yield break; }
        foreach (var w in Press(happened, what)) yield return w;
    }

    private IEnumerable<Wait> Press(Func<bool>? happened, string? what)
    {
        if (_failed) yield break;
        _input.Press(InputBindings.Buttons.Interact);
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        yield return Wait.ForSeconds(0.35f);
        if (happened == null) yield break;
        if (!happened()) { Fail($"pressing did not get it done: {what}"); yield break; }
        Say(what!);
    }

    /// <summary>Turns the walking camera (and with it the player's reach) with the look input until the probe rests on the object.</summary>
    private IEnumerable<Wait> AimAt(SceneObject target)
    {
        var point = AimPoint(target);
        for (float t = 0; t < 4f; t += Time.UnscaledDeltaTime)
        {
            // The view turns the player's reach with it, degree for degree: steer the reach onto the object.
            var from = _probe.Transform.Position;
            var reach = _probe.GetComponent<ProbeAim>()?.Reach ?? _probe.Transform.Forward;
            var to = point - from;
            float wantYaw = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
            float wantPitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * MathUtil.Rad2Deg;
            float nowPitch = -MathF.Asin(Math.Clamp(reach.Y, -1f, 1f)) * MathUtil.Rad2Deg;
            float yaw = AngleBetween(MathF.Atan2(reach.X, reach.Z) * MathUtil.Rad2Deg, wantYaw), pitch = wantPitch - nowPitch;
            if (MathF.Abs(yaw) < 0.6f && MathF.Abs(pitch) < 0.6f && _probe.Current == target)
            {
                _input.Look = Vector2.Zero;
                yield return Wait.NextFrame;
                yield break;
            }
            _input.Look = new Vector2(Math.Clamp(yaw * 0.35f, -6f, 6f), -Math.Clamp(pitch * 0.35f, -6f, 6f));
            yield return Wait.NextFrame;
        }
        _input.Look = Vector2.Zero;
    }

    private static Vector3 AimPoint(SceneObject target)
    {
        var box = target.GetComponent<BoxCollider>();
        return box != null ? target.Transform.TransformPoint(box.center) : target.Transform.Position;
    }

    /// <summary>Steers the avatar to a point on the ground through the move input, keeping the camera behind it.</summary>
    private IEnumerable<Wait> WalkTo(float x, float z, bool run = false)
    {
        if (_failed) yield break;
        if (run) _input.Hold(InputBindings.Buttons.Run);
        for (float t = 0; t < 25f; t += Time.DeltaTime)
        {
            var p = _player.Transform.Position;
            var to = new Vector3(x - p.X, 0f, z - p.Z);
            if (to.Length() < 0.25f) break;
            float cameraYaw = _camera.Yaw;
            var local = Vector3.Transform(Vector3.Normalize(to), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -cameraYaw * MathUtil.Deg2Rad));
            float slow = MathF.Min(1f, to.Length() / 0.8f);
            _input.Move = new Vector2(local.X, local.Z) * MathF.Max(0.35f, slow);
            float wanted = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
            _input.Look = new Vector2(Math.Clamp(AngleBetween(cameraYaw, wanted) * 0.08f, -4f, 4f), (30f - _camera.pitch) * -0.1f);
            yield return Wait.NextFrame;
        }
        _input.Move = Vector2.Zero;
        _input.Look = Vector2.Zero;
        _input.Release(InputBindings.Buttons.Run);
        yield return Wait.ForSeconds(0.25f);
    }

    /// <summary>The blocks to use, in turn, to bring the board home: the shortest way, found breadth first.</summary>
    private static List<PuzzleBlock> SolveOrder(Puzzle puzzle)
    {
        var blocks = puzzle.blocks;
        int gapBlock = Array.IndexOf(blocks, puzzle.emptyPuzzle);
        var start = new int[9];
        for (int b = 0; b < blocks.Length; b++) start[blocks[b].ID] = b;
        string Key(int[] s) => string.Join(",", s);
        var goal = Key(Enumerable.Range(0, 9).ToArray());
        var previous = new Dictionary<string, (string From, int Block)> { [Key(start)] = ("", -1) };
        var queue = new Queue<int[]>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            var key = Key(s);
            if (key == goal) break;
            int gap = Array.IndexOf(s, gapBlock);
            foreach (int next in new[] { gap - 3, gap + 3, gap % 3 > 0 ? gap - 1 : -1, gap % 3 < 2 ? gap + 1 : -1 })
            {
                if (next < 0 || next > 8) continue;
                var moved = (int[])s.Clone();
                (moved[gap], moved[next]) = (moved[next], moved[gap]);
                var movedKey = Key(moved);
                if (previous.ContainsKey(movedKey)) continue;
                previous[movedKey] = (key, s[next]);
                queue.Enqueue(moved);
            }
        }
        var order = new List<PuzzleBlock>();
        for (var at = goal; previous.TryGetValue(at, out var step) && step.Block >= 0; at = step.From) order.Add(blocks[step.Block]);
        order.Reverse();
        return order;
    }

    private static float AngleBetween(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
