using CoreFramework;
using Engine.Rendering;
using Engine.Scene;

/// <summary>The skin prop (animal skin): the offered animal on a pedestal; landing on its pad changes the animal for the run.</summary>
public class lpAminalSkin : levelPropsBase
{
    public Vector3 skinScale = Vector3.One;

    /// <summary>Materials a dressed animal's skinned renderer may take, matched by the start of its material's name.</summary>
    public List<Material> replaceMats = [];

    private AnimalInfo? _data;

    public AnimalInfo? Data { get => _data; set => _data = value; }

    /// <summary>
    /// Stands a copy of <paramref name="ai"/>'s animal on the prop: a model only, its root's components (body,
    /// collider, jump control) removed at the end of the frame, every node on the prop's layer.
    /// </summary>
    public void createAnimalSkin(AnimalInfo? ai)
    {
        _data = ai;
        if (ai == null)
            return;
        var copy = Object.Instantiate(ai.templateObject, transform);
        copy.name = ai.key;
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localRotation = Quaternion.Identity;
        // No animation player sits on an animal's root here: everything but its transform goes.
        _gFunction.clearAllComponentExcept<Transform>(copy, false);
        _gFunction.SyncAllChildrensLayer(gameObject);
        copy.transform.localScale = skinScale;
        var skinned = GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (skinned?.sharedMaterial is not { } current)
            return;
        var match = replaceMats.Find(m => m.name.StartsWith(current.name, StringComparison.Ordinal));
        if (match != null)
            skinned.sharedMaterial = match;
    }

    public override void onPropsGained()
    {
        base.onPropsGained();
        SoundManager.playSound("sfx_gain_props");
        resetProps();
        _eventManager.postEvent(eventType.ANIMAL_CHANGE, this);
    }
}
