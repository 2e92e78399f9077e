using Engine.Scene;

namespace Engine.Tests.Scene;

/// <summary>Writes "name:Message" into a shared log for every lifecycle message it gets.</summary>
public class LifecycleRecorder : MonoBehaviour
{
    public List<string> Log { get; set; } = new();

    public string Label { get; set; } = "";

    protected override void Awake() => Write("Awake");

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start() => Write("Start");

    protected override void FixedUpdate() => Write("FixedUpdate");

    protected override void Update() => Write("Update");

    protected override void LateUpdate() => Write("LateUpdate");

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");

    private void Write(string message) => Log.Add($"{(Label.Length > 0 ? Label : name)}:{message}");
}
