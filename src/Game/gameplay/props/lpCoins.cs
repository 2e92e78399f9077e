using CoreFramework;

/// <summary>The red bag: landing on its pad opens the red bag screen, which talks to the server and puts the bag away.</summary>
public class lpCoins : levelPropsBase
{
    /// <summary>A placeholder: the server decides what the bag pays.</summary>
    public int coinsValue;

    public override void onPropsGained()
    {
        base.onPropsGained();
        _eventManager.postEvent(eventType.LPCOINST_TRIGGER, this);
    }
}
