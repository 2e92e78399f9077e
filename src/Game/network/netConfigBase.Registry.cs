using System.Diagnostics.CodeAnalysis;
using Engine;

namespace SubSystem.Network;

public abstract partial class netConfigBase
{
    private static readonly Dictionary<string, netConfigBase> _dict_activeConfigs = new();

    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The system's own static: the registered account record; ProcessState.Reset puts it back.")]
    protected static ncUserInfo? _ncUser;

    /// <summary>True once the account record of a login answer is registered.</summary>
    public static bool LoginComplete => _ncUser != null;

    /// <summary>
    /// Registers <paramref name="t"/> under the short name of <typeparamref name="T"/>. A second record of the same
    /// name is refused with an error log and false; the first stays.
    /// </summary>
    public static bool rigisterConfig<T>(T t) where T : netConfigBase
    {
        var name = typeof(T).Name;
        if (!_dict_activeConfigs.TryAdd(name, t))
        {
            Debug.LogError("record already registered: " + name);
            return false;
        }
        if (t is ncUserInfo user && typeof(T) == typeof(ncUserInfo))
            _ncUser = user;
        return true;
    }

    /// <summary>The record registered for <typeparamref name="T"/>, or none after a warning.</summary>
    public static T? getConfig<T>() where T : netConfigBase
    {
        if (_dict_activeConfigs.TryGetValue(typeof(T).Name, out var config) && config is T typed)
            return typed;
        Debug.LogWarning("配置未注册 " + typeof(T).Name);
        return null;
    }

    /// <summary>Forgets every record and listener: the state of a fresh process. For tests.</summary>
    internal static void resetRegistry()
    {
        _dict_activeConfigs.Clear();
        _ncUser = null;
        OnMaxScoreChange = null;
        OnGoldNumChange = null;
    }
}
