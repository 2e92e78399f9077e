using CoreFramework;
using Engine.Rendering;
using Random = Engine.Random;

/// <summary>The gift box: landing on its pad asks the server for a reward, which flies to the coin counter.</summary>
public class lpPadGift : levelPropsBase
{
    /// <summary>What the gift pays: a placeholder until the server's answer sets it.</summary>
    public int coinsValue;

    /// <summary>The gift box's renderer, dressed in one of <see cref="lsmat"/> whenever the gift comes out.</summary>
    public MeshRenderer? meshTarget;

    public List<Material> lsmat = [];

    protected override void OnEnable()
    {
        if (meshTarget != null && lsmat.Count > 0)
            meshTarget.sharedMaterial = lsmat[Random.Range(0, lsmat.Count)];
    }

    public override void onPropsGained()
    {
        base.onPropsGained();
        SoundManager.playSound("sfx_gain_props");
        _eventManager.postEvent(eventType.LPPADGIFT_GET, this);
    }
}
