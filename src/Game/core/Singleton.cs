using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Scene;

namespace CoreFramework;

/// <summary>
/// Base of the managers that live for the whole process. Each calls <see cref="SetAsPersistant"/> first thing
/// when its object is created; a later copy replaces an earlier one.
/// </summary>
public class Singleton<T> : MonoBehaviour where T : MonoBehaviour
{
    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The system's own static: one registered instance per manager class; ProcessState.Reset forgets it.")]
    protected static T? _instance;

    /// <summary>The registered instance; when there is none, the first active <typeparamref name="T"/> in the scene, else null after an error line.</summary>
    [SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "The system's API: every manager is reached as Singleton<T>.Instance.")]
    public static T? Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = FindObjectOfType<T>();
                if (_instance == null)
                {
                    Debug.LogError("An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.");
                    return null;
                }
            }
            return _instance;
        }
    }

    [SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "The system's API: Singleton<T>.IsInstantiated().")]
    public static bool IsInstantiated() => _instance != null;

    /// <summary>Forgets the registered instance, as a new process has none (see <c>ProcessState.Reset</c>).</summary>
    internal static void ForgetInstance() => _instance = null;

    /// <summary>
    /// Registers this object and keeps it across scene loads. An earlier registered instance loses its whole
    /// object at once.
    /// </summary>
    public void SetAsPersistant()
    {
        // A lookup of Instance may already have registered this very object before its own Awake ran.
        if (_instance != null && !ReferenceEquals(_instance, this))
            DestroyImmediate(_instance.gameObject);
        _instance = this as T;
        DontDestroyOnLoad(gameObject);
    }
}
