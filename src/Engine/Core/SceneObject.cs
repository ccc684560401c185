namespace Engine;

/// <summary>
/// A node of the scene graph: a name, tag, layer, active flag, a transform and ordered components.
/// An object whose Scene is null is a template (or part of one): its components get no lifecycle calls
/// until a copy of it is made with <see cref="Instantiate"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    bool _activeSelf = true;
    internal Scene? _scene;
    internal float _destroyAt = -1f;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; private set; }
    public Scene? Scene => _scene;
    [MemberNotNullWhen(false, nameof(Scene), nameof(_scene))]
    public bool IsTemplate => _scene == null;
    public Runtime? Runtime => _scene?.Runtime;

    /// <summary>Creates an object in the parent's scene, or at the root of the current runtime's active scene.</summary>
    public SceneObject(string name = "Object", Transform? parent = null, bool rectTransform = false)
        : this(name, rectTransform, parent == null ? Runtime.Current?.Scenes.ActiveScene : parent.SceneObject._scene)
    {
        if (parent != null) Transform.SetParent(parent, false);
    }

    SceneObject(string name, bool rectTransform, Scene? scene)
    {
        Name = name;
        Transform = rectTransform ? new RectTransform(this) : new Transform(this);
        _components.Add(Transform);
        if (scene != null) { _scene = scene; scene.AddRoot(this); }
    }

    /// <summary>A root object that lives in no scene: a template to copy.</summary>
    public static SceneObject CreateTemplate(string name, bool rectTransform = false) => new(name, rectTransform, null);

    /// <summary>Whether the object itself is set active (its parents may still be inactive).</summary>
    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || !_activeSelf) return false;
            var p = Transform.Parent;
            return p == null || p.SceneObject.ActiveInHierarchy;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshTree();
    }

    /// <summary>Recomputes the enabled state of every component below (after activation or reparenting).</summary>
    internal void RefreshTree()
    {
        if (_scene == null) return;
        // Copy: handlers may add or remove components and children. A pooled copy: objects shown and hidden
        // during play (a tool's blade on each stroke) must not make garbage.
        int n = _components.Count;
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        _components.CopyTo(comps);
        try
        {
            for (int i = 0; i < n; i++) RefreshComponent(comps[i]);
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(comps, clearArray: true);
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.RefreshTree();
    }

    internal void RefreshComponent(Component c)
    {
        var rt = _scene?.Runtime;
        if (rt == null || c.IsDestroyed || c.SceneObject != this) return;
        bool want = c.Enabled && ActiveInHierarchy;
        if (want && !c._created && ActiveInHierarchy)
        {
            c._created = true;
            rt.RegisterLive(c);
            c.InvokeCreate();
            if (c.IsDestroyed || c.SceneObject != this) return;
            want = c.Enabled && ActiveInHierarchy;
        }
        if (!c._created) return;
        if (want && !c._enabledLive)
        {
            c._enabledLive = true;
            if (!c._started) rt.QueueStart(c);
            c.InvokeEnable();
        }
        else if (!want && c._enabledLive)
        {
            c._enabledLive = false;
            rt.Routines.StopAll(c);
            c.InvokeDisable();
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Activator.CreateInstance(type) is not Component c) throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        return AddComponent(c);
    }

    Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.SceneObject = this;
        _components.Add(c);
        RefreshComponent(c);
        return c;
    }

    public IReadOnlyList<Component> Components => _components;

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? c) where T : class { c = GetComponent<T>(); return c != null; }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every T in this object and its descendants, depth first, in child order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        if (!includeInactive && !ActiveInHierarchy) return into;
        GetComponents(into);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.GetComponentsInChildren(includeInactive, into);
        return into;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- destruction ----

    /// <summary>Destroys at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(float delaySeconds = 0f)
    {
        if (IsDestroyed) return;
        var rt = Runtime;
        if (rt == null) { DestroyImmediate(); return; }
        rt.QueueDestroy(this, delaySeconds);
    }

    public void DestroyImmediate()
    {
        if (IsDestroyed) return;
        // Disable the whole subtree first, then destroy it, children before parents.
        DisableTree();
        DestroyTree();
        Transform.DetachFromParent();
        _scene?.RemoveRoot(this);
        _scene = null;
    }

    void DisableTree()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.DisableTree();
        var rt = Runtime;
        foreach (var c in _components.ToArray())
        {
            if (c._enabledLive)
            {
                c._enabledLive = false;
                rt?.Routines.StopAll(c);
                c.InvokeDisable();
            }
        }
    }

    void DestroyTree()
    {
        var t = Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) t.GetChild(i).SceneObject.DestroyTree();
        var rt = Runtime;
        foreach (var c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            rt?.Routines.StopAll(c);
            if (c._created) c.InvokeDestroy();
            c.IsDestroyed = true;
            rt?.UnregisterLive(c);
        }
        IsDestroyed = true;
    }

    internal void DestroyComponent(Component c, float delay, bool immediate)
    {
        if (c is Transform) throw new InvalidOperationException("A transform goes with its object");
        if (c.IsDestroyed) return;
        var rt = Runtime;
        if (!immediate && rt != null) { rt.QueueDestroy(c, delay); return; }
        if (c._enabledLive) { c._enabledLive = false; rt?.Routines.StopAll(c); c.InvokeDisable(); }
        rt?.Routines.StopAll(c);
        if (c._created) c.InvokeDestroy();
        c.IsDestroyed = true;
        rt?.UnregisterLive(c);
        _components.Remove(c);
    }

    // ---- copies of templates ----

    /// <summary>
    /// Copies <paramref name="template"/> and its subtree: every component gets its own instance with the
    /// template's field values; references into the template's tree point into the copy instead.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool worldPositionStays = false)
        => Instantiate(template, parent, worldPositionStays, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    /// <summary>As <see cref="Instantiate(SceneObject, Transform, bool)"/>; <paramref name="map"/> receives original → copy for every object and component.</summary>
    internal static SceneObject Instantiate(SceneObject template, Transform? parent, bool worldPositionStays, Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(template);
        var scene = parent?.SceneObject._scene ?? Runtime.Current?.Scenes.ActiveScene;
        var copy = CloneTree(template, null, map);
        TemplateCloner.CopyFields(map);
        if (scene != null)
        {
            copy.AttachToScene(scene);
            if (parent != null) copy.Transform.SetParent(parent, worldPositionStays);
            else scene.AddRoot(copy);
            copy.RefreshTree();
        }
        else if (parent != null) copy.Transform.SetParent(parent, worldPositionStays);
        return copy;
    }

    static SceneObject CloneTree(SceneObject src, SceneObject? parentCopy, Dictionary<object, object> map)
    {
        var copy = new SceneObject(src.Name, src.Transform is RectTransform, null)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            _activeSelf = src._activeSelf,
        };
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        for (int i = 1; i < src._components.Count; i++)
        {
            var sc = src._components[i];
            if (sc.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(sc.GetType())!;
            cc.SceneObject = copy;
            copy._components.Add(cc);
            map[sc] = cc;
        }
        if (parentCopy != null) copy.Transform.AttachChildRaw(parentCopy.Transform);
        var st = src.Transform;
        for (int i = 0; i < st.ChildCount; i++) CloneTree(st.GetChild(i).SceneObject, copy, map);
        return copy;
    }

    internal void AttachToScene(Scene scene)
    {
        _scene = scene;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.AttachToScene(scene);
    }

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void KeepAcrossScenes()
    {
        var rt = Runtime;
        if (rt == null) return;
        var root = Transform.Root.SceneObject;
        root._scene?.RemoveRoot(root);
        root.AttachToScene(rt.Scenes.Persistent);
        rt.Scenes.Persistent.AddRoot(root);
    }

    /// <summary>Child object by name, or a path of names separated by '/'.</summary>
    public SceneObject? Find(string? path) => Transform.Find(path)?.SceneObject;

    public override string ToString() => $"SceneObject({Name})";
}
