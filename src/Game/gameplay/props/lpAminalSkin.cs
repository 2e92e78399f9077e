using CoreFramework;

/// <summary>The animal skin prop: landing on its pad changes the animal to the skin it offers for the run.</summary>
public class lpAminalSkin : levelPropsBase
{
    public Vector3 skinScale = Vector3.One;

    private AnimalInfo? _data;

    public AnimalInfo? Data { get => _data; set => _data = value; }

    public override void onPropsGained() => _eventManager.postEvent(eventType.ANIMAL_CHANGE, this);
}
