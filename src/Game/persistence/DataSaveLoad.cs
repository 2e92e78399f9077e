using Engine;

/// <summary>
/// A typed key/value store kept in memory and written whole as one file: an XML document of typed entries,
/// AES-encrypted and prefixed with the SHA-1 of the ciphertext. A save goes through "name.tmp", flushed to the disk
/// before it replaces the main file, and keeps the replaced file as "name.bak"; loading falls back from the main file
/// to ".bak", then ".bak2". Main thread only.
/// </summary>
public partial class DataSaveLoad
{
    public delegate void ChangeData();

    private string m_fileName;
    private readonly bool m_useEncryption;
    private readonly OrderedDictionary<string, object> m_data = new(StringComparer.Ordinal);
    private bool m_changedSinceSave;
    private readonly CryptoUtility m_crypto;

    // Kept from one save to the next, so that a save in play allocates next to nothing.
    private PondHop.Persistence.SaveDocumentWriter? m_documentWriter;
    private byte[] m_fileBuffer = [];
    private FileNames? m_fileNames;

    /// <summary>An empty store; nothing is read until <see cref="Load()"/>.</summary>
    /// <param name="key">The passphrase the cipher key is derived from.</param>
    /// <param name="salt">The program's key-derivation salt.</param>
    public DataSaveLoad(string fileName, bool useEncryption, string key, ReadOnlySpan<byte> salt)
        : this(fileName, useEncryption, new CryptoUtility(key, salt))
    {
    }

    /// <summary>An empty store sharing an already derived cipher (the derivation is the costly part).</summary>
    public DataSaveLoad(string fileName, bool useEncryption, CryptoUtility crypto)
    {
        m_fileName = fileName;
        m_useEncryption = useEncryption;
        m_crypto = crypto;
    }

    public string FileName
    {
        get => m_fileName;
        set => m_fileName = value;
    }

    public bool ChangedSinceLastSave => m_changedSinceSave;

    /// <summary>Whether a save forces the temporary file to the disk before it replaces the main file.
    /// On by default; only measurements that want the cost without the device switch it off.</summary>
    internal bool FlushToDisk { get; set; } = true;

    internal int Count => m_data.Count;

    /// <summary>The entries in insertion order, for tests that compare whole stores.</summary>
    internal IEnumerable<KeyValuePair<string, object>> Entries => m_data;

    public void SetInt(string key, int value) => Store(key, value);

    public void SetFloat(string key, float value) => Store(key, value);

    public void SetBool(string key, bool value) => Store(key, value);

    public void SetString(string key, string? value) => Store(key, value ?? "");

    /// <summary>Stores an int, float, bool or string.</summary>
    /// <exception cref="ArgumentException">The value is of another type.</exception>
    public void SetValue(string key, object? value)
    {
        switch (value)
        {
            case int or float or bool or string:
                Store(key, value);
                break;
            case null:
                Store(key, "");
                break;
            default:
                throw new ArgumentException($"A save entry cannot hold a {value.GetType().Name}.", nameof(value));
        }
    }

    public int GetInt(string key, int defaultValue) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => Get(key, defaultValue);

    public bool GetBool(string key, bool defaultValue) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue) => Get(key, defaultValue);

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is missing or holds another
    /// type (logged: it means two parts of the game disagree about a key). Never adds the key.</summary>
    public T Get<T>(string key, T defaultValue)
    {
        if (!m_data.TryGetValue(key, out object? value))
            return defaultValue;
        if (value is T typed)
            return typed;
        Debug.LogError($"Save entry \"{key}\" holds a {value.GetType().Name}, not a {typeof(T).Name}.");
        return defaultValue;
    }

    /// <summary>The stored integer (0 when missing) plus <paramref name="delta"/>, clamped to
    /// [<paramref name="minValue"/>, <paramref name="maxValue"/>], stored and returned.</summary>
    public int AddToInt(string key, int delta, int minValue, int maxValue)
    {
        long sum = (long)Get(key, 0) + delta;
        int result = sum < minValue ? minValue : sum > maxValue ? maxValue : (int)sum;
        SetInt(key, result);
        return result;
    }

    public bool HasKey(string key) => m_data.ContainsKey(key);

    public void DeleteKey(string key)
    {
        m_data.Remove(key);
        m_changedSinceSave = true;
    }

    public void DeleteAll()
    {
        m_data.Clear();
        m_changedSinceSave = true;
    }

    /// <summary>Runs <paramref name="change"/>, then marks the store changed.</summary>
    public void Change(ChangeData change)
    {
        change();
        m_changedSinceSave = true;
    }

    // Every mutation marks the store, even one that writes the value already held.
    private void Store(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        m_data[key] = value;
        m_changedSinceSave = true;
    }
}
