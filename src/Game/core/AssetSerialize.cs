using Engine;

namespace PondHop.Core;

/// <summary>
/// Names to assets, filled as two parallel lists in the scene data and turned into a dictionary once. The first
/// entry of a name wins; later ones are logged with <see cref="DuplicateMessage"/>.
/// </summary>
[Serializable]
public abstract class AssetSerialize<T> where T : class
{
    public const string CountMismatchMessage = "InitDictionary failed ,count not matched!";

    protected abstract string DuplicateMessage { get; }

    protected abstract Dictionary<string, T> Dictionary { get; }

    protected abstract List<T> Assets { get; }

    protected abstract List<string> Names { get; }

    /// <summary>The key of entry <paramref name="index"/>: its name from the name list unless a registry keys otherwise.</summary>
    protected virtual string KeyOf(int index) => Names[index];

    /// <summary>Rebuilds the dictionary from the lists; lists of different lengths leave it as it was.</summary>
    public void InitDictionary()
    {
        if (Assets.Count != Names.Count)
        {
            Debug.LogError(CountMismatchMessage);
            return;
        }
        Dictionary.Clear();
        for (var i = 0; i < Assets.Count; i++)
        {
            var key = KeyOf(i);
            if (!Dictionary.TryAdd(key, Assets[i]))
                Debug.LogError(DuplicateMessage + Names[i]);
        }
    }

    /// <summary>Appends an entry to the lists; the dictionary sees it at the next <see cref="InitDictionary"/>.</summary>
    public void AddElement(string? sName, T? sp)
    {
        if (sp == null || string.IsNullOrEmpty(sName))
            return;
        Names.Add(sName);
        Assets.Add(sp);
    }

    public T? Get(string name) => Dictionary.GetValueOrDefault(name);
}
