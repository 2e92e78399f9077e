using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PrimitivesTests
{
    public static TheoryData<string, Mesh, Vector3> Convex => new()
    {
        { "box", Primitives.Box(new Vector3(2, 1, 3)), new Vector3(2, 1, 3) },
        { "cylinder", Primitives.Cylinder(), new Vector3(1, 2, 1) },
        { "cylinder flat", Primitives.Cylinder(segments: 8, flat: true), new Vector3(1, 2, 1) },
        { "cone", Primitives.Cone(0.5f, 1f), new Vector3(1, 1, 1) },
        { "frustum", Primitives.Frustum(1f, 0.6f, 0.4f, 12), new Vector3(2, 0.4f, 2) },
        { "sphere", Primitives.Sphere(), new Vector3(1, 1, 1) },
        { "sphere flat", Primitives.Sphere(segments: 8, rings: 6, flat: true), new Vector3(1, 1, 1) },
        { "capsule", Primitives.Capsule(), new Vector3(1, 2, 1) },
        { "capsule flat", Primitives.Capsule(segments: 8, rings: 6, flat: true), new Vector3(1, 2, 1) },
    };

    [Theory]
    [MemberData(nameof(Convex))]
    public void ConvexShapes_FaceOutwards_WithTheEnginesWinding_AndHaveTheirSize(string name, Mesh mesh, Vector3 size)
    {
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.True(t.Length > 0, name);
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-10f)
                continue; // degenerate sliver at a pole
            var centroid = (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{name}: triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(n[t[i]], centroid) > -1e-4f, $"{name}: normal of triangle {i / 3} points in");
        }
        Assert.Equal(size.X, mesh.bounds.size.X, 3);
        Assert.Equal(size.Y, mesh.bounds.size.Y, 3);
        Assert.Equal(size.Z, mesh.bounds.size.Z, 3);
        Assert.Equal(Vector3.Zero, mesh.bounds.center, new Vector3Comparer(1e-3f));
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 2f)]
    public void SmoothRounds_ShareTheirCorners_AndKeepTheSphereNormals(float radius, float height)
    {
        // Each corner is shaded once: a grid of rows × (segments + 1), not four corners per face.
        const int segments = 16, rings = 10;
        var mesh = Primitives.Capsule(radius, height, segments, rings);
        var rows = rings + 1 + (height > 2 * radius ? 1 : 0);
        Assert.Equal(rows * (segments + 1), mesh.vertexCount);
        Assert.Equal(2 * segments * (rows - 1) - 2 * segments, mesh.triangles.Length / 3);
        var half = height / 2 - radius;
        for (var i = 0; i < mesh.vertexCount; i++)
        {
            var p = mesh.vertices[i];
            var centre = new Vector3(0, Math.Clamp(p.Y, -half, half), 0);
            Assert.Equal(Vector3.Normalize(p - centre), mesh.normals[i], new Vector3Comparer(1e-4f));
        }
    }

    [Fact]
    public void PlaneAndQuad_FaceUpAndTowardsTheCamera()
    {
        var plane = Primitives.Plane(4, 6, subdivisions: 3);
        Assert.Equal(16, plane.vertexCount);
        Assert.Equal(3 * 3 * 2 * 3, plane.triangles.Length);
        AssertFaces(plane, Vector3.UnitY);
        AssertFaces(Primitives.Quad(), -Vector3.UnitZ);
    }

    [Fact]
    public void MeshBuilder_Append_ComposesTransformedTintedParts_AndMirroringKeepsFacesOut()
    {
        var b = new MeshBuilder();
        b.Append(Primitives.Cube(), Matrix4x4.CreateTranslation(0, 0.5f, 0), new Color(1, 0, 0, 1));
        b.Append(Primitives.Cube(), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0.5f, 0));
        var mesh = b.ToMesh("two cubes");
        Assert.Equal(48, mesh.vertexCount);
        Assert.Equal(new Color(1, 0, 0, 1), mesh.colors[0]);
        Assert.Equal(Color.white, mesh.colors[24]);
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var centre = t[i] < 24 ? new Vector3(0, 0.5f, 0) : new Vector3(3, 0.5f, 0);
            var a = v[t[i]];
            var face = Vector3.Cross(v[t[i + 1]] - a, v[t[i + 2]] - a);
            Assert.True(Vector3.Dot(face, (a + v[t[i + 1]] + v[t[i + 2]]) / 3 - centre) > 0);
        }
    }

    [Fact]
    public void Triangles_OutOfRange_AreRefused()
    {
        var mesh = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.triangles = [0, 1]);
        mesh.triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        Assert.Equal(Vector3.UnitZ, mesh.normals[0]); // clockwise seen from +Z
    }

    private static void AssertFaces(Mesh mesh, Vector3 direction)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Dot(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]), direction) > 0);
        Assert.All(mesh.normals, n => Assert.Equal(direction, n));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
