using CoreFramework;
using Engine.Physics;
using Engine.Scene;

/// <summary>Keeps the pad's shadow: a copy of the pad stripped to its visual, on the pad dummy layer.</summary>
public class shadowPad : MonoBehaviour
{
    /// <summary>The current shadow copy, or none.</summary>
    [NonSerialized]
    public GameObject? shadowGO;

    /// <summary>
    /// Copies the pad under its parent at 98% of its scale, keeping only the visual. The copy is made once per
    /// pad: a pooled pad's visual never changes, so a later call re-places and shows the kept copy.
    /// </summary>
    public void genShadow()
    {
        var pad = gameObject;
        if (shadowGO != null)
        {
            var kept = shadowGO.transform;
            kept.SetPositionAndRotation(pad.transform.position, pad.transform.rotation);
            kept.localScale = pad.transform.localScale * 0.98f;
            shadowGO.SetActive(true);
            return;
        }
        var copy = Object.Instantiate(pad, pad.transform.position, pad.transform.rotation, pad.transform.parent);
        copy.name = pad.name + "_shadow";
        copy.transform.localScale = pad.transform.localScale * 0.98f;
        // Strip the behaviour first: a copied pad must not take part in the course.
        if (copy.GetComponent<PadControl>() is { } control)
            Object.DestroyImmediate(control);
        if (copy.GetComponent<shadowPad>() is { } shadow)
            Object.DestroyImmediate(shadow);
        if (copy.GetComponent<BoxCollider>() is { } body)
            Object.DestroyImmediate(body);
        for (var i = copy.transform.childCount - 1; i >= 0; i--)
        {
            var child = copy.transform.GetChild(i);
            if (child.GetComponent<attachedCollision>() != null)
                Object.DestroyImmediate(child.gameObject);
        }
        setLayer(copy.transform, _gVariables.LAYER_PADDUMMY);
        shadowGO = copy;
    }

    /// <summary>Hides the copy until the pad is laid again.</summary>
    public void hideShadow()
    {
        if (shadowGO == null)
            return;
        shadowGO.SetActive(false);
        shadowGO.transform.position = _gVariables.POOL_DEACTIVE_POS;
    }

    private static void setLayer(Transform node, int layer)
    {
        node.gameObject.layer = layer;
        for (var i = 0; i < node.childCount; i++)
            setLayer(node.GetChild(i), layer);
    }
}
