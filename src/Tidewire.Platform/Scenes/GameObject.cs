namespace Tidewire.Platform.Scenes;

/// <summary>A named thing in a scene: a transform and a list of components.</summary>
public sealed class GameObject : SceneObject
{
    readonly List<Component> components = [];
    bool activeSelf = true;
    bool activeInHierarchy;
    string tag = "Untagged";

    /// <summary>Makes an object in the active scene (the running engine's), active at once.</summary>
    public GameObject(string name = "GameObject")
        : this(name, detached: false)
    {
    }

    GameObject(string name, bool detached)
    {
        Name = name;
        Transform = CreateTransform();
        if (!detached)
        {
            Engine.Require().Attach(this);
        }
    }

    /// <summary>Makes an object that belongs to no scene yet: a template, or one being built by a loader.</summary>
    public static GameObject CreateDetached(string name = "GameObject") => new(name, detached: true);

    /// <summary>Makes a detached object whose transform is a <typeparamref name="T"/> (a rect transform for UI).</summary>
    public static GameObject CreateDetached<T>(string name)
        where T : Transform, new() => CreateDetached(name, typeof(T));

    /// <summary>Makes a detached object whose transform is of <paramref name="transformType"/> (a copy keeps its original's kind).</summary>
    internal static GameObject CreateDetached(string name, Type transformType)
    {
        var go = new GameObject(name, detached: true);
        if (transformType != typeof(Transform))
        {
            go.ReplaceTransform((Transform)Activator.CreateInstance(transformType)!);
        }

        return go;
    }

    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set => tag = value ?? "Untagged";
    }

    public int Layer { get; set; }

    public Transform Transform { get; private set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>The engine this object lives in; null while detached.</summary>
    internal Engine? Owner { get; set; }

    internal bool KeepAcrossLoads { get; set; }

    /// <summary>
    /// Made while a log callback ran (an on-screen log's toast, say). Its own failures are not sent back
    /// to the callbacks: a toast that fails to draw would otherwise make a toast for its failure, which
    /// fails in turn, without end.
    /// </summary>
    internal bool MadeInLogCallback { get; set; }

    /// <summary>The scene the object belongs to; null for templates and detached objects.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public bool CompareTag(string t) => tag == t;

    Transform CreateTransform()
    {
        var t = new Transform();
        t.AttachTo(this);
        components.Add(t);
        return t;
    }

    void ReplaceTransform(Transform t)
    {
        t.AttachTo(this);
        components[0] = t;
        Transform = t;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Recomputes active-in-hierarchy for this object and its children and runs the callbacks.</summary>
    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent is null ? Owner is not null : Transform.Parent.GameObject.activeInHierarchy;
        bool now = activeSelf && parentActive && Owner is not null && !destroyed;
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            Owner?.OnActiveChanged(this, now);
        }

        foreach (var child in Transform.Children.ToArray())
        {
            child.GameObject.RefreshActive();
        }
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type");
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component built elsewhere (the scene loader's way in).</summary>
    public Component AddComponent(Component component)
    {
        if (component is Transform)
        {
            throw new ArgumentException("an object has exactly one transform");
        }

        component.AttachTo(this);
        components.Add(component);
        Owner?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.destroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && Owner is not null)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && Owner is not null)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                list.Add(t);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active object with this name, in any loaded scene.</summary>
    public static GameObject? Find(string name) => Engine.Require().FindByName(name);

    /// <summary>The first active object with this tag.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Require().FindByTag(tag).FirstOrDefault();

    public static GameObject[] FindGameObjectsWithTag(string tag) => [.. Engine.Require().FindByTag(tag)];

    internal void RemoveComponentNow(Component c)
    {
        if (c.destroyed || c is Transform)
        {
            return;
        }

        Owner?.OnComponentRemoving(c);
        c.destroyed = true;
        components.Remove(c);
    }

    internal void DestroyNow()
    {
        if (destroyed)
        {
            return;
        }

        foreach (var child in Transform.Children.ToArray())
        {
            child.GameObject.DestroyNow();
        }

        Owner?.OnObjectDestroying(this);
        destroyed = true;
        activeInHierarchy = false;
        foreach (var c in components)
        {
            c.destroyed = true;
        }

        Transform.SetParent(null, false);
        Owner = null;
    }

    public override string ToString() => Name;
}
