using Engine;
using Engine.Rendering;
using Engine.Scene;
using PondHop.Core;
using PondHop.Scenes.Art;

namespace PondHop.Scenes;

/// <summary>
/// The looks of the game scene's templates, in one place: each template gets a "Visual" node made here (the
/// models of the art kit, or unit primitives). Nothing here takes part in physics or gameplay.
/// </summary>
public static class SceneVisuals
{
    // Meshes and materials are assets: one per shape and per colour, shared by every template and copy.
    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static readonly Dictionary<PrimitiveShape, Mesh> _meshes = new();
    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static readonly Dictionary<(Color color, bool water), Material> _materials = new();

    /// <summary>A part under <paramref name="parent"/>: a unit primitive placed and sized by its transform.</summary>
    public static GameObject Part(Transform parent, string name, PrimitiveShape shape, Vector3 localPosition,
        Vector3 localScale, Color color)
    {
        var go = new GameObject(name);
        go.layer = parent.gameObject.layer;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = localScale;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh(shape);
        go.AddComponent<MeshRenderer>().sharedMaterial = Material(color, water: false);
        return go;
    }

    /// <summary>The unit mesh of a primitive: one unit across and one unit high, centred on its node.</summary>
    public static Mesh Mesh(PrimitiveShape shape)
    {
        if (_meshes.TryGetValue(shape, out var made))
            return made;
        made = shape switch
        {
            // Bursts and puffs are small and brief: coarse rounds are enough.
            PrimitiveShape.Cylinder => Primitives.Cylinder(0.5f, 1f, 16),
            PrimitiveShape.Sphere => Primitives.Sphere(0.5f, 16, 10),
            PrimitiveShape.Capsule => Primitives.Capsule(0.5f, 1f, 16, 10),
            _ => Primitives.Cube(),
        };
        _meshes.Add(shape, made);
        return made;
    }

    public static Material Material(Color color, bool water)
    {
        if (_materials.TryGetValue((color, water), out var made))
            return made;
        made = new Material(water ? Shader.Water : Shader.Lit) { color = color };
        _materials.Add((color, water), made);
        return made;
    }

    /// <summary>The "Visual" node of a template.</summary>
    public static Transform VisualNode(Transform owner)
    {
        var node = new GameObject("Visual");
        node.layer = owner.gameObject.layer;
        node.transform.SetParent(owner, false);
        return node.transform;
    }

    /// <summary>A pad's look inside its unit cell (x and z from −0.5 to 0.5, y from 0 to 1).</summary>
    public static void Pad(Transform owner, PadStyle style, int variant) => PadModels.Build(style, owner, variant);

    /// <summary>
    /// An animal's look under its model node, which sits at the middle of the animal's body: the model (about a unit
    /// tall) is scaled to <paramref name="scale"/> with its feet at the bottom of the body.
    /// </summary>
    public static void Animal(Transform model, string key, float bodyHalfHeight, float scale)
    {
        var v = AnimalModels.Build(key, model, 0f);
        v.localScale = new Vector3(scale, scale, scale);
        v.localPosition = new Vector3(0f, -bodyHalfHeight, 0f);
    }

    /// <summary>A small burst or puff: a flattened sphere in the effect's colour.</summary>
    public static void Effect(Transform owner, Color color, float size)
    {
        var v = VisualNode(owner);
        Part(v, "Burst", PrimitiveShape.Sphere, Vector3.Zero, new(size, size * 0.4f, size), color);
    }

    /// <summary>
    /// The water's surface at the top of the water volume: a patch of small cells that keeps itself under the
    /// camera's view (the water is shaded per vertex), instead of one face as wide as the volume; drawn as tiles, so
    /// only the part in view is shaded.
    /// </summary>
    public static void Water(Transform owner, Vector3 size)
    {
        var surface = new GameObject("Surface") { layer = owner.gameObject.layer };
        surface.transform.SetParent(VisualNode(owner), false);
        surface.transform.localPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        surface.AddComponent<WaterSurface>().HalfExtent = new Vector2(size.X, size.Z) * 0.5f;
        foreach (var mesh in WaterSurface.TileMeshes)
        {
            var tile = new GameObject("Tile") { layer = surface.layer };
            tile.transform.SetParent(surface.transform, false);
            tile.AddComponent<MeshFilter>().sharedMesh = mesh;
            tile.AddComponent<MeshRenderer>().sharedMaterial = WorldLook.WaterMaterial;
        }
    }
}
