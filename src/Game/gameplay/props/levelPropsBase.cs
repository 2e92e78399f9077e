using Engine.Scene;

/// <summary>A prop standing on a pad; the pad course tells it when the animal has collected it.</summary>
public abstract class levelPropsBase : MonoBehaviour
{
    /// <summary>The glow effect standing with the prop, or none.</summary>
    public GameObject? glowEff;

    /// <summary>The burst shown when the prop is collected, or none.</summary>
    public GameObject? gainEff;

    /// <summary>Where the glow and the burst stand relative to the prop.</summary>
    public Vector3 glowOffset;

    /// <summary>The animal landed on the prop's pad. The base step puts the glow away and shows the burst at the prop.</summary>
    public virtual void onPropsGained()
    {
        parkEffect(glowEff);
        if (gainEff == null)
            return;
        gainEff.transform.position = transform.position;
        gainEff.SetActive(true);
    }

    /// <summary>Puts the prop's effects away: the prop itself is put away by its pad.</summary>
    public virtual void resetProps()
    {
        parkEffect(glowEff);
        parkEffect(gainEff);
        glowEff = null;
        gainEff = null;
    }

    private static void parkEffect(GameObject? effect)
    {
        if (effect == null)
            return;
        effect.SetActive(false);
        effect.transform.position = CoreFramework._gVariables.POOL_DEACTIVE_POS;
    }
}
