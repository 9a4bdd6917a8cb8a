/*
 * Loads the sandbox scene into a headless game and checks how its parts behave together: the
 * scripted tour, the door, the car, the pause screen and the minimap. The tests follow one
 * pattern: load the scene, step some frames, feed keys, pointer or injected movement, step again,
 * then read the world, the drawn frame and the recorded sounds. Input takes effect only when the
 * game is stepped, so the helpers at the end pair a change of a key or the pointer with the frames
 * that let the scene notice it. Teleport replaces walking where only the place matters.
 */
using System.Numerics;
using Heist.Platform.Audio;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Hosting;
using Heist.Platform.Input;
using Heist.Platform.Packages;
using Heist.Platform.Ui;
using Heist.Sandbox;

namespace Heist.Tests.Sandbox;

/// <summary>The physics sandbox scene, played through by its scripted tour as --autoplay does.</summary>
public class SandboxSceneTests
{
    /// <summary>
    /// Runs the whole tour in one go and judges it by what it leaves behind: the log lines, the
    /// exit code and where the objects came to rest. A tour that gets stuck shows up as a missing
    /// quit request after the 90 seconds.
    /// </summary>
    [Fact]
    public void The_tour_drops_the_crate_drives_the_car_to_the_wall_and_is_seen_by_the_camera()
    {
        using var game = HeadlessGame.Create(SandboxGame.Definition);
        AutoplayPilot.Launch(game.World); // as --autoplay does
        Assert.True(game.World.LoadNow(BuildList.IndexOf("Sandbox.json")));
        var crate = game.World.Find("Room/Hanging Crate")!;
        var car = game.World.Find("Street/Car")!;
        // Position is a value, so this keeps the starting point while the car itself moves on
        // during the run.
        var carStart = car.Transform.Position;
        game.RunSeconds(90f);

        Assert.True(game.World.QuitRequested, "the tour ends by itself");
        Assert.Equal(0, game.World.ExitCode);
        var info = game.Log.InfoLines.ToList();
        // Single, not Contains: the plate has to report exactly once in the whole tour, so a
        // trigger that fires again on a later contact fails here.
        Assert.Single(info, l => l.Contains("pressure plate"));
        Assert.Contains(info, l => l.Contains("driving Car"));
        Assert.Contains(info, l => l.Contains("left Car"));
        Assert.Contains(info, l => l == "Security camera: the player came into view.");
        Assert.Empty(game.Log.ErrorLines);

        Assert.True(game.World.Find("Room/Door")!.GetComponent<ShowcaseDoor>()!.IsOpen, "the tour opened the door");
        Assert.Equal(4, game.World.FindComponent<SandboxObjectives>()!.DoneCount);
        // The height shows that the crate has left its hanging place and come to rest, neither
        // sunk into the ground nor still in the air.
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
        // The two bounds work together: more than 25 units along z proves a real drive, and
        // staying below 29.5 proves that the wall held.
        Assert.True(car.Transform.Position.Z - carStart.Z > 25f, $"car at {car.Transform.Position}");
        Assert.True(car.Transform.Position.Z < 29.5f, "the end wall stopped it");
        var player = game.World.Find("Player")!;
        Assert.True(player.ActiveInHierarchy);
        Assert.True(player.Transform.Position.X < -2f, "back indoors");
        Assert.False(game.World.FindComponent<SecurityCameraDetection>()!.Sees);
    }

    /// <summary>
    /// The side the player stands on picks the clip: from indoors the door plays DoorOpenOut and
    /// DoorCloseOut, from the street DoorOpen. The sounds carry the same two names whichever way it
    /// swings.
    /// </summary>
    [Fact]
    public void E_at_the_door_swings_it_away_from_the_player_with_its_sound_there_and_E_again_closes_it()
    {
        using var g = GameWorld.Sandbox();
        Assert.True(g.World.LoadNow(BuildList.IndexOf("Sandbox.json")));
        g.Game.Step(2);
        var doorObject = g.World.Find("Room/Door")!;
        var door = doorObject.GetComponent<Animation>()!;
        var button = g.World.Find("HUD/Controls/Interact")!.GetComponent<Image>()!;

        // Out of reach a press does nothing.
        Tap(g.Game, Key.E);
        Assert.False(door.IsPlaying);
        Assert.False(button.Enabled);

        // Indoors is the lower x side of the door, so -3.3 is inside, and -0.4 further down is the
        // street side at the same z.
        Teleport(g.World, new Vector3(-3.3f, 0.2f, 1.2f));
        // The prompt and the button depend on the player's place, so frames must run after the
        // teleport before either can be read.
        g.Game.RunSeconds(1f);
        Assert.True(button.Enabled);
        Assert.Contains("Press E to open the door", g.Game.Drawn!.TextStrings());
        Tap(g.Game, Key.E);
        Assert.True(door.IsPlayingClip("DoorOpenOut"), "from inside it opens outwards");
        // Single also proves that the earlier press out of reach made no sound, since it would
        // have left a second Play command.
        var open = Assert.Single(g.Audio.Commands, c => c.What == AudioCommand.Kind.Play);
        Assert.Equal("DoorOpen", open.ClipName);
        // Heard at the door: from the camera behind the player it is some metres off, and to the right.
        var (gain, pan) = g.World.GetSystem<AudioSystem>()!.Place(doorObject.Transform.Position, AudioSystem.DefaultMinDistance, AudioSystem.DefaultMaxDistance);
        Assert.Equal(gain, open.Gain, 0.02f);
        Assert.Equal(pan, open.Pan, 0.02f);
        // Guards the comparison above from passing with a sound in the middle: the pan has to be
        // clearly to the right, but not fully.
        Assert.InRange(pan, 0.1f, 0.7f);

        // Long enough for the clip to finish. The prompt turns to closing only after the door has
        // opened, and the next press is made with the door at rest.
        g.Game.RunSeconds(1.2f);
        Assert.False(door.IsPlaying);
        Assert.Contains("Press E to close the door", g.Game.Drawn!.TextStrings());
        Tap(g.Game, Key.E);
        Assert.True(door.IsPlayingClip("DoorCloseOut"));
        g.Game.RunSeconds(1.2f);

        Teleport(g.World, new Vector3(-0.4f, 0.2f, 1.2f));
        g.Game.RunSeconds(0.5f);
        Tap(g.Game, Key.E);
        Assert.True(door.IsPlayingClip("DoorOpen"), "from the street it opens inwards");
        // Sounds in the order played: opened from inside, closed, then opened from the street. The
        // outward clips do not appear here because this list holds sound names.
        Assert.Equal(new[] { "DoorOpen", "DoorClose", "DoorOpen" }, g.Played);
        Assert.Empty(g.Game.Log.ErrorLines);
    }

    /// <summary>
    /// Getting in and out switches several things at once: the player object, the car's controls,
    /// the minimap's target and the camera in charge. The test checks them after each press of F,
    /// because one left behind would give a player who steers one thing and sees another.
    /// </summary>
    [Fact]
    public void F_by_the_car_hands_the_view_controls_and_minimap_to_the_car_and_F_again_back_to_the_player()
    {
        using var g = GameWorld.Sandbox();
        Assert.True(g.World.LoadNow(BuildList.IndexOf("Sandbox.json")));
        g.Game.Step(2);
        var world = g.World;
        var brain = world.FindComponent<CameraBrain>()!;
        var car = world.Find("Street/Car")!;
        var player = world.Find("Player")!;
        var carUi = world.Find("HUD/Controls/CarUi")!;
        var miniMap = world.Find("HUD/MiniMap")!.GetComponent<MiniMap>()!;
        var enter = world.Find("HUD/Controls/EnterCar")!.GetComponent<Image>()!;
        Assert.Equal("PlayerCamera", brain.ActiveSource!.Name);

        // F far from the car does nothing; walking into its volume offers it.
        Tap(g.Game, Key.F);
        Assert.True(player.ActiveSelf);
        Assert.False(enter.Enabled);
        Teleport(world, new Vector3(4.6f, 0.2f, -6f));
        // The teleport only sets a position; the car's volume has to notice the player during the
        // following frames before it offers the car.
        g.Game.Step(3);
        Assert.True(enter.Enabled);
        Tap(g.Game, Key.F);
        Assert.False(player.ActiveSelf);
        Assert.True(carUi.ActiveSelf);
        Assert.False(enter.Enabled);
        Assert.Same(car.Transform, miniMap.target);
        // The view moves over by a blend, so the camera's name and the end of the blend are
        // checked after a second, not right after the press.
        g.Game.RunSeconds(1f);
        Assert.Equal("CarCamera", brain.ActiveSource!.Name);
        Assert.False(brain.IsBlending);

        // W drives it up the street, followed by the car camera.
        var start = car.Transform.Position;
        g.Game.Devices!.SetKey(Key.W, true);
        g.Game.RunSeconds(1.5f);
        g.Game.Devices.SetKey(Key.W, false);
        Assert.True(car.Transform.Position.Z - start.Z > 4f, $"car at {car.Transform.Position}");
        var view = world.Find("Main Camera")!.Transform.Position;
        Assert.True(view.Z < car.Transform.Position.Z && view.Y > car.Transform.Position.Y, "the view is behind and above the car");

        // Parked by a wall on its left, the player gets out on the right, and the walking camera has the view again.
        g.Game.Devices.SetKey(Key.Space, true);
        g.Game.RunSeconds(1.5f);
        g.Game.Devices.SetKey(Key.Space, false);
        var at = car.Transform.Position;
        var wall = world.CreateObject("Wall");
        // Right times -2 puts the wall's centre two units to the car's left. At 0.4 thick its near
        // face is about 1.8 from the car's middle, and its 8 units of length run along z, the way
        // the street goes.
        wall.Transform.Position = at - car.Transform.Right * 2f + Vector3.UnitY;
        wall.AddComponent<Platform.Physics.BoxCollider>().size = new Vector3(0.4f, 2f, 8f);
        // A frame for the new collider to take its place in the world before the exit looks for
        // free room.
        g.Game.Step();
        Tap(g.Game, Key.F);
        Assert.True(player.ActiveSelf);
        Assert.False(carUi.ActiveSelf);
        // The dot product measures how far the player stands along the car's right: 2 units to the
        // right gives 2, the same distance to the left gives -2, so the sign tells the side.
        Assert.True(Vector3.Dot(player.Transform.Position - at, car.Transform.Right) > 1.5f, "out on the right");
        Assert.Same(player.Transform, miniMap.target);
        g.Game.RunSeconds(1f);
        Assert.Equal("PlayerCamera", brain.ActiveSource!.Name);

        // The move keys walk the player now; the car stays parked.
        var parked = car.Transform.Position;
        g.Game.Devices.SetKey(Key.D, true);
        g.Game.RunSeconds(0.5f);
        g.Game.Devices.SetKey(Key.D, false);
        // A small distance rather than equality, as a parked body may still settle a little.
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.05f);
        Assert.Empty(g.Game.Log.ErrorLines);
    }

    [Fact]
    public void Paused_the_controls_dim_and_cannot_be_pressed_and_the_panel_resumes_or_quits_to_the_desktop()
    {
        using var g = GameWorld.Sandbox();
        Assert.True(g.World.LoadNow(BuildList.IndexOf("Sandbox.json")));
        g.Game.Step(2);
        var controls = g.World.Find("HUD/Controls")!.GetComponent<CanvasGroup>()!;
        var panel = g.World.Find("PauseScreen/Paused")!;
        // The alpha before the pause, kept so that resuming can be checked against the real
        // starting value and not a fixed number.
        float shown = controls.alpha;

        Tap(g.Game, Key.Escape);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, g.World.Time.TimeScale);
        Assert.True(controls.alpha < 0.5f && !controls.interactable, "the joystick and the car and pause buttons are dimmed and dead");
        // A press on the joystick under the panel, dragged to its edge, moves nothing.
        var stick = Centre(g.World, "HUD/Controls/Joystick");
        // Frames are still stepped and input still read with the time scale at zero, so a live
        // joystick would answer this drag. Press and drag are separate steps because a stick
        // measures its pull from where it was pressed.
        g.Game.Devices!.SetPointer(0, stick, down: true);
        g.Game.Step(3);
        g.Game.Devices.SetPointer(0, stick + new Vector2(120f, 0f), down: true);
        g.Game.Step(3);
        Assert.Equal(Vector2.Zero, g.World.Input().Move);
        // Lets go before the Resume click, which uses the same pointer 0 and needs a fresh press.
        g.Game.Devices.SetPointer(0, stick, down: false);
        g.Game.Step();

        Click(g.Game, "PauseScreen/Paused/Box/Resume");
        Assert.False(panel.ActiveSelf);
        Assert.Equal((1f, shown, true), (g.World.Time.TimeScale, controls.alpha, controls.interactable));

        // P pauses as Escape does, which brings the panel back for its other button.
        Tap(g.Game, Key.P);
        Click(g.Game, "PauseScreen/Paused/Box/Quit");
        Assert.True(g.World.QuitRequested);
    }

    /// <summary>
    /// Compares the arrow with the path actually walked, not with the input, so the camera's own
    /// heading does not have to be known.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]   // the way the camera looks
    [InlineData(1f, 1f)]   // ahead and to the right
    [InlineData(-1f, 0f)]  // to the left
    [InlineData(-0.5f, -1f)] // back towards the camera, a little left
    public void The_minimap_arrow_points_the_way_the_player_walks(float right, float ahead)
    {
        using var g = GameWorld.Sandbox();
        Assert.True(g.World.LoadNow(BuildList.IndexOf("Sandbox.json")));
        var player = g.World.Find("Player")!.Transform;
        var input = g.World.GetSystem<InputSystem>()!.Injected;
        input.Move = new Vector2(right, ahead);
        // The first 30 frames let the player turn and get up to speed; only the 20 after them are
        // measured, so the turn does not bend the measured direction.
        g.Game.Step(30);
        var from = player.Position;
        g.Game.Step(20);
        var walked = player.Position - from;
        // The map has north (+z) up and east (+x) to the right; the arrow is drawn turned clockwise by -Rotation.
        float heading = MathF.Atan2(walked.X, walked.Z) * MathUtil.Rad2Deg;
        var arrow = Assert.Single(g.Game.Drawn!.Quads, q => q.Texture == MiniMap.ArrowTexture && q.Color.B > 0.9f && q.Color.R > 0.9f);
        // Wraps the difference into -180 to 180, so that angles on either side of south compare as
        // close. With the arrow at -179 and the heading at 179 the difference is -358; adding 540
        // gives 182, and taking off 180 leaves 2. The 540 keeps the second remainder positive, as
        // % keeps the sign of its left side.
        float off = ((-arrow.Rotation - heading) % 360f + 540f) % 360f - 180f;
        Assert.InRange(off, -5f, 5f);
    }

    /// <summary>Presses the interface object at its centre with the mouse, held for a tenth of a second.</summary>
    private static void Click(HeadlessGame game, string path)
    {
        // Taken once, so press and release land on the same point even if the layout changes in
        // between. The last step lets the interface see the release, which may be what counts as
        // the click.
        var at = Centre(game.World, path);
        game.Devices!.SetPointer(0, at, down: true);
        game.Step(6);
        game.Devices.SetPointer(0, at, down: false);
        game.Step();
    }

    /// <summary>
    /// Works from the rectangle's lower corner plus half its size, so the pivot does not matter: a
    /// corner of (-50, -20) and a size of (100, 40) give (0, 0), which the transform then carries
    /// to the pointer's coordinates.
    /// </summary>
    private static Vector2 Centre(World world, string path)
    {
        var rect = world.Find(path)!.GetComponent<UiRect>()!;
        var at = rect.Transform.TransformPoint(new Vector3(rect.LocalMin + rect.Size * 0.5f, 0f));
        return new Vector2(at.X, at.Y);
    }

    /// <summary>
    /// One frame down and one frame up. The second frame matters: without it a following Tap of the
    /// same key would look like one long press.
    /// </summary>
    private static void Tap(HeadlessGame game, Key key)
    {
        game.Devices!.SetKey(key, true);
        game.Step();
        game.Devices.SetKey(key, false);
        game.Step();
    }

    /// <summary>Puts the avatar somewhere at once, facing north, with its camera swung round behind it.</summary>
    private static void Teleport(World world, Vector3 at)
    {
        var player = world.Find("Player")!;
        player.Transform.Position = at;
        player.Transform.Rotation = Quaternion.Identity;
        // Comes last, because the camera is placed from the position and rotation just set.
        world.FindComponent<AvatarCamera>()!.SnapBehindTarget();
    }
}
