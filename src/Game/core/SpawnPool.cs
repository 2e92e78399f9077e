using System.Globalization;
using Engine;
using Engine.Scene;

namespace CoreFramework;

/// <summary>
/// Inactive copies of one template, made in advance. An instance is in use exactly while its own active flag is on:
/// callers take one with <see cref="GetNextObject"/>, place and activate it, and give it back by deactivating it.
/// The pool owns its instances; callers never destroy them.
/// </summary>
public class SpawnPool
{
    public GameObject? m_go;
    public Transform? m_parent;
    public int m_iCacheSize = 5;
    public GameObject?[]? m_aoarray;
    public List<GameObject> lsdata = [];
    public int m_iCacheIndex;
    public Transform? parent;
    private bool _createParent;

    // The slots that really hold instances; before initialisation the capacity says 5 but there are none.
    private int SlotCount => m_aoarray is null ? 0 : Math.Min(m_iCacheSize, m_aoarray.Length);

    /// <summary>Makes <paramref name="iCount"/> inactive copies of <paramref name="ori"/> under <paramref name="parent"/>; nothing for a count below 1.</summary>
    public void InitializeObjcet(GameObject? ori, int iCount, Transform? parent, bool createNewNode)
    {
        if (iCount < 1)
            return;
        if (ori == null)
        {
            Debug.LogError("ori is null");
            return;
        }
        m_parent = parent;
        this.parent = parent;
        m_go = ori;
        m_iCacheSize = iCount;
        _createParent = createNewNode;
        var position = parent != null ? parent.position : Vector3.Zero;
        var rotation = parent != null ? parent.rotation : Quaternion.Identity;
        for (var i = 0; i < iCount; i++)
        {
            var copy = Object.Instantiate(ori, position, rotation, parent);
            copy.name += i.ToString(CultureInfo.InvariantCulture);
            copy.SetActive(false);
            lsdata.Add(copy);
        }
        m_aoarray = [.. lsdata];
    }

    /// <summary>Grows the pool by <paramref name="iCount"/> instances and points the cursor at the first of them.</summary>
    public void AddObjects(int iCount)
    {
        if (iCount < 1)
            return;
        if (m_go == null)
        {
            Debug.LogError("SpawnPool has no template to grow from");
            return;
        }
        m_iCacheIndex = m_iCacheSize;
        m_iCacheSize += iCount;
        var suffix = m_iCacheSize.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < iCount; i++)
        {
            var copy = Object.Instantiate(m_go);
            if (parent != null)
            {
                copy.transform.SetParent(parent, false);
                copy.transform.localPosition = Vector3.Zero;
                copy.transform.localRotation = Quaternion.Identity;
            }
            copy.name += suffix + i.ToString(CultureInfo.InvariantCulture);
            copy.SetActive(false);
            lsdata.Add(copy);
        }
        m_aoarray = [.. lsdata];
    }

    /// <summary>
    /// The next free instance from the cursor on, round robin; when all are in use the pool grows by two and the
    /// first new one is returned. The instance is handed out still inactive and is not marked: one that the caller
    /// does not activate is handed out again. Null only for a pool that holds no instances.
    /// </summary>
    public GameObject? GetNextObject()
    {
        var count = SlotCount;
        if (count == 0)
        {
            Debug.LogError("SpawnPool holds no instances");
            return null;
        }
        var slots = m_aoarray!;
        if ((uint)m_iCacheIndex >= (uint)count)
            m_iCacheIndex = 0;
        GameObject? examined = null;
        for (var i = 0; i < count; i++)
        {
            examined = slots[m_iCacheIndex];
            if (IsFree(examined))
                break;
            if (++m_iCacheIndex == count)
                m_iCacheIndex = 0;
        }
        if (++m_iCacheIndex == count)
            m_iCacheIndex = 0;
        if (IsFree(examined))
            return examined;

        AddObjects(2);
        return SlotCount > count ? m_aoarray![m_iCacheIndex] : null;
    }

    // A destroyed instance (its scene went away) is never handed out.
    private static bool IsFree(GameObject? instance) => instance is { IsDestroyed: false, activeSelf: false };

    /// <summary>Deactivates <paramref name="deact"/> if it is one of this pool's instances; false when it is not.</summary>
    public bool FindAndDeativeObject(GameObject? deact)
    {
        if (deact is null)
            return false;
        var slots = m_aoarray;
        for (var i = 0; i < SlotCount; i++)
        {
            if (!ReferenceEquals(slots![i], deact))
                continue;
            if (deact.activeSelf)
                deact.SetActive(false);
            return true;
        }
        return false;
    }

    /// <summary>Puts every instance in use away and resets its local placement; free instances are left as they are.</summary>
    public void DactiveAllObjects()
    {
        var slots = m_aoarray;
        for (var i = 0; i < SlotCount; i++)
        {
            var instance = slots![i];
            if (instance == null || !instance.activeSelf)
                continue;
            instance.SetActive(false);
            instance.transform.localPosition = Vector3.Zero;
            instance.transform.localRotation = Quaternion.Identity;
            instance.transform.localScale = Vector3.One;
        }
    }

    public GameObject? GetObjectAt(int iIndex) =>
        iIndex < 0 || iIndex >= m_iCacheSize || iIndex >= SlotCount ? null : m_aoarray![iIndex];

    public void SetLayerMask(int iLayer)
    {
        var slots = m_aoarray;
        if (slots is null || m_iCacheSize <= 0)
            return;
        for (var i = 0; i < SlotCount; i++)
        {
            if (slots[i] is { } instance && instance)
                SetAllChildsLayer(instance.transform, iLayer);
        }
    }

    /// <summary>Sets the layer of <paramref name="ts"/> and of all its descendants, depth first.</summary>
    public static void SetAllChildsLayer(Transform ts, int iLayer)
    {
        ts.gameObject.layer = iLayer;
        for (var i = 0; i < ts.childCount; i++)
            SetAllChildsLayer(ts.GetChild(i), iLayer);
    }

    public void ResetParentTransform(Transform? parent)
    {
        var slots = m_aoarray;
        for (var i = 0; i < SlotCount; i++)
        {
            if (slots![i] is { } instance && instance)
                instance.transform.SetParent(parent);
        }
    }

    /// <summary>Adds a new <typeparamref name="T"/> to every instance and hands each to <paramref name="setfunc"/>.</summary>
    public void AddCompAndSet<T>(Action<T>? setfunc) where T : Component, new()
    {
        var slots = m_aoarray;
        for (var i = 0; i < SlotCount; i++)
        {
            if (slots![i] is not { } instance || !instance)
                continue;
            var component = instance.AddComponent<T>();
            setfunc?.Invoke(component);
        }
    }

    /// <summary>Destroys every instance, and the pool's node when it was made for the pool. The pool is not used again.</summary>
    public void Clear()
    {
        var slots = m_aoarray;
        for (var i = 0; i < SlotCount; i++)
        {
            if (slots![i] is { } instance && instance)
                Object.Destroy(instance);
            slots[i] = null;
        }
        lsdata.Clear();
        if (_createParent && m_parent != null)
            Object.Destroy(m_parent.gameObject);
    }
}
