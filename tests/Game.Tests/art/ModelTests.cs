using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using PondHop.Scenes;
using PondHop.Scenes.Art;

namespace Game.Tests.art;

/// <summary>The models' measurements and their sharing of meshes and materials, without a GPU.</summary>
public sealed class ModelTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> AnimalKeys => [.. AnimalModels.Keys, "SomeNewSkin"];

    [Theory]
    [MemberData(nameof(AnimalKeys))]
    public void AnimalModel_AnySkin_StandsOnItsFeetAboutOneUnitTallFacingForward(string key)
    {
        var model = new GameObject("Model") { layer = 10 };
        var visual = AnimalModels.Build(key, model.transform);

        var (min, max) = Extent(visual);
        Assert.InRange(min.Y, -0.01f, 0.04f);
        Assert.InRange(max.Y - min.Y, 0.75f, 1.3f);
        Assert.InRange(max.X - min.X, 0.5f, 1.1f);
        // Eyes look along +Z: they sit in the front half.
        Assert.All(Parts(visual).Where(r => r.name.StartsWith("Eye", StringComparison.Ordinal)),
            eye => Assert.True(eye.transform.localPosition.Z > 0.1f, $"{key}'s {eye.name} is not at the front"));
        Assert.All(visual.GetComponentsInChildren<Transform>(), t => Assert.Equal(10, t.gameObject.layer));
    }

    [Fact]
    public void AnimalModel_WithAFeetHeight_PutsTheFeetThere()
    {
        var model = new GameObject("Model");
        var visual = AnimalModels.Build("Chick", model.transform, -AnimalModels.CentreHeight);

        Assert.InRange(Extent(visual).min.Y, -AnimalModels.CentreHeight - 0.01f, -AnimalModels.CentreHeight + 0.04f);
    }

    [Fact]
    public void AnimalModels_EachSkin_HasABodyColourOfItsOwn()
    {
        var bodies = AnimalModels.Keys.Select(key =>
        {
            var visual = AnimalModels.Build(key, new GameObject(key).transform);
            // The biggest part is the body.
            return Parts(visual).OrderByDescending(r => Volume(r.bounds)).First().sharedMaterial!.color;
        }).ToList();

        Assert.Equal(bodies.Count, bodies.Distinct().Count());
    }

    [Fact]
    public void AnimalModels_BuiltTwice_ShareMeshesAndMaterials()
    {
        var first = Parts(AnimalModels.Build("Cat", new GameObject("A").transform)).ToList();
        var second = Parts(AnimalModels.Build("Cat", new GameObject("B").transform)).ToList();
        var pig = Parts(AnimalModels.Build("Pig", new GameObject("C").transform)).ToList();

        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.Same(first[i].sharedMaterial, second[i].sharedMaterial);
            Assert.Same(first[i].GetComponent<MeshFilter>()!.sharedMesh, second[i].GetComponent<MeshFilter>()!.sharedMesh);
        }
        // One material per colour, whoever wears it: the eyes of a cat and of a pig.
        Assert.Same(first.First(r => r.name == "EyeL").sharedMaterial, pig.First(r => r.name == "EyeL").sharedMaterial);
    }

    [Fact]
    public void PadTemplate_Copied_SharesItsMeshesAndMaterials()
    {
        var template = new GameObject("Pad");
        PadModels.Build(PadStyle.Crate, template.transform, 2);
        var copy = Engine.Scene.Object.Instantiate(template);

        var original = Parts(template.transform).ToList();
        var copied = Parts(copy.transform).ToList();
        Assert.Equal(original.Count, copied.Count);
        for (var i = 0; i < original.Count; i++)
        {
            Assert.NotSame(original[i], copied[i]);
            Assert.Same(original[i].sharedMaterial, copied[i].sharedMaterial);
            Assert.Same(original[i].GetComponent<MeshFilter>()!.sharedMesh, copied[i].GetComponent<MeshFilter>()!.sharedMesh);
        }
    }

    public static TheoryData<PadStyle, int> Pads()
    {
        var data = new TheoryData<PadStyle, int>();
        foreach (var style in Enum.GetValues<PadStyle>())
        {
            for (var variant = 0; variant < PadModels.VariantCount; variant++)
                data.Add(style, variant);
        }
        data.Add(PadStyle.Box, -1);
        data.Add(PadStyle.Lily, PadModels.VariantCount + 2);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pads))]
    public void PadModel_EveryStyleAndVariant_FillsItsUnitCellWithALighterTopOverDarkerSides(PadStyle style, int variant)
    {
        var pad = new GameObject("Pad");
        pad.transform.localScale = new Vector3(2.5f, 1.2f, 2.5f);
        var visual = PadModels.Build(style, pad.transform, variant);

        var (min, max) = Extent(visual);
        Assert.InRange(max.Y, 1.2f, 1.2f * 1.01f);
        Assert.InRange(min.Y, -0.001f, 0.001f);
        Assert.InRange(max.X, 2.5f * 0.5f, 2.5f * 0.53f);
        Assert.InRange(-min.Z, 2.5f * 0.5f, 2.5f * 0.53f);
        var (top, side) = PadModels.Colours(style, variant);
        Assert.True(Luminance(top) > Luminance(side) + 0.08f, $"{style} {variant}: top {top} is not lighter than the sides {side}");
    }

    [Fact]
    public void Props_GiftBoxRedBagAndPedestal_WearTheirMaterialsAndStandWhereTheySay()
    {
        var materials = PropModels.GiftBoxMaterials;
        for (var variant = -1; variant <= materials.Count; variant++)
        {
            var gift = new GameObject("Gift");
            var box = PropModels.BuildGiftBox(gift.transform, variant);
            Assert.Contains(box.sharedMaterial!, materials);
            Assert.InRange(Extent(gift.transform).min.Y, -PropModels.PropLift - 0.001f, -PropModels.PropLift + 0.001f);
        }
        Assert.Same(materials, PropModels.GiftBoxMaterials);

        var bag = new GameObject("Bag");
        var (bagMin, bagMax) = Extent(PropModels.BuildRedBag(bag.transform, 0f));
        Assert.InRange(bagMin.Y, -0.001f, 0.04f);
        Assert.InRange(bagMax.Y, 0.6f, 0.9f);

        var stand = new GameObject("Stand");
        var (standMin, standMax) = Extent(PropModels.BuildSkinPedestal(stand.transform, 0.5f));
        Assert.InRange(standMax.Y, 0f, 0.01f);
        Assert.InRange(standMin.Y, -0.501f, -0.499f);
    }

    [Fact]
    public void WaterMaterial_EveryPond_WearsOneSharedWaterAsset()
    {
        var ponds = new[] { new Vector3(40f, 0.3f, 40f), new Vector3(6f, 1f, 9f) }.Select(size =>
        {
            var water = new GameObject("Water");
            SceneVisuals.Water(water.transform, size);
            return water.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!;
        }).ToList();

        // Every water surface draws with the one material, shaded as water, with a deep colour of its own (the
        // renderer otherwise mixes one from the surface colour).
        Assert.Same(ponds[0], ponds[1]);
        Assert.Equal(Shader.Water, ponds[0].shader);
        Assert.True(ponds[0].HasColor("_DeepColor"));
        Assert.Same(WorldLook.BottomMaterial, WorldLook.BottomMaterial);
    }

    private static MeshRenderer[] Parts(Transform root) => root.GetComponentsInChildren<MeshRenderer>();

    private static (Vector3 min, Vector3 max) Extent(Transform root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in Parts(root))
        {
            min = Vector3.Min(min, r.bounds.min);
            max = Vector3.Max(max, r.bounds.max);
        }
        return (min, max);
    }

    private static float Volume(Engine.Physics.Bounds b) => b.size.X * b.size.Y * b.size.Z;

    private static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
}
