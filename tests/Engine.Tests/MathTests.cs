using System.Numerics;

namespace Engine.Tests;

public class MathTests
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void QuaternionProduct_AppliesRightOperandFirst()
    {
        var a = Quat.Euler(0f, 90f, 0f);
        var b = Quat.Euler(90f, 0f, 0f);
        var v = new Vector3(0.3f, -0.2f, 1f);

        var composed = Vector3.Transform(v, a * b);
        var stepwise = Vector3.Transform(Vector3.Transform(v, b), a);

        AssertClose(stepwise, composed);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // yaw right: forward turns to +X
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // pitch down: forward turns to -Y
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // roll: right turns to +Y
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]  // X before Y: up pitches to forward, then yaws to right
    public void Euler_RotatesLikeTheOriginalEngine(float x, float y, float z, float vx, float vy, float vz,
        float ex, float ey, float ez)
    {
        var r = Vector3.Transform(new Vector3(vx, vy, vz), Quat.Euler(x, y, z));
        AssertClose(new Vector3(ex, ey, ez), r);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 185f, 1f)]
    [InlineData(89f, 0f, 45f)]
    [InlineData(270f, 10f, 0f)]
    public void ToEuler_RoundTripsAndStaysIn0To360(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var e = Quat.ToEuler(q);
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
        Assert.True(Quat.Angle(q, Quat.Euler(e)) < 0.05f, $"{e} does not reproduce ({x}, {y}, {z})");
    }

    [Fact]
    public void LookRotation_PointsForwardAndKeepsUp()
    {
        var dir = Vector3.Normalize(new Vector3(1f, 0.5f, -2f));
        var q = Quat.LookRotation(dir, Vector3.UnitY);
        AssertClose(dir, Vector3.Transform(Vector3.UnitZ, q));
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero, Vector3.UnitY));
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Quat.LookRotation(Vector3.UnitY, Vector3.UnitY)));
    }

    [Fact]
    public void FromToRotation_HandlesOppositeAndEqualDirections()
    {
        AssertClose(-Vector3.UnitX, Vector3.Transform(Vector3.UnitX, Quat.FromToRotation(Vector3.UnitX, -Vector3.UnitX)));
        Assert.Equal(Quaternion.Identity, Quat.FromToRotation(Vector3.UnitZ, Vector3.UnitZ * 3f));
        var to = Vector3.Normalize(new Vector3(1f, 2f, 3f));
        AssertClose(to, Vector3.Transform(Vector3.UnitZ, Quat.FromToRotation(Vector3.UnitZ, to)));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundToInt_RoundsHalvesToEven(float value, int expected) => Assert.Equal(expected, Mathf.RoundToInt(value));

    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngle_IsShortestSigned(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), Tolerance);

    [Fact]
    public void ScalarHelpers_KeepTheOriginalEdgeBehaviour()
    {
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(0f, Mathf.InverseLerp(3f, 3f, 5f));
        Assert.Equal(0.5f, Mathf.Repeat(-1.5f, 2f), Tolerance);
        Assert.Equal(1f, Mathf.PingPong(3f, 2f), Tolerance);
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.Equal(Vector3.Zero, Vec3.Normalized(new Vector3(1e-7f, 0f, 0f)));
        Assert.Equal(0f, Vec3.Angle(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(-90f, Vec3.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), Tolerance);
    }

    [Fact]
    public void SmoothDamp_ReachesTargetAndSurvivesZeroDeltaTime()
    {
        var velocity = 0f;
        var value = 0f;
        for (var i = 0; i < 600; i++)
            value = Mathf.SmoothDamp(value, 10f, ref velocity, 0.3f, Mathf.Infinity, 1f / 60f);
        Assert.Equal(10f, value, 0.01f);

        velocity = 0f;
        Assert.Equal(10f, Mathf.SmoothDamp(10f, 10f, ref velocity, 0.3f, Mathf.Infinity, 0f));
        Assert.False(float.IsNaN(velocity));
    }

    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("#F80", 255, 136, 0, 255)]
    public void Color_ParsesHexForms(string hex, int r, int g, int b, int a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToRgba32());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGHHII")]
    public void Color_RejectsBadHex(string hex)
    {
        Assert.False(Color.TryFromHex(hex, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }

    [Fact]
    public void Rect_ContainsMinEdgeNotMaxEdge()
    {
        var r = new Rect(10f, 20f, 30f, 40f);
        Assert.True(r.Contains(new Vector2(10f, 20f)));
        Assert.False(r.Contains(new Vector2(40f, 60f)));
        Assert.Equal(new Vector2(25f, 40f), r.center);
    }

    [Fact]
    public void Random_IsRepeatableWhenSeededAndRespectsBounds()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        Random.InitState(42);
        var first = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 10)).ToArray();
        Random.InitState(42);
        var second = Enumerable.Range(0, 20).Select(_ => Random.Range(0, 10)).ToArray();
        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, 0, 9));
        Assert.Equal(5, Random.Range(5, 5));
        for (var i = 0; i < 100; i++)
        {
            Assert.InRange(Random.Range(10, 5), 6, 10);
            Assert.InRange(Random.Range(-1f, 1f), -1f, 1f);
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}
