using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Ui;
using static System.FormattableString;

namespace Heist;

// The steps that move the player: walking, using things through the probe, hiding, and the car.
internal sealed partial class RouteRunner
{
    private const float WalkRadius = 0.5f;
    private const float DriveRadius = 2.5f;
    private const float StoppedSpeed = 0.4f;
    // Game seconds the probe must rest on a thing, the player still, before the press; and after a press, how
    // long a task item may still be there before the press is tried again. Game time, so a slow frame rate
    // waits as long as a fast one.
    private const float SteadySeconds = 0.05f, TakenWithin = 0.5f;

    // ---- On foot ----------------------------------------------------------------------------------------------

    /// <summary>Steers with the move stick towards the target, relative to the camera, and turns the view along.</summary>
    private Status Walk(AutoplayStep step, bool run)
    {
        var avatar = Avatar();
        if (avatar == null || !avatar.SceneObject.ActiveInHierarchy) return Fail("cannot walk: the player is not on foot");
        var to = Flat(step.target!.Transform.Position - avatar.Transform.Position);
        float distance = to.Length();
        if (distance <= (step.radius > 0f ? step.radius : WalkRadius)) return Status.Done;
        if (Stalled(distance, 0.3f)) return Fail(Invariant($"made no progress for {Seconds(_stallSeconds)}, {distance:0.0} m short: {WhatBlocks(avatar, to / distance, distance)}"));

        // The avatar walks relative to its camera's heading; the stick is that direction turned back by it. The
        // stick is read next frame, when the view has turned by the look still to come: the heading then.
        var view = avatar.cameraTransform?.SceneObject.GetComponent<AvatarCamera>();
        float heading = avatar.cameraTransform?.EulerAngles.Y ?? 0f, pitch = _viewPitch;
        if (view != null) (heading, pitch) = ViewToCome(view);
        var direction = to / distance;
        var stick = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -heading * MathUtil.Deg2Rad));
        float ease = distance < 1f ? MathF.Max(0.4f, distance) : 1f;
        _hands.Move(new Vector2(stick.X, stick.Z) * ease);
        // The view turns along and eases back to the pitch it had when the route began (using things tilts it).
        float dt = _world.Time.DeltaTime, share = Share(0.05f, dt);
        _hands.Look(new Vector2(Math.Clamp(DeltaAngle(heading, Yaw(direction)) * share, -180f * dt, 180f * dt),
            Math.Clamp((pitch - _viewPitch) * share, -60f * dt, 60f * dt)));
        if (run) _hands.Hold(InputBindings.Buttons.Run);
        else _hands.Release(InputBindings.Buttons.Run);
        return Status.Going;
    }

    /// <summary>
    /// Turns the view until the probe rests on the target, then presses "Interact" once; fails when the probe
    /// never gets there (too far, or something in front of it).
    /// </summary>
    private Status Use(SceneObject target, float seconds)
    {
        if (_phase == 1)
        {
            // A task item goes when it is taken: one still there half a second after the press is tried again. (The
            // press itself takes a frame to arrive, whatever its length.)
            if (++_frames < 2) return Status.Going;
            // A press the probe took onto something else at the last moment is made again, as a player would.
            var used = _probe != null && _probe.Uses != _usesAtPress ? _probe.LastUsed : null;
            if (used != null && used != target)
            {
                if (++_tries >= 3) return Fail(Invariant($"pressed Interact three times, the last time landing on {used.Path}"));
                PressAgain();
                return Status.Going;
            }
            if (target.GetComponent<Item>() == null || !target.ActiveInHierarchy) return Status.Done;
            if (Now - _steadySince < TakenWithin) return Status.Going;
            if (++_tries >= 3) return Fail("pressed Interact on it three times and it is still there");
            PressAgain();
        }
        // Looked up once a step while found: a search of the whole world each frame costs more than the step.
        if (_probe == null || !_probe.IsActiveAndEnabled) _probe = _world.FindComponent<Interact>();
        var probe = _probe;
        float limit = seconds > 0f ? seconds : DefaultUseLimit;
        if (Elapsed > limit) return Fail(probe == null ? "found no interaction probe (is the player driving or hidden?)" : WhyNotUsed(probe, target));
        if (probe == null) return Status.Going;

        // The view turns the player's reach with it, degree for degree: steer the reach's heading and pitch onto the
        // target (a usable thing near the reach draws the probe itself aside, so its own heading is no guide). The
        // reach is the one the view will give once it has turned by the look still to come, or the bot, seeing
        // its turns late, would turn past the target and back at a low frame rate.
        var to = AimPoint(target) - probe.Transform.Position;
        var reach = probe.GetComponent<ProbeAim>();
        var view = reach?.view;
        Vector3 facing;
        if (reach != null && view != null)
        {
            var (yaw, viewPitch) = ViewToCome(view);
            facing = reach.ReachFor(yaw, viewPitch);
        }
        else facing = reach?.Reach ?? probe.Transform.Forward;
        float pitchNow = -MathF.Asin(Math.Clamp(facing.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        float pitchWanted = -MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * MathUtil.Rad2Deg;
        // Look input: x adds to the heading, y takes from the pitch (a positive pitch looks down).
        float dt = _world.Time.DeltaTime;
        var look = new Vector2(DeltaAngle(Yaw(facing), Yaw(to)), pitchNow - pitchWanted) * Share(0.35f, dt);
        _hands.Look(Vector2.Clamp(look, new Vector2(-480f * dt), new Vector2(480f * dt)));
        _hands.Move(Vector2.Zero);
        // Pressed only once the player stands still and the probe has rested on it a moment, as a player waits for
        // the prompt: a press while still sliding can land on nothing.
        var body = Avatar()?.Body;
        bool still = body == null || Flat(body.Velocity).Length() < 0.1f;
        if (probe.Current != target || !still)
        {
            // Why this frame was not steady, for the error should the step give up.
            if (_frames > 0 || probe.Current == target) _unsteady = probe.Current == target ? Unsteady.Moving : Unsteady.ProbeLeft;
            if (probe.Current != target && probe.Current != null) _probeWentTo = probe.Current;
            _frames = 0;
            return Status.Going;
        }
        if (_frames++ == 0) _steadySince = Now;
        if (_frames < 2 || Now - _steadySince < SteadySeconds) return Status.Going;
        _hands.Look(Vector2.Zero);
        _hands.Press(InputBindings.Buttons.Interact);
        _usesAtPress = probe.Uses;
        _phase = 1;
        _frames = 0;
        _steadySince = Now;
        return Status.Going;
    }

    private enum Unsteady { Never, Moving, ProbeLeft }

    /// <summary>Why a Use gave up: what the probe rests on and what kept it from resting on the target.</summary>
    private string WhyNotUsed(Interact probe, SceneObject target)
    {
        var on = probe.Current;
        float speed = Flat(Avatar()?.Body?.Velocity ?? Vector3.Zero).Length();
        if (on == target || _unsteady != Unsteady.Never)
        {
            return _unsteady == Unsteady.ProbeLeft
                ? Invariant($"the probe came onto it but never rested there {SteadySeconds:0.00} s on end: it kept going to {_probeWentTo?.Path ?? "nothing"} (the view never settled)")
                : Invariant($"the probe rests on it, but the player never stood still (moving at {speed:0.00} m/s)");
        }
        var from = probe.Transform.Position;
        var aim = AimPoint(target) - from;
        float distance = aim.Length();
        string why;
        if (!target.ActiveInHierarchy) why = "it is switched off";
        else if (distance > probe.rayDistance) why = Invariant($"beyond the probe's {probe.rayDistance:0.0} m reach");
        else if (distance > 1e-3f && _world.GetSystem<Heist.Platform.Physics.PhysicsSystem>() is { } physics
            && physics.RayCast(from, aim, distance, probe.interactLayers, out var hit) && !IsPartOf(hit.SceneObject, target) && !IsPartOf(target, hit.SceneObject))
            why = Invariant($"{hit.SceneObject.Path} stands between them, {hit.Distance:0.0} m out");
        else
        {
            var reach = probe.GetComponent<ProbeAim>()?.Reach ?? probe.Transform.Forward;
            float off = distance > 1e-3f ? MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(reach), aim / distance), -1f, 1f)) * MathUtil.Rad2Deg : 0f;
            why = Invariant($"nothing stands between them, but the player's reach stays {off:0} degrees off it (the view cannot turn that way?)");
        }
        return Invariant($"never got the probe onto it: it rests on {on?.Path ?? "nothing"}, {distance:0.0} m away; {why}");
    }

    /// <summary>What keeps a walk from getting on: the nearest thing the player's body would run into along the way.</summary>
    private string WhatBlocks(AvatarController avatar, Vector3 way, float distance)
    {
        float speed = Flat(avatar.Body.Velocity).Length();
        // The body's lower and upper ends: a low wall, a table's edge, a door leaf or a lintel.
        var feet = avatar.Transform.Position;
        float low = avatar.stepOffset + avatar.radius, high = MathF.Max(low, avatar.height - avatar.radius);
        Span<Vector3> from = stackalloc[] { feet + Vector3.UnitY * low, feet + Vector3.UnitY * high };
        return InTheWay(from, avatar.radius * 0.9f, way, MathF.Min(distance, 1f), avatar.Body, out var hit)
            ? Invariant($"{hit.SceneObject.Path} is in the way, {hit.Distance:0.0} m ahead (the player moving at {speed:0.0} m/s)")
            : Invariant($"nothing stands in the straight way to it, yet the player moves at {speed:0.0} m/s (held, or sliding along something?)");
    }

    /// <summary>What keeps a drive from getting on: the nearest thing the car would run into the way it is driven.</summary>
    private string WhatBlocksCar(CarController car, bool backing)
    {
        var way = Flat(car.Transform.Forward) * (backing ? -1f : 1f);
        if (way.LengthSquared() < 1e-6f) return "the car stands on its end";
        way = Vector3.Normalize(way);
        // From the car's middle, at its left side, its centre line and its right side, clear of the road, out past
        // its bumper.
        var middle = car.Transform.Position + Vector3.UnitY * 0.1f;
        var side = Vector3.Normalize(Flat(car.Transform.Right)) * 0.6f;
        Span<Vector3> from = stackalloc[] { middle - side, middle, middle + side };
        string where = backing ? "behind" : "ahead";
        return InTheWay(from, 0.35f, way, car.wheelBase + 1f, car.Body, out var hit)
            ? Invariant($"{hit.SceneObject.Path} is in the way {where}, {hit.Distance:0.0} m from the car's middle")
            : Invariant($"nothing stands {where}, yet the car moves at {MathF.Abs(car.ForwardSpeed):0.0} m/s (off the ground, or circling?)");
    }

    /// <summary>The nearest solid thing spheres swept from these points along the way meet, passing through <paramref name="self"/>.</summary>
    private bool InTheWay(ReadOnlySpan<Vector3> from, float radius, Vector3 way, float reach, Heist.Platform.Physics.Rigidbody self,
        out Heist.Platform.Physics.RayHit nearest)
    {
        nearest = default;
        var physics = _world.GetSystem<Heist.Platform.Physics.PhysicsSystem>();
        if (physics == null) return false;
        bool found = false;
        foreach (var origin in from)
        {
            if (physics.SphereCast(origin, radius, way, reach, LayerMask.Everything, out var hit, Heist.Platform.Physics.QueryTriggers.Ignore, self)
                && (!found || hit.Distance < nearest.Distance))
            {
                nearest = hit;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Back to aiming for another press, with the step's time limit counted afresh.</summary>
    private void PressAgain()
    {
        _phase = 0;
        _frames = 0;
        _began = Now;
    }

    /// <summary>Uses the hiding place, then waits to be inside it.</summary>
    private Status Hide(AutoplayStep step)
    {
        if (_phase < 2)
        {
            var used = Use(step.target!, step.seconds);
            if (used != Status.Done) return used;
            _phase = 2;
            _began = Now;
        }
        if (_world.FindComponent<HidingControls>()?.HiddenIn != null) return Status.Done;
        return Elapsed > 1f ? Fail("used it but the player did not hide") : Status.Going;
    }

    /// <summary>Clicks the hiding place's leave control (or presses "Interact" when it has none), then waits to be out.</summary>
    private Status LeaveHiding()
    {
        var controls = _world.FindComponent<HidingControls>();
        if (_phase == 0)
        {
            // A second try (an ad cut the click short) may find the first one went through.
            if (controls?.HiddenIn == null) return _frames > 0 ? Status.Done : Fail("cannot leave: the player is not hidden");
            _frames++;
            // The leave control is clicked where it is drawn when a click there lands on it; else its key is pressed.
            var leave = controls.leaveControl;
            var rect = leave != null && leave.ActiveInHierarchy ? leave.GetComponent<UiRect>() : null;
            var hit = rect != null ? _world.GetSystem<UiSystem>()?.HitTest(Centre(rect)) : null;
            if (hit != null && IsPartOf(hit.SceneObject, leave!)) _hands.Click(Centre(rect!));
            else _hands.Press(InputBindings.Buttons.Interact);
            _phase = 1;
            _began = Now;
            return Status.Going;
        }
        if (_hands.Clicking) return Status.Going;
        if (controls?.HiddenIn == null) return Status.Done;
        return Elapsed > 1f ? Fail("pressed leave but the player is still hidden") : Status.Going;
    }

    // ---- The car ----------------------------------------------------------------------------------------------

    /// <summary>Once the car is offered, presses "EnterCar" (F, or the pad's Y) and waits to be at the wheel.</summary>
    private Status EnterCar(AutoplayStep step)
    {
        var ui = UiManager.Instance;
        if (ui == null) return Fail("found no in-game screen");
        if (Shown(ui.CarUi)) return Status.Done;
        if (_phase == 0)
        {
            float limit = step.seconds > 0f ? step.seconds : DefaultUseLimit;
            if (!Shown(ui.EnterCarBtn)) return Elapsed > limit ? Fail($"was never offered a car in {Seconds(limit)} (not at a car's door?)") : Status.Going;
            _hands.Press(InputBindings.Buttons.EnterCar);
            _phase = 1;
            _began = Now;
            return Status.Going;
        }
        return Elapsed > 1f ? Fail("pressed EnterCar but is not at the wheel") : Status.Going;
    }

    /// <summary>Throttle and steering towards the target; at it, brakes to a stop.</summary>
    private Status Drive(AutoplayStep step)
    {
        var car = Driven(out var why);
        if (car == null) return Fail(why);
        var to = Flat(step.target!.Transform.Position - car.Transform.Position);
        float distance = to.Length();
        if (_phase == 1 || distance <= (step.radius > 0f ? step.radius : DriveRadius))
        {
            _phase = 1;
            _hands.Move(Vector2.Zero);
            _hands.Hold(InputBindings.Buttons.Brake);
            return MathF.Abs(car.ForwardSpeed) < StoppedSpeed ? Status.Done : Status.Going;
        }
        if (Stalled(distance, 0.5f)) return Fail(Invariant($"made no progress for {Seconds(_stallSeconds)}, {distance:0.0} m short: {WhatBlocksCar(car, _phase == 2)}"));

        var forward = Vector3.Normalize(Flat(car.Transform.Forward));
        float turn = DeltaAngle(Yaw(forward), Yaw(to));
        float steer = Math.Clamp(turn / 30f, -1f, 1f);
        // A target inside the circle the car turns on at full lock cannot be reached going forwards: back up with
        // the wheels the other way, which swings the nose towards it, until it is well outside (a three-point turn).
        float circle = car.wheelBase / MathF.Tan(MathF.Max(1f, car.steerAngle) * MathUtil.Deg2Rad);
        var centre = Flat(car.Transform.Position) + new Vector3(forward.Z, 0f, -forward.X) * (circle * MathF.Sign(turn));
        float fromCentre = Vector3.Distance(centre, Flat(step.target.Transform.Position));
        if (_phase == 0 && fromCentre < circle * 1.1f) _phase = 2;
        else if (_phase == 2 && (fromCentre > circle * 1.4f || MathF.Abs(turn) < 20f)) _phase = 0;
        if (_phase == 2)
        {
            _hands.Move(new Vector2(-MathF.Sign(turn), -0.6f));
            _hands.Release(InputBindings.Buttons.Brake);
            return Status.Going;
        }
        // The stick's forward share is the speed asked for, a share of the top speed: slower near the target and in tight turns.
        float wanted = Math.Clamp(distance * 0.7f, 3f, car.maxSpeed * 0.8f);
        if (MathF.Abs(turn) > 60f) wanted = MathF.Min(wanted, 4f);
        float throttle = Math.Clamp(wanted / MathF.Max(1f, car.maxSpeed), 0.15f, 1f);
        _hands.Move(new Vector2(steer, throttle));
        _hands.Release(InputBindings.Buttons.Brake);
        return Status.Going;
    }

    /// <summary>Brakes to a stop, then presses "EnterCar" to get out, and waits to be on foot.</summary>
    private Status LeaveCar()
    {
        var ui = UiManager.Instance;
        if (_phase == 0)
        {
            var car = Driven(out var why);
            if (car == null) return Fail(why);
            _hands.Move(Vector2.Zero);
            _hands.Hold(InputBindings.Buttons.Brake);
            if (MathF.Abs(car.ForwardSpeed) >= StoppedSpeed) return Elapsed > 5f ? Fail("could not stop the car") : Status.Going;
            _hands.Release(InputBindings.Buttons.Brake);
            _hands.Press(InputBindings.Buttons.EnterCar);
            _phase = 1;
            _began = Now;
            return Status.Going;
        }
        var avatar = Avatar();
        if (ui != null && !Shown(ui.CarUi) && avatar != null && avatar.SceneObject.ActiveInHierarchy) return Status.Done;
        return Elapsed > 1f ? Fail("pressed EnterCar but is still in the car (no room to get out?)") : Status.Going;
    }

    private CarController? Driven(out string why)
    {
        var ui = UiManager.Instance;
        var car = ui?.CurrentCar;
        why = "cannot drive: the player is not in a car";
        return ui != null && car != null && Shown(ui.CarUi) ? car : null;
    }

    // ---- Reading the world ------------------------------------------------------------------------------------

    private AvatarController? Avatar() =>
        GameManager.Instance?.Player?.GetComponent<AvatarController>() ?? _world.FindWithTag("Player")?.GetComponent<AvatarController>();

    /// <summary>Where the probe should rest on a thing: the middle of its collider, or its origin.</summary>
    private static Vector3 AimPoint(SceneObject target)
    {
        var collider = target.GetComponent<Heist.Platform.Physics.Collider>();
        return collider != null ? target.Transform.TransformPoint(collider.center) : target.Transform.Position;
    }

    /// <summary>The walking camera's heading and pitch once it has turned by the look the bot gave last frame.</summary>
    private (float Yaw, float Pitch) ViewToCome(AvatarCamera view)
    {
        var turning = _hands.Turning * view.lookSensitivity;
        return (view.Yaw + turning.X, Math.Clamp(view.pitch - turning.Y, view.minPitch, view.maxPitch));
    }

    /// <summary>
    /// The share of what is left that the view turns in a frame of <paramref name="dt"/> game seconds, as a hand
    /// on the mouse turns it, the same in game time at any frame rate: <paramref name="perSixtieth"/> of it in a
    /// sixtieth of a second. (The look is in degrees a frame, so a fixed share a frame would turn a slow frame
    /// rate's view slower.)
    /// </summary>
    private static float Share(float perSixtieth, float dt) => 1f - MathF.Pow(1f - perSixtieth, dt * 60f);

    private static bool Shown(SceneObject? obj) => obj != null && obj.ActiveInHierarchy;

    private static bool IsPartOf(SceneObject obj, SceneObject whole)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject == whole) return true;
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Heading of a direction in degrees, as the cameras count it (0 along +z, 90 along +x).</summary>
    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg;

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
