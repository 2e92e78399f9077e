using System.Collections;
using Engine;
using SubSystem.Network;

namespace PondHop.Network;

/// <summary>
/// Dynamic server calls that wait their turn. The call registry runs one call per method name and refuses a second
/// (it ends failed, never sent); the red bag and the pad gift share the name "reward", so a gift answered late and a
/// red bag pressed meanwhile would lose one reward. A call made through <see cref="Run"/> while another of its name
/// is on the wire is sent as soon as that one has delivered its result.
/// </summary>
public static class ServerCallTurns
{
    /// <summary>Whether a call of <paramref name="methodName"/> has been sent and has not delivered its result.</summary>
    public static bool IsRunning(string methodName) =>
        ServerImplBase._dict_active_impl.TryGetValue(methodName, out var call)
        && call.Session is { isStarted: true, isFinished: false };

    /// <summary>
    /// A routine for the caller to start: it waits (one frame at a time, in real frames) while a call of
    /// <paramref name="name"/> runs, then makes the call with <paramref name="members"/> as a form. Started when no
    /// such call runs, it sends at once. <paramref name="callback"/> gets exactly one result, also when the request
    /// cannot be built.
    /// </summary>
    public static IEnumerator Run(string folder, string name, string info, onWebSeesionRet callback,
        params (string key, string value)[] members)
    {
        while (IsRunning(name))
            yield return null;
        try
        {
            var call = ServerImplBase.createImplement(folder, name, info);
            foreach (var (key, value) in members)
                call.appendData(key, value);
            call.prepareSession(webContentType.Form).setRetCallabck(callback).runImplement();
        }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or InvalidOperationException or ArgumentException)
        {
            Debug.LogError($"server call \"{name}\" not sent: {e.Message}");
            callback(webRet.failed, null);
        }
    }
}
