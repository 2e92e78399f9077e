namespace Engine.Scene;

public sealed partial class GameObject
{
    /// <summary>
    /// Adds a component; on an object active in the hierarchy its Awake and OnEnable run before this returns.
    /// Adding a Transform type replaces the plain transform (RectTransform); adding the transform type the object
    /// already has returns the existing one.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
            return (T)(object)AddTransform(typeof(T));
        CheckAlive();
        var c = Component.Create<T>(this);
        Attach(c);
        return c;
    }

    /// <exception cref="ArgumentException">type is not a component type that can be made.</exception>
    public Component AddComponent(Type componentType)
    {
        SceneRuntime.CheckComponentType(componentType);
        if (typeof(Transform).IsAssignableFrom(componentType))
            return AddTransform(componentType);
        CheckAlive();
        var c = Component.Create(componentType, this);
        Attach(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            if (type.IsInstanceOfType(list[i]) && !list[i].IsDestroyed)
                return list[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Fills results (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AppendComponents(results);
    }

    /// <summary>This object first, then descendants depth-first; inactive ones only with includeInactive.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchy)
                continue;
            var c = go.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (var t = transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (includeInactive || go.activeInHierarchy)
                go.AppendComponents(results);
        }
        return results.ToArray();
    }

    private void AppendComponents<T>(List<T> results) where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed)
                results.Add(t);
        }
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        AppendComponents(results);
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
            t.GetChild(i).gameObject.CollectInChildren(includeInactive, results);
    }

    private void Attach(Component c)
    {
        _components.Add(c);
        Runtime.ComponentChanged(c);
    }

    private Transform AddTransform(Type type)
    {
        CheckAlive();
        var current = _transform.GetType();
        if (current == type)
            return _transform;
        if (!current.IsAssignableFrom(type))
        {
            Debug.LogError($"Can't add {type.Name} to '{name}': it already has a {current.Name}.");
            return _transform;
        }
        var replacement = (Transform)Component.Create(type, this);
        ReplaceTransform(replacement);
        Runtime.ComponentChanged(replacement);
        return replacement;
    }

    private void CheckAlive()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"The object '{name}' has been destroyed; no component can be added.");
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);
}
