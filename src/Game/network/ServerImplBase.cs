using CoreFramework;
using Engine;
using Engine.Hosting;
using PondHop.Network;

namespace SubSystem.Network;

/// <summary>
/// One server call: its path and method name, its request, its exchange and the caller's callback. A request made
/// after login starts with the members "uid" and "loginToken". Dynamic calls are taken from a registry by method
/// name (<see cref="createImplement"/>) and release themselves after their result.
/// </summary>
public class ServerImplBase : classQuery<ServerImplBase>
{
    public static readonly Dictionary<string, ServerImplBase> _dict_active_impl = new(StringComparer.Ordinal);

    public string methodFolder;
    public string methodName;
    public string desc;
    public onWebSeesionRet? onWebResult;
    protected webSecretDataPost? _data_post;
    protected webSession? _web_session;
    protected bool _auto_release;
    protected readonly Dictionary<string, object?> _dict_args = new(StringComparer.Ordinal);
    public bool showError;

    // A call made while another of its method name runs: it is never sent and ends with failed.
    private bool _refused;

    public ServerImplBase(string folder, string name, string info)
    {
        methodFolder = folder;
        methodName = name;
        desc = info;
        _auto_release = true;
        if (netConfigBase.LoginComplete)
            _data_post = credentialRequest(name);
    }

    /// <summary>The call's exchange once prepared.</summary>
    public webSession? Session => _web_session;

    /// <summary>
    /// The dynamic call of method name <paramref name="name"/>. While a call of that name is running, the answer is
    /// a call that is never sent and ends with <see cref="webRet.failed"/>, so each caller gets exactly one result.
    /// </summary>
    public static ServerImplBase createImplement(string folder, string name, string info)
    {
        if (_dict_active_impl.TryGetValue(name, out var active))
        {
            if (active.isRunning)
            {
                Debug.LogError($"server call \"{name}\" is still running; the new request is refused");
                return new ServerImplBase(folder, name, info) { showError = true, _refused = true };
            }
            // Made but never run: its caller gave it up, and its request may already hold that caller's members.
            active.Release();
            _dict_active_impl.Remove(name);
        }
        var impl = new ServerImplBase(folder, name, info) { showError = true };
        _dict_active_impl.Add(name, impl);
        return impl;
    }

    public static void releaseImplement(ServerImplBase sp)
    {
        sp.Release();
        if (_dict_active_impl.TryGetValue(sp.methodName, out var held) && ReferenceEquals(held, sp))
            _dict_active_impl.Remove(sp.methodName);
    }

    /// <exception cref="ArgumentException">The member is already in the request.</exception>
    public ServerImplBase appendData(string key, string value)
    {
        if (_data_post == null)
        {
            Debug.LogWarning($"server call \"{methodName}\" made before login: sent without credentials");
            _data_post = new webSecretDataPost(methodName);
        }
        _data_post.addPostItem(key, value);
        return this;
    }

    public ServerImplBase prepareSession(webContentType ct)
    {
        if (_refused)
            return this;
        if (_web_session == null)
        {
            _data_post ??= new webSecretDataPost(methodName);
            _web_session = new webSession(methodFolder, _data_post.prepare(), ct);
        }
        _web_session.OnWebRet = onDynamicSessionRet;
        return this;
    }

    /// <summary>Sets the result callback (the set-return-callback call); none keeps the one set before. Returns this call.</summary>
    public ServerImplBase setRetCallabck(onWebSeesionRet? retCallback)
    {
        if (retCallback != null)
            onWebResult = retCallback;
        return this;
    }

    /// <summary>Starts the exchange; the callback runs once, in a later frame.</summary>
    public ServerImplBase runImplement()
    {
        if (_refused || _web_session == null)
        {
            if (!_refused)
                Debug.LogError($"server call \"{methodName}\" run without prepareSession");
            MainThread.Post(() => onWebResult?.Invoke(webRet.failed, this));
            return this;
        }
        _web_session.startSession();
        return this;
    }

    public virtual void StartRun(onWebSeesionRet? retCallback)
    {
        if (retCallback != null)
            onWebResult = retCallback;
    }

    public virtual void OnSessionRet(webRet ret, webSession session)
    {
        onWebResult?.Invoke(ret, this);
    }

    public virtual void Release()
    {
        _dict_args.Clear();
    }

    public void appendArgs(string key, object? value) => _dict_args[key] = value;

    public T? getArg<T>(string key) => _dict_args.TryGetValue(key, out var value) && value is T typed ? typed : default;

    private bool isRunning => _web_session != null && _web_session.isStarted && !_web_session.isFinished;

    private void onDynamicSessionRet(webRet ret, webSession session)
    {
        try
        {
            if (onWebResult != null)
            {
                if (ret == webRet.failed && showError && !string.IsNullOrEmpty(session.ErrorInfo))
                    ServerMessageHook.Show(session.ErrorInfo);
                onWebResult(ret, this);
            }
        }
        finally
        {
            if (_auto_release)
                releaseImplement(this);
        }
    }

    /// <summary>A new request of <paramref name="name"/> holding the stored "uid" and "loginToken".</summary>
    protected static webSecretDataPost credentialRequest(string name)
    {
        var request = new webSecretDataPost(name);
        request.addPostItem("uid", netConfigBase.uid);
        request.addPostItem("loginToken", netConfigBase.loginToken);
        return request;
    }

    /// <summary>Prepares <paramref name="request"/> and starts its exchange, bound to <see cref="OnSessionRet"/>.</summary>
    protected void startRequest(webSecretDataPost request)
    {
        _data_post = request;
        _web_session = new webSession(methodFolder, request.prepare(), webContentType.Form);
        _web_session.OnWebRet = OnSessionRet;
        _web_session.startSession();
    }

    /// <summary>The configuration request: "uid", "name", "loginToken", in this order.</summary>
    protected void startConfigRequest(string configName)
    {
        var request = new webSecretDataPost(methodName);
        request.addPostItem("uid", netConfigBase.uid);
        request.addPostItem("name", configName);
        request.addPostItem("loginToken", netConfigBase.loginToken);
        startRequest(request);
    }

    /// <summary>
    /// On success, builds the record from the answer and registers it; an answer that yields no record turns the
    /// result into <see cref="webRet.failed"/>. Then the callback, either way.
    /// </summary>
    protected void finishConfig<T>(webRet ret, webSession session, Func<string, T> make) where T : netConfigBase
    {
        if (ret == webRet.success)
        {
            try
            {
                netConfigBase.rigisterConfig(make(session.getData));
            }
            catch (Exception e)
            {
                // Record errors name members and JSON kinds only; other exceptions are named by type.
                var why = e is ServerDataException ? e.Message : e.GetType().Name;
                Debug.LogWarning($"server answer to \"{methodName}\" yields no {typeof(T).Name}: {why}");
                ret = webRet.failed;
            }
        }
        onWebResult?.Invoke(ret, this);
    }
}
