/*
 * Checks MathX's rotation helpers by turning vectors with the quaternions they give and comparing
 * where these land. Comparisons go through Near or an angle with a small tolerance, since float
 * trigonometry seldom lands exactly on a unit vector.
 */
namespace Arcstar.Platform.Tests.Core;

public class MathTests
{
    private static void Near(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public static TheoryData<Vec3, Vec3, Vec3> EulerForward => new()
    {
        // Euler degrees, the vector, where it goes: about z first, then x, then y.
        { new(0, 90, 0), Vec3.UnitZ, Vec3.UnitX },
        { new(90, 0, 0), Vec3.UnitZ, -Vec3.UnitY },
        { new(0, 0, 90), Vec3.UnitX, Vec3.UnitY },
        { new(90, 90, 0), Vec3.UnitZ, -Vec3.UnitY },
        { new(0, 90, 90), Vec3.UnitX, Vec3.UnitY },
        { new(90, 0, 90), Vec3.UnitX, Vec3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(EulerForward))]
    public void Euler_angles_apply_z_then_x_then_y(Vec3 euler, Vec3 v, Vec3 expected) =>
        Near(expected, Vec3.Transform(v, MathX.Euler(euler)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 185, 5)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Compares the two rotations, not their angles: one rotation has several Euler triples, so
        // ToEuler may answer 350, 185, 5 with other numbers and still be right.
        Quat q = MathX.Euler(x, y, z);
        Quat back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.01f);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(0.3f, -0.8f, 0.5f)]
    [InlineData(0, 1, 0)]
    public void Look_rotation_puts_forward_on_z_and_up_close_to_y(float x, float y, float z)
    {
        Vec3 f = Vec3.Normalize(new Vec3(x, y, z));
        Quat q = MathX.LookRotation(f, Vec3.UnitY);
        Near(f, Vec3.Transform(Vec3.UnitZ, q));
        Vec3 up = Vec3.Transform(Vec3.UnitY, q);
        Assert.True(MathF.Abs(Vec3.Dot(up, f)) < 1e-4f);
        // For the input (0, 1, 0) forward is parallel to the up hint, so up has no way to lean
        // towards y and only its right angle to forward is checked.
        if (MathF.Abs(f.Y) < 0.99f) Assert.True(up.Y > 0);
    }
}
