using Engine.Scene;

namespace PondHop.Scenes;

/// <summary>Keeps its object under the live animal (the animal's blob shadow rides on it).</summary>
public class FollowAnimal : MonoBehaviour
{
    protected override void LateUpdate()
    {
        var animal = AnimalCreator.Instance?.currentAnimal?.ActiveControl;
        if (animal != null)
            transform.position = animal.transform.position;
    }
}
