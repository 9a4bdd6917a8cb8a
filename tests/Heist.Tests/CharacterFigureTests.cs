/*
 * Checks how a character figure's limbs follow its movement, by stepping a small scene and reading
 * joint rotations and foot heights. Start loads the scene and lets it settle, Rig gathers the
 * joints of one figure, and Watch samples a joint over time. The player's figure is driven by keys
 * through its avatar. The fence figure has no avatar, so its test moves the object itself.
 */
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Input;

namespace Heist.Tests;

/// <summary>The player's figure on a walking avatar, moved by the move keys as a player moves it.</summary>
public class CharacterFigureTests
{
    /// <summary>
    /// The ground box is 1 m high and centred at -0.5, so its top lies at height 0 and a sole's
    /// world height is also its height above the ground.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "name": "Ground", "position": [0, -0.5, 0], "scale": [60, 1, 60], "components": [ {"type": "BoxCollider"} ] },
      { "name": "Player", "tag": "Player", "components": [ {"type": "AvatarController"} ],
        "children": [ { "name": "Figure", "template": "BurglarFigure" } ] },
      { "name": "Fence", "template": "FenceFigure", "position": [10, 0, 0] }
    ] }
    """;

    private sealed class Rig
    {
        /// <summary>
        /// The root path picks the figure, and the player's is the default. The joint names below
        /// it must match the figure template, or the lookups fail here.
        /// </summary>
        public Rig(GameWorld g, string root = "Player/Figure")
        {
            Figure = g.World.Find(root)!.GetComponent<CharacterFigure>()!;
            Pelvis = g.World.Find(root + "/Pelvis")!.Transform;
            Hip = g.World.Find(root + "/Pelvis/LeftHip")!.Transform;
            Shoulder = g.World.Find(root + "/Pelvis/Spine/LeftShoulder")!.Transform;
            Feet = new[] { "Left", "Right" }.Select(s => g.World.Find($"{root}/Pelvis/{s}Hip/{s}Knee/{s}Ankle/Foot")!.Transform).ToArray();
        }

        public CharacterFigure Figure { get; }
        public Transform Pelvis { get; }
        public Transform Hip { get; }
        public Transform Shoulder { get; }
        public Transform[] Feet { get; }

        /// <summary>Height above the ground of the lower foot's sole (the foot box is 8 cm high).</summary>
        public float LowerSole => Feet.Min(f => f.Position.Y) - 0.04f;
    }

    /// <summary>
    /// The half second lets the avatar and figure settle before a test takes its first measurement.
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static (GameWorld, Rig) Start()
    {
        var g = new GameWorld();
        g.LoadText(Scene);
        g.Game.RunSeconds(0.5f);
        return (g, new Rig(g));
    }

    /// <summary>How far forward and back a limb swings over some seconds (degrees), and the highest the lower sole got.</summary>
    private static (float Swing, float HighestLowerSole) Watch(GameWorld g, Rig rig, Transform joint, float seconds)
    {
        // The extremes start at the opposite ends of the float range, so the first sample replaces
        // them all.
        float min = float.MaxValue, max = float.MinValue, sole = float.MinValue;
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            g.Game.Step();
            // Turns the limb's rest direction, straight down, by the joint's rotation and reads
            // its angle in the forward plane. A limb raised 30 degrees forward gives (0, -0.87,
            // 0.5), and Atan2(0.5, 0.87) is 30; one swung back comes out negative.
            var down = Vector3.Transform(-Vector3.UnitY, joint.LocalRotation);
            float pitch = MathF.Atan2(down.Z, -down.Y) * MathUtil.Rad2Deg;
            min = MathF.Min(min, pitch);
            max = MathF.Max(max, pitch);
            // Keeps the worst moment of the lower foot, so a result near 0 means that one foot was
            // down at every step.
            sole = MathF.Max(sole, rig.LowerSole);
        }
        return (max - min, sole);
    }

    /// <summary>
    /// The angle between two rotations in degrees. A quaternion and its negative are the same
    /// rotation, hence the absolute value, and the clamp keeps rounding above 1 from making Acos
    /// return NaN. A dot product of 0.866 gives 2 x 30 = 60 degrees.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(false, false, 0f, 0f, 0f)]
    [InlineData(true, false, 2.2f, 40f, 60f)]   // a walking stride swings each leg through about 50 degrees
    [InlineData(true, true, 5.5f, 65f, 85f)]
    public void Limbs_follow_the_avatars_pace_and_the_feet_stay_on_the_ground(bool move, bool run, float speed, float minSwing, float maxSwing)
    {
        var (g, rig) = Start();
        using var _ = g;
        g.Game.Devices!.SetKey(Key.W, move);
        g.Game.Devices.SetKey(Key.LeftShift, run);
        g.Game.RunSeconds(0.5f); // up to speed
        var (legSwing, sole) = Watch(g, rig, rig.Hip, 1.5f);
        var (armSwing, _) = Watch(g, rig, rig.Shoulder, 1f);

        // The third argument is a tolerance, so a walk passes between 2.05 and 2.35.
        Assert.Equal(speed, rig.Figure.Speed, 0.15f);
        Assert.InRange(legSwing, minSwing, maxSwing);
        // A standing figure must hold its arms exactly still, so this has no tolerance.
        if (!move) Assert.Equal(0f, armSwing);
        else Assert.InRange(armSwing, 30f, 80f);
        // Walking or standing, one foot is always down; a run may leave the ground a little between strides.
        Assert.InRange(sole, -0.02f, run ? 0.08f : 0.02f);
    }

    [Fact]
    public void Crouch_folds_the_legs_under_a_lowered_body_and_stand_up_brings_it_back()
    {
        var (g, rig) = Start();
        using var _ = g;
        float standing = rig.Pelvis.Position.Y;

        rig.Figure.Crouch();
        g.Game.RunSeconds(0.5f);
        Assert.True(rig.Figure.IsCrouching);
        Assert.InRange(standing - rig.Pelvis.Position.Y, 0.3f, 0.5f);
        // The pelvis drops by 0.3 to 0.5 while the soles stay level with the ground, so the legs
        // must fold and not sink.
        Assert.InRange(rig.LowerSole, -0.03f, 0.03f);
        Assert.True(Angle(Quaternion.Identity, rig.Hip.LocalRotation) > 60f, "the thighs come up");

        rig.Figure.StandUp();
        g.Game.RunSeconds(0.5f);
        Assert.False(rig.Figure.IsCrouching);
        Assert.Equal(standing, rig.Pelvis.Position.Y, 0.015f);
        Assert.True(Angle(Quaternion.Identity, rig.Hip.LocalRotation) < 0.5f);
    }

    [Fact]
    public void A_figure_with_no_avatar_walks_when_its_object_moves_and_a_jump_in_place_is_not_a_step()
    {
        var (g, _) = Start();
        using var __ = g;
        var rig = new Rig(g, "Fence");
        var fence = rig.Figure.Transform;

        float swing = 0f;
        for (int i = 0; i < 60; i++)
        {
            // 1.5 / 60 moves the object 2.5 cm a step, which is the 1.5 m/s expected of Speed
            // below.
            fence.Position += new Vector3(0f, 0f, 1.5f / 60f);
            g.Game.Step();
            swing = MathF.Max(swing, Angle(Quaternion.Identity, rig.Hip.LocalRotation));
        }
        Assert.Equal(1.5f, rig.Figure.Speed, 0.1f);
        Assert.True(swing > 15f, $"legs swung {swing} degrees");

        // Taken as movement, 20 m in one step would be 1200 m/s. The speed must instead fall below
        // the walking 1.5 at once and fade to rest within the next second.
        fence.Position += new Vector3(20f, 0f, 0f); // placed somewhere else by a cut
        g.Game.Step();
        Assert.True(rig.Figure.Speed < 1.5f);
        g.Game.RunSeconds(1f);
        Assert.True(rig.Figure.Speed < 0.01f);
        Assert.True(Angle(Quaternion.Identity, rig.Hip.LocalRotation) < 0.5f, "back at rest");
    }
}
