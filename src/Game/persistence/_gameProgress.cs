using CoreFramework;
using Engine;
using Engine.Hosting;
using PondHop.Persistence;

/// <summary>
/// The game's only access to local storage: one encrypted store in the persistent data folder, opened on first
/// use, written back in the frame after any change and on every pause, focus loss and quit. Everything is static;
/// the component (a persistent singleton from the first scene on) counts the start and drives the write-back.
/// </summary>
/// <remarks>
/// The program sets <see cref="Settings"/> (the passphrase and salt of the build) and
/// <c>Application.persistentDataPath</c> before the first access. Main thread only.
/// </remarks>
public class _gameProgress : Singleton<_gameProgress>
{
    private const string SaveFileName = "/marl6104sav.dat";

    private static DataSaveLoad? m_data;
    private static bool m_lastSaveOk = true;
    private static readonly string _currentVersion = "1.0.1 ";

    /// <summary>The save file's passphrase and salt; must be set before the store is first opened.</summary>
    public static SaveFileSettings? Settings { get; set; }

    /// <summary>True when the singleton instance exists.</summary>
    public static bool Initialized => IsInstantiated();

    /// <summary>True when the store is open or can be opened (the save settings are set).</summary>
    public static bool CanOpen => m_data is not null || Settings is not null;

    /// <summary>The result of the last save; false stops the per-frame write-back until a pause save succeeds.</summary>
    public static bool LastSaveOk => m_lastSaveOk;

    public static string qpsdk_openid { get => GetString("qpsdk_openid", ""); set => SetString("qpsdk_openid", value); }
    public static string qpsdk_channelid { get => GetString("qpsdk_channelid", ""); set => SetString("qpsdk_channelid", value); }
    public static string qpsdk_oaid { get => GetString("qpsdk_oaid", ""); set => SetString("qpsdk_oaid", value); }
    public static string qpsdk_imei { get => GetString("qpsdk_imei", ""); set => SetString("qpsdk_imei", value); }
    public static string qpsdk_androidId { get => GetString("qpsdk_androidId", ""); set => SetString("qpsdk_androidId", value); }
    public static string qpsdk_mac { get => GetString("qpsdk_mac", ""); set => SetString("qpsdk_mac", value); }
    public static string qpsrv_uid { get => GetString("qpsrv_uid", ""); set => SetString("qpsrv_uid", value); }
    public static string qpsrv_login_token { get => GetString("qpsrv_login_token", ""); set => SetString("qpsrv_login_token", value); }
    public static string qpsdk_wx_code { get => GetString("qpsdk_wx_code", ""); set => SetString("qpsdk_wx_code", value); }
    public static string qpsrv_wxopen_id { get => GetString("qpsrv_wxopen_id", ""); set => SetString("qpsrv_wxopen_id", value); }

    public static int _enter_game_count { get => GetInt("_enter_game_count", 0); set => SetInt("_enter_game_count", value); }

    public static int GetInt(string key, int defaultValue = 0, Action<int>? response = null)
    {
        int value = CheckData().GetInt(key, defaultValue);
        response?.Invoke(value);
        return value;
    }

    public static float GetFloat(string key, float defaultValue = 0f, Action<float>? response = null)
    {
        float value = CheckData().GetFloat(key, defaultValue);
        response?.Invoke(value);
        return value;
    }

    public static string GetString(string key, string defaultValue = "") => CheckData().GetString(key, defaultValue);

    public static bool GetBool(string key, bool defaultValue = false) => CheckData().GetBool(key, defaultValue);

    public static void SetInt(string key, int setValue) => CheckData().SetInt(key, setValue);

    public static void SetFloat(string key, float setValue) => CheckData().SetFloat(key, setValue);

    public static void SetString(string key, string? setValue) => CheckData().SetString(key, setValue);

    public static void SetBool(string key, bool setValue) => CheckData().SetBool(key, setValue);

    public static bool HasKey(string key, Action<bool>? response = null)
    {
        bool has = CheckData().HasKey(key);
        response?.Invoke(has);
        return has;
    }

    public static void DeleteKey(string key) => CheckData().DeleteKey(key);

    public static void DeleteAll() => CheckData().DeleteAll();

    public static void ResetProgress() => DeleteAll();

    /// <summary>Saves now, changed or not; the result decides whether the per-frame write-back goes on.</summary>
    public static bool Save()
    {
        m_lastSaveOk = CheckData().Save();
        return m_lastSaveOk;
    }

    /// <summary>Reloads the store from disk (with the fall-back to the backups).</summary>
    public static void Load() => CheckData().Load();

    /// <summary>Forgets the open store and the save health, as a new process would start. For tests.</summary>
    internal static void ResetStatics()
    {
        m_data = null;
        m_lastSaveOk = true;
        _instance = null;
    }

    protected override void Awake()
    {
        SetAsPersistant();
        CheckData();
        if (!GetBool("GameData_initialized", false))
        {
            SetBool("GameData_initialized", true);
            SetString("InstallVersion", _currentVersion);
        }
        // The version of the first start; no file format has changed since, so nothing depends on it yet.
        GetString("InstallVersion", "null");
        _enter_game_count += 1;
    }

    // Late in the frame, so the changes of this frame's updates, coroutines and tweens go out in this frame's write.
    protected override void LateUpdate()
    {
        if (m_data is null)
        {
            CheckData();
            return;
        }
        if (m_data.ChangedSinceLastSave && m_lastSaveOk)
            m_lastSaveOk = m_data.Save();
    }

    // On the desktop, the moments the phone would call "paused": minimised, focus lost, quitting (also by a
    // signal). Each saves whether or not anything changed and whether or not the last save failed.
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
            Save();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
            Save();
    }

    protected override void OnApplicationQuit() => Save();

    private static DataSaveLoad CheckData()
    {
        if (m_data is not null)
            return m_data;

        string folder = Application.persistentDataPath;
        Debug.Log(folder);
        SaveFileSettings settings = Settings ?? throw new InvalidOperationException(
            "The save settings are not set: set _gameProgress.Settings (Save:Passphrase, Save:SaltHex) first.");
        var store = new DataSaveLoad(folder + SaveFileName, true, settings.Passphrase, settings.Salt);
        store.Load();
        m_data = store;
        return store;
    }
}
