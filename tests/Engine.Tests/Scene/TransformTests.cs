using System.Numerics;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Tests.Scene;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void ChildWorldValues_ComposeParentPositionRotationAndScale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10f, 0f, 0f);
        parent.rotation = Quat.Euler(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0f, 0f, 1f);
        child.localRotation = Quat.Euler(0f, 90f, 0f);

        AssertClose(new Vector3(12f, 0f, 0f), child.position); // local +Z of a parent turned right is world +X, ×2
        AssertClose(new Vector3(0f, 0f, -1f), child.forward); // turned 180° in all
        AssertClose(new Vector3(2f, 2f, 2f), child.lossyScale);
        AssertClose(child.localPosition, parent.InverseTransformPoint(child.position));
        AssertClose(new Vector3(12f, 0f, 0f), parent.TransformPoint(new Vector3(0f, 0f, 1f)));
        AssertClose(new Vector3(2f, 0f, 0f), parent.TransformVector(Vector3.UnitZ));
        AssertClose(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));

        parent.position += new Vector3(0f, 5f, 0f); // moving the parent moves the cached child
        AssertClose(new Vector3(12f, 5f, 0f), child.position);

        child.position = new Vector3(10f, 5f, -4f); // world set goes through the parent's inverse
        AssertClose(new Vector3(2f, 0f, 0f), child.localPosition); // local +X is world -Z, scaled 2
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldOrLocalPlacement(bool worldPositionStays)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(1f, 2f, 3f);
        parent.rotation = Quat.Euler(0f, 45f, 0f);
        parent.localScale = new Vector3(2f, 1f, 1f);
        var child = new GameObject("child").transform;
        child.position = new Vector3(5f, 0f, 0f);
        child.rotation = Quat.Euler(10f, 0f, 0f);

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            AssertClose(new Vector3(5f, 0f, 0f), child.position);
            Assert.True(Quat.Angle(Quat.Euler(10f, 0f, 0f), child.rotation) < 0.01f);
        }
        else
        {
            AssertClose(new Vector3(5f, 0f, 0f), child.localPosition);
            AssertClose(parent.TransformPoint(new Vector3(5f, 0f, 0f)), child.position);
        }
        Assert.Same(parent, child.parent);
        Assert.Same(parent, child.root.GetChild(0).parent);
    }

    [Fact]
    public void SetParent_ToSelfOrDescendant_IsRefusedAndLeavesHierarchyAlone()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);

        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
    }

    [Fact]
    public void Hierarchy_FindSiblingsAndEnumeration()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").transform;
        var names = new[] { "x", "y", "z" };
        foreach (var n in names)
            new GameObject(n).transform.SetParent(root);
        var deep = new GameObject("deep");
        deep.transform.SetParent(root.Find("y"));
        deep.SetActive(false);

        Assert.Same(deep.transform, root.Find("y/deep")); // inactive children are found too
        Assert.Null(root.Find("y/missing"));
        Assert.Null(root.Find("deep"));
        Assert.Equal(names, root.Cast<Transform>().Select(t => t.name));

        root.Find("z")!.SetAsFirstSibling();
        root.Find("x")!.SetSiblingIndex(99);
        Assert.Equal(["z", "y", "x"], root.Select(t => t.name));
        Assert.Equal(2, root.Find("x")!.GetSiblingIndex());
        Assert.True(deep.transform.IsChildOf(root));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));

        root.DetachChildren();
        Assert.Equal(0, root.childCount);
        Assert.Equal(4, host.SceneRuntime.ActiveScene.rootCount);
    }

    [Fact]
    public void RotateTranslateAndLookAt_UseTheRequestedSpace()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.rotation = Quat.Euler(0f, 90f, 0f);

        t.Translate(Vector3.UnitZ); // Self: along own forward (= world +X)
        AssertClose(Vector3.UnitX, t.position);
        t.Translate(Vector3.UnitZ, Space.World);
        AssertClose(new Vector3(1f, 0f, 1f), t.position);

        t.Rotate(new Vector3(0f, 90f, 0f), Space.World);
        AssertClose(-Vector3.UnitZ, t.forward);

        t.LookAt(new Vector3(1f, 0f, 5f));
        AssertClose(Vector3.UnitZ, t.forward);
        var before = t.rotation;
        t.LookAt(t.position); // no direction: no change
        Assert.Equal(before, t.rotation);

        t.forward = Vector3.UnitX;
        AssertClose(Vector3.UnitX, t.forward);
        t.eulerAngles = new Vector3(0f, -90f, 0f);
        Assert.Equal(270f, t.eulerAngles.Y, 0.01f);
    }

    [Fact]
    public void RectTransformStyleSubclass_ReplacesThePlainTransform()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        var go = new GameObject("ui");
        go.transform.SetParent(parent);
        var child = new GameObject("child").transform;
        child.SetParent(go.transform);
        go.transform.localPosition = new Vector3(1f, 2f, 3f);

        var rect = go.AddComponent<SpecialTransform>();

        Assert.Same(rect, go.transform);
        Assert.Same(rect, go.GetComponent<Transform>());
        Assert.Same(parent, rect.parent);
        Assert.Same(rect, parent.GetChild(0));
        Assert.Same(rect, child.parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), rect.localPosition);
        Assert.Same(rect, go.AddComponent<SpecialTransform>());

        var made = new GameObject("made", typeof(SpecialTransform));
        Assert.IsType<SpecialTransform>(made.transform);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    public sealed class SpecialTransform : Transform
    {
    }
}
