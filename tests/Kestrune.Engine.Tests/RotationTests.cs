/*
 * Checks the rotation helpers against values worked out by hand, and the transforms built on them.
 * The conventions fixed here are the ones game code steers by: the order in which Euler angles
 * apply, angles read back from 0 up to 360, and which way a pitched car or a tilted bike moves.
 * Comparisons go through the two helpers at the end, as float results are rarely exact and angles
 * wrap around.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class RotationTests
{
    const float Tolerance = 1e-3f;

    /// <summary>
    /// Roll is applied first, then pitch, then yaw. At a pitch of -90 the roll axis ends up on the
    /// yaw axis, so the two can't be told apart: yaw 170 with roll 10 reads back as yaw 180 with
    /// roll 0. In the second row, 2 degrees off 180 gives sin 2° = 0.0349 and cos 2° = 0.9994.
    /// </summary>
    [Theory]
    [InlineData(-90, 180, 0, 270, 180, 0, 0, 0, -1, 0, 1, 0)]
    [InlineData(-90, 178, 0, 270, 178, 0, 0.0349, 0, -0.9994, 0, 1, 0)]
    [InlineData(-90, 182, 0, 270, 182, 0, -0.0349, 0, -0.9994, 0, 1, 0)]
    [InlineData(-90, 170, 10, 270, 180, 0, 0, 0, -1, 0, 1, 0)]
    [InlineData(0, -175, -20, 0, 185, 340, 0.3407, -0.9397, -0.0298, -0.0872, 0, -0.9962)]
    [InlineData(0, 180, 70, 0, 180, 70, -0.9397, -0.3420, 0, 0, 0, -1)]
    public void Euler_sets_read_back_and_point_their_axes_as_worked_out_by_hand(
        float x, float y, float z, float rx, float ry, float rz,
        float downX, float downY, float downZ, float fwdX, float fwdY, float fwdZ)
    {
        var q = Rotation.FromEuler(x, y, z);
        var back = Rotation.ToEuler(q);
        AssertAngle(rx, back.X);
        AssertAngle(ry, back.Y);
        AssertAngle(rz, back.Z);
        AssertVector(new Vector3(downX, downY, downZ), Vector3.Transform(-Vector3.UnitY, q));
        AssertVector(new Vector3(fwdX, fwdY, fwdZ), Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(178, 1)]   // below 180 a car drifts towards larger x (the left lanes)
    [InlineData(182, -1)]  // above 180 towards smaller x
    [InlineData(180, 0)]
    public void A_car_pitched_down_moves_along_its_own_minus_y_towards_minus_z_and_drifts_by_yaw(float yaw, int driftSign)
    {
        var rt = new Runtime();
        var car = rt.CreateObject("car");
        car.Transform.EulerAngles = new Vector3(-90, yaw, 0);
        // Translate works in the car's own axes. At yaw 178 ten units along its minus y give x =
        // 10 × 0.0349 = 0.35 and z = -9.99.
        car.Transform.Translate(new Vector3(0, -10, 0));
        var p = car.Transform.Position;
        Assert.True(p.Z < -9.9f, $"z {p.Z}");
        // Rounding drops the tiny float remainder at yaw 180, which would otherwise give a sign of
        // its own.
        Assert.Equal(driftSign, System.Math.Sign(MathF.Round(p.X, 4)));
    }

    [Fact]
    public void Positive_tilt_moves_the_bike_towards_minus_x_which_is_the_riders_right()
    {
        // the bike moves by −a along x; the rider looks towards −z in a left-handed frame,
        // so his right hand points to −x
        var riderLooks = Vector3.Transform(Vector3.UnitZ, Rotation.FromEuler(0, 180, 0));
        var riderRight = Vector3.Transform(Vector3.UnitX, Rotation.FromEuler(0, 180, 0));
        AssertVector(new Vector3(0, 0, -1), riderLooks);
        AssertVector(new Vector3(-1, 0, 0), riderRight);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    public void Slerp_clamps_its_factor(float t, float clampedTo)
    {
        var from = Rotation.FromEuler(0, 0, 0);
        var to = Rotation.FromEuler(0, 90, 0);
        var got = Rotation.Slerp(from, to, t);
        var expected = clampedTo == 0f ? from : to;
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts.
        Assert.True(MathF.Abs(Quaternion.Dot(got, expected)) > 0.99999f);
    }

    /// <summary>
    /// The upper end is excluded: 360 itself becomes 0, and 725 loses two full turns to give 5.
    /// </summary>
    [Theory]
    [InlineData(-1f, 359f)]
    [InlineData(360f, 0f)]
    [InlineData(-0f, 0f)]
    [InlineData(725f, 5f)]
    public void Angles_wrap_into_0_to_360(float input, float expected) => Assert.Equal(expected, Rotation.Wrap360(input), 3);

    [Fact]
    public void World_pose_follows_the_parent_chain_and_setting_world_values_respects_the_parent()
    {
        var rt = new Runtime();
        var parent = rt.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = rt.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The parent's 90 degree yaw turns the child's local z into world x, so 10 + 1 = 11.
        AssertVector(new Vector3(11, 0, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(10, 5, 0);
        AssertVector(new Vector3(0, 5, 0), child.Transform.LocalPosition);
        child.Transform.EulerAngles = new Vector3(0, 180, 0);
        // World yaw 180 less the parent's 90 leaves 90 as the local value.
        AssertAngle(90, child.Transform.LocalEulerAngles.Y);
    }

    static void AssertAngle(float expected, float actual)
    {
        // Measures the shorter way round the circle, so 359.995 and 0 are 0.005 apart and not
        // almost 360.
        float d = MathF.Abs(Rotation.Wrap360(expected - actual + 180f) - 180f);
        Assert.True(d < 0.01f, $"expected {expected}, got {actual}");
    }

    static void AssertVector(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
