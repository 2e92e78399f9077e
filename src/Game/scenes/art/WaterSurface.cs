using Engine;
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

    [KeptAcrossReset("an asset cache: made from constants on first use, equal whenever it is made again")]
    private static Mesh? _patch;

    /// <summary>The patch mesh (shared): a flat grid facing up, centred on its node.</summary>
    public static Mesh PatchMesh => _patch ??= Primitives.Plane(CellSize * Cells, CellSize * Cells, Cells);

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
