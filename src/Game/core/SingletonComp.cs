using System.Diagnostics.CodeAnalysis;
using Engine.Scene;

namespace CoreFramework;

/// <summary>
/// Base of the objects that exist once per scene: the newest one registers when it is created, and destroying
/// any of them clears the registration. Derived classes that override Awake or OnDestroy call the base.
/// </summary>
public class SingletonComp<T> : MonoBehaviour where T : MonoBehaviour
{
    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The system's own static: one registered instance per scene singleton class; ProcessState.Reset forgets it.")]
    protected static T? _instance;

    /// <summary>The registered instance, or null.</summary>
    [SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "The system's API: every scene singleton is reached as SingletonComp<T>.Instance.")]
    public static T? Instance => _instance;

    /// <summary>Forgets the registered instance, as a new process has none (see <c>ProcessState.Reset</c>).</summary>
    internal static void ForgetInstance() => _instance = null;

    protected override void Awake() => _instance = this as T;

    protected override void OnDestroy() => _instance = null;
}
