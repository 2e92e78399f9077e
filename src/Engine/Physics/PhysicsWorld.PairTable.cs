using System.Reflection;
using Jitter2.Collision;

namespace Engine.Physics;

// Jitter keeps the broadphase's candidate pairs in an open-addressing table of at least 16,384 slots and walks
// every slot in each step's narrow phase: for a scene of a few dozen shapes (2–30 pairs, 130 at the most) that walk
// was about half of the step. The table is cut to a size that fits such a scene; past half full Jitter grows it again
// by itself, and it is cut back once the pairs have fallen. A pair's slot comes from a hash with a per-process
// random seed, so the order the narrow phase meets pairs in already differed from one run to the next: the size
// changes no result anything could rely on.
internal sealed partial class PhysicsWorld
{
    /// <summary>Slots of the pair table while the scene is small: room for 512 pairs before Jitter grows it.</summary>
    internal const int SmallPairTableSize = 1024;

    private static readonly FieldInfo? s_pairTable =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly MethodInfo? s_resizePairTable =
        s_pairTable?.FieldType.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);

    private readonly object[] _smallPairTableSize = [SmallPairTableSize];

    /// <summary>Cuts the pair table back to the small size when it is larger and a quarter of that holds its pairs.</summary>
    private void KeepPairTableSmall()
    {
        var (slots, pairs) = World.DynamicTree.HashSetInfo;
        if (slots <= SmallPairTableSize || pairs * 4 > SmallPairTableSize) return;
        if (s_resizePairTable is null || s_pairTable!.GetValue(World.DynamicTree) is not { } table) return;
        // Jitter's own resize: it re-inserts every pair it holds.
        s_resizePairTable.Invoke(table, _smallPairTableSize);
    }
}
