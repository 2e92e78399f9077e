using Engine.Scene;
using Engine.Timing;
using Random = Engine.Random;

/// <summary>Random rotation: spins a decoration about its own axes at random rates; keeps spinning while the game is paused.</summary>
public class radomRotateUpdate : MonoBehaviour
{
    public bool rotX = true;
    public bool rotY = true;
    public bool rotZ = true;
    public float rotateSpeed = 30f;
    public Vector3 vtEular;

    protected override void Awake() =>
        vtEular = new Vector3(randomRate(rotX), randomRate(rotY), randomRate(rotZ));

    protected override void Update() => transform.Rotate(vtEular * (Time.unscaledDeltaTime * rotateSpeed), Space.Self);

    private float randomRate(bool axis) => axis ? Random.Range(0.5f * rotateSpeed, rotateSpeed) : 0f;
}
