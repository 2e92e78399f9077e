using Engine;
using Engine.Hosting;
using Engine.Scene;

namespace CoreFramework;

/// <summary>The singleton spawner: creates the process-wide managers from their templates, once per process, in the first scene that holds a spawner.</summary>
public class SingletonSpwaner : MonoBehaviour
{
    public List<GameObject> m_commonSingletons = [];

    private static bool spawnDone;

    public static bool SpawnDone => spawnDone;

    protected override void Awake() => Initialize();

    public void Initialize()
    {
        if (spawnDone)
            return;
        Application.targetFrameRate = 60;
        foreach (var template in m_commonSingletons)
        {
            if (template == null)
            {
                Debug.LogError("Singleton template is missing");
                continue;
            }
            if (GameObject.Find(template.name) != null)
            {
                Debug.LogError("Singleton already instantiated: " + template.name);
                continue;
            }
            var copy = Instantiate(template);
            copy.name = template.name;
            copy.SetActive(true);
        }
        spawnDone = true;
    }

    internal static void ResetSpawnDone() => spawnDone = false;
}
