using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Engine;
using Engine.Hosting;
using Engine.Scene;
using PondHop.Core;

namespace PondHop.Host;

/// <summary>
/// The two ends of the host channel on the game's side: the current activity that commands go to, and the
/// delivery of the host's answers to an entry point of a scene object named by the host.
/// </summary>
public static class HostChannel
{
    [KeptAcrossReset("a cache of reflection look-ups: the same methods whenever they are looked up again")]
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_entryPoints = new();

    /// <summary>The host activity; set by the program before the bridge is created, none without a host.</summary>
    public static IHostActivity? CurrentActivity { get; set; }

    /// <summary>
    /// Calls <paramref name="methodName"/> with <paramref name="argument"/> on the active scene object named
    /// <paramref name="objectName"/>, at the start of the next frame on the main thread. Callable from any thread;
    /// nothing runs inside the caller. A method returning <see cref="IEnumerator"/> runs as a coroutine of its
    /// behaviour. Unknown objects or entry points are logged and dropped.
    /// </summary>
    public static void SendMessage(string objectName, string methodName, string argument)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        argument ??= "";
        MainThread.Post(() => Deliver(objectName, methodName, argument));
    }

    private static void Deliver(string objectName, string methodName, string argument)
    {
        var target = GameObject.Find(objectName);
        if (target == null)
        {
            Debug.LogWarning("host answer " + methodName + ": no active object named " + objectName);
            return;
        }
        bool delivered = false;
        foreach (var behaviour in target.GetComponents<MonoBehaviour>())
        {
            var method = EntryPoint(behaviour.GetType(), methodName);
            if (method == null)
                continue;
            var parameters = method.GetParameters();
            object? result;
            try
            {
                result = method.Invoke(behaviour, parameters.Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // The entry point's own failure, not the reflection's.
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
            if (result is IEnumerator routine)
                behaviour.StartCoroutine(routine);
            delivered = true;
        }
        if (!delivered)
            Debug.LogWarning("host answer " + methodName + ": no such entry point on " + objectName);
    }

    // Public instance methods taking one string, or nothing; looked up once per class.
    private static MethodInfo? EntryPoint(Type type, string methodName) =>
        s_entryPoints.GetOrAdd((type, methodName), static key =>
        {
            foreach (var method in key.Item1.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                if (method.Name != key.Item2 || method.IsGenericMethodDefinition)
                    continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 0 || (parameters.Length == 1 && parameters[0].ParameterType == typeof(string)))
                    return method;
            }
            return null;
        });
}
