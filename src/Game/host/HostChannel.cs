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
    private static readonly ConcurrentDictionary<(Type, string), (MethodInfo? Method, bool TakesArgument)> s_entryPoints = new();

    /// <summary>The host activity; set by the program before the bridge is created, none without a host.</summary>
    public static IHostActivity? CurrentActivity { get; set; }

    [KeptAcrossReset("deliveries kept for the next answers: a delivered one holds nothing")]
    private static readonly ConcurrentQueue<Delivery> s_deliveries = new();

    [KeptAcrossReset("the main thread's scratch list for one delivery: empty between deliveries")]
    private static readonly List<MonoBehaviour> s_behaviours = new(8);

    [KeptAcrossReset("the main thread's argument array for one entry point call: cleared after it")]
    private static readonly object?[] s_argument = new object?[1];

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
        if (!s_deliveries.TryDequeue(out var delivery))
            delivery = new Delivery();
        delivery.ObjectName = objectName;
        delivery.MethodName = methodName;
        delivery.Argument = argument ?? "";
        MainThread.Post(delivery.Run);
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
        var behaviours = s_behaviours;
        behaviours.Clear();
        target.GetComponents(behaviours);
        try
        {
            foreach (var behaviour in behaviours)
            {
                var (method, takesArgument) = EntryPoint(behaviour.GetType(), methodName);
                if (method == null)
                    continue;
                object? result;
                try
                {
                    s_argument[0] = argument;
                    result = method.Invoke(behaviour, takesArgument ? s_argument : null);
                }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    // The entry point's own failure, not the reflection's.
                    ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                    throw;
                }
                finally
                {
                    s_argument[0] = null;
                }
                if (result is IEnumerator routine)
                    behaviour.StartCoroutine(routine);
                delivered = true;
            }
        }
        finally
        {
            behaviours.Clear();
        }
        if (!delivered)
            Debug.LogWarning("host answer " + methodName + ": no such entry point on " + objectName);
    }

    // Public instance methods taking one string, or nothing; looked up once per class.
    private static (MethodInfo? Method, bool TakesArgument) EntryPoint(Type type, string methodName) =>
        s_entryPoints.GetOrAdd((type, methodName), static key =>
        {
            foreach (var method in key.Item1.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                if (method.Name != key.Item2 || method.IsGenericMethodDefinition)
                    continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 0 || (parameters.Length == 1 && parameters[0].ParameterType == typeof(string)))
                    return (method, parameters.Length == 1);
            }
            return (null, false);
        });

    // One answer on its way to the main thread; back in the queue once its fields are read.
    private sealed class Delivery
    {
        public string ObjectName = "";
        public string MethodName = "";
        public string Argument = "";

        public Delivery() => Run = DeliverThis;

        public Action Run { get; }

        private void DeliverThis()
        {
            var (objectName, methodName, argument) = (ObjectName, MethodName, Argument);
            ObjectName = MethodName = Argument = "";
            s_deliveries.Enqueue(this);
            Deliver(objectName, methodName, argument);
        }
    }
}
