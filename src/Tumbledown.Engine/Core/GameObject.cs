namespace Tumbledown.Engine.Core;

/// <summary>
/// An object in the scene: a name, a tag, a physics layer, an active flag, a transform,
/// components and children. Created objects join the current runtime at once.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    readonly List<Component> components = new();
    bool activeSelf = true;
    int layer;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Runtime = Runtime.Current;
        Runtime.Register(this);
    }

    public Transform Transform { get; }

    public Runtime Runtime { get; }

    public string Tag { get; set; } = Untagged;

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            if (layer == value)
                return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes, so colliders can refilter.</summary>
    internal event Action<GameObject>? LayerChanged;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.GameObject.activeSelf)
                    return false;
            }
            return !IsDestroyed;
        }
    }

    /// <summary>Set by <see cref="EngineObject.DontDestroyOnLoad"/> on a root object.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        HierarchyActivityChanged(wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Add(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return Add((Component)Activator.CreateInstance(type)!);
    }

    Component Add(Component component)
    {
        component.Attach(this);
        components.Add(component);
        if (component is Rendering.IInterpolatedPose)
            Runtime.HasInterpolatedPoses = true;
        physicsWants = Behaviour.PhysicsCallbacks.Unknown;
        if (component is Behaviour behaviour)
        {
            // Which callbacks a type overrides is looked up by reflection once per type; done here it
            // falls in the loading of a scene or template, not in the physics step of a first touch.
            _ = behaviour.PhysicsWants;
            Runtime.BehaviourAdded(behaviour);
        }
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        physicsWants = Behaviour.PhysicsCallbacks.Unknown;
    }

    Behaviour.PhysicsCallbacks physicsWants = Behaviour.PhysicsCallbacks.Unknown;

    /// <summary>The physics callbacks any behaviour of this object overrides; asked for every contact of every step, so kept until a component comes or goes.</summary>
    internal Behaviour.PhysicsCallbacks PhysicsWants
    {
        get
        {
            if (physicsWants == Behaviour.PhysicsCallbacks.Unknown)
            {
                var wants = Behaviour.PhysicsCallbacks.None;
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is Behaviour b)
                        wants |= b.PhysicsWants;
                }
                physicsWants = wants;
            }
            return physicsWants;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        GetComponents(found);
        return found.ToArray();
    }

    /// <summary>Appends this object's components of type T to <paramref name="into"/> without allocating.</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && !c.IsDestroyed)
                into.Add(match);
        }
    }

    /// <summary>The first T on this object or below it (depth first); inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.activeSelf)
                continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        GetComponentsInChildren(found, includeInactive);
        return found.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        CollectInChildren(into, includeInactive);
    }

    void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        GetComponents(into);
        foreach (var child in Transform.Children)
        {
            if (includeInactive || child.GameObject.activeSelf)
                child.GameObject.CollectInChildren(into, includeInactive);
        }
    }

    /// <summary>The first T on this object or on the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>() where T : class
    {
        var found = new List<T>();
        for (var t = Transform; t != null; t = t.Parent)
            t.GameObject.GetComponents(found);
        return found.ToArray();
    }

    /// <summary>
    /// Finds an active object by name, or by a path of names from a root object
    /// ("UI Root/PanelShop/Dialog/Scroll View/Grid").
    /// </summary>
    public static GameObject? Find(string path) => Runtime.Current.Find(path);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindAllWithTag(tag);

    internal IReadOnlyList<Component> Components => components;

    internal bool ActiveSelfRaw => activeSelf;

    /// <summary>Brings callbacks in line after this object's activity in the hierarchy may have changed.</summary>
    internal void HierarchyActivityChanged(bool wasActive)
    {
        bool isActive = ActiveInHierarchy;
        if (isActive == wasActive)
            return;
        if (isActive)
            Runtime.ActivateTree(this);
        else
            Runtime.DeactivateTree(this);
    }
}
