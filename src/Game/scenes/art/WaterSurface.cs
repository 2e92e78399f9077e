using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using PondHop.Core;

namespace PondHop.Scenes.Art;

/// <summary>
/// Keeps the water's surface patch under what the main camera sees: each frame the patch moves, in whole cells
/// of its parent's plane, to the point where the camera's view meets the water. Whole cells keep every corner on
/// the same fixed lattice, so the waves (worked out from world positions) stay where they are as the patch moves.
/// </summary>
public class WaterSurface : MonoBehaviour
{
    /// <summary>Width of a cell: about half the waves' length, so each wave keeps a few corners.</summary>
    public const float CellSize = 2f;

    /// <summary>Cells along a side: 128 units, past the edges of the view on any window shape the camera rig frames.</summary>
    public const int Cells = 64;

    /// <summary>Cells along a side of one tile: the patch is drawn as tiles, and only those in view are drawn.</summary>
    public const int TileCells = 8;

    /// <summary>How far the waves may lift or sink a vertex: the tiles' boxes reach this far above and below.</summary>
    public const float WaveReach = 0.5f;

    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static Mesh[]? _tiles;

    /// <summary>
    /// The patch as tile meshes (shared): together a flat grid facing up, centred on its node. Each tile's vertices
    /// sit where they are in the patch, so every tile's node is the patch's node and the tiles sort as one surface
    /// among the transparent things; each culls by its own box.
    /// </summary>
    public static IReadOnlyList<Mesh> TileMeshes => _tiles ??= MakeTiles();

    private static Mesh[] MakeTiles()
    {
        const int perSide = Cells / TileCells;
        const float tileSize = CellSize * TileCells;
        var plane = Primitives.Plane(tileSize, tileSize, TileCells);
        var tiles = new Mesh[perSide * perSide];
        for (var z = 0; z < perSide; z++)
        {
            for (var x = 0; x < perSide; x++)
            {
                var centre = new Vector3((x - (perSide - 1) * 0.5f) * tileSize, 0f, (z - (perSide - 1) * 0.5f) * tileSize);
                var builder = new MeshBuilder();
                builder.Append(plane, Matrix4x4.CreateTranslation(centre));
                var tile = builder.ToMesh("WaterTile");
                tile.bounds = new Bounds(centre, new Vector3(tileSize, WaveReach * 2f, tileSize));
                tiles[z * perSide + x] = tile;
            }
        }
        return tiles;
    }

    /// <summary>Half the water volume's size in the parent's plane: the patch's centre stays inside it.</summary>
    public Vector2 HalfExtent = new(float.MaxValue, float.MaxValue);

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        var parent = transform.parent;
        if (cam == null || parent == null)
            return;
        var eye = cam.transform.position;
        var forward = cam.transform.forward;
        var surfaceY = transform.position.Y;
        // Looking level or up, the view never meets the water: stay under the eye.
        var ground = forward.Y < -0.05f
            ? eye + forward * ((surfaceY - eye.Y) / forward.Y)
            : new Vector3(eye.X, surfaceY, eye.Z);
        var local = parent.InverseTransformPoint(ground);
        var x = Mathf.Clamp(MathF.Round(local.X / CellSize) * CellSize, -HalfExtent.X, HalfExtent.X);
        var z = Mathf.Clamp(MathF.Round(local.Z / CellSize) * CellSize, -HalfExtent.Y, HalfExtent.Y);
        transform.localPosition = new Vector3(x, transform.localPosition.Y, z);
    }
}
