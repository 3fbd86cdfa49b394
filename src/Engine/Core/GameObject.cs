using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// An object of the scene: a name, an active flag, a layer, a tag, a transform and an ordered list of
/// components. Objects made from templates that sit in the resource registry are assets: they never
/// wake and serve only as originals for <see cref="EngineObject.Instantiate{T}(T)"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private readonly Runtime? _runtime;
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = Untagged;

    /// <summary>The tag of an object that has none.</summary>
    public const string Untagged = "Untagged";

    /// <summary>Makes an empty active object in the running scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, Runtime.Current, asset: false)
    {
    }

    /// <summary>Makes an active object with the given components, in order.</summary>
    public GameObject(string name, params Type[] components)
        : this(name)
    {
        ArgumentNullException.ThrowIfNull(components);
        foreach (Type type in components)
        {
            AddComponent(type);
        }
    }

    internal GameObject(string name, Runtime? runtime, bool asset)
    {
        Name = name;
        _runtime = runtime;
        IsAsset = asset || runtime is null;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (!IsAsset)
        {
            runtime!.Objects.Register(this);
            Transform.Serial = runtime.Objects.NextComponentSerial();
        }
    }

    // Creation order; fixes the object's place in every phase of the loop.
    internal long Serial { get; set; }

    internal bool IsAsset { get; }

    // A copy Instantiate refused (its template asked for again inside its own copy's wake): switched
    // on or not, its behaviours never wake and take no messages, so it cannot copy again.
    internal bool NeverWakes { get; set; }

    internal bool KeepOnLoad { get; set; }

    /// <summary>The scene the object belongs to ("DontDestroyOnLoad" once kept across loads).</summary>
    public string SceneName { get; internal set; } = string.Empty;

    /// <summary>The object's transform (always its first component).</summary>
    public Transform Transform { get; }

    /// <summary>The components in order; the transform first.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => !IsDestroyed && Transform.ChainActive;

    /// <summary>Layer 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            }

            _layer = value;
        }
    }

    /// <summary>The tag; "Untagged" when none.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>True when the tag is <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Switches the object on or off; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        if (IsAsset || IsDestroyed)
        {
            _activeSelf = value;
            Transform.MarkChainActiveStale();
            return;
        }

        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Transform.MarkChainActiveStale();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            _runtime!.Objects.OnHierarchyActiveChanged(this, isActive);
        }
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; it wakes at once when the object is active.</summary>
    public T AddComponent<T>()
        where T : Component, new()
        => (T)AddComponent(new T());

    /// <summary>Adds a component of the given type (which needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException("Not a concrete component type: " + type.FullName, nameof(type));
        }

        if (type == typeof(Transform))
        {
            throw new ArgumentException("An object has exactly one transform.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add a component to a destroyed object: " + Name);
        }

        component.Attach(this);
        _components.Add(component);
        if (!IsAsset)
        {
            _runtime!.Objects.OnComponentAdded(component);
        }

        return component;
    }

    // Set while destroyed components wait to leave the list (at the end of the destroy pass).
    internal bool HasDestroyedComponents { get; set; }

    internal void RemoveDestroyedComponents()
    {
        _components.RemoveAll(static c => c.IsDestroyed);
        HasDestroyedComponents = false;
    }

    /// <summary>The first component that is a <typeparamref name="T"/> (class, base class or interface); none when there is none.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component whose type, or one of its base types, has this simple or full name.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (Component c in _components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            for (Type? t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>The first component of the given type or a subtype.</summary>
    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Every component that is a <typeparamref name="T"/>, in order.</summary>
    public T[] GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Adds every component that is a <typeparamref name="T"/> to <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every <typeparamref name="T"/> on this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or one of its parents, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Calls the method of that name, with no argument, on every behaviour of the object, enabled or not.
    /// A behaviour without the method is skipped silently; an inactive object receives nothing.
    /// </summary>
    public void SendMessage(string methodName) => SendMessageCore(methodName, null, hasArgument: false);

    /// <summary>
    /// Calls the method of that name on every behaviour of the object with one argument (a method
    /// without parameters is called too). Silent where a behaviour lacks the method.
    /// </summary>
    public void SendMessage(string methodName, object? argument) => SendMessageCore(methodName, argument, hasArgument: true);

    /// <summary>Sends the message to this object and every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? argument = null)
    {
        SendMessage(methodName, argument);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.BroadcastMessage(methodName, argument);
        }
    }

    private void SendMessageCore(string methodName, object? argument, bool hasArgument)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (IsAsset || NeverWakes || !ActiveInHierarchy)
        {
            return;
        }

        // Index loop: a receiver may add components; those added now do not get this message.
        int count = _components.Count;
        for (int i = 0; i < count && i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b && !b.IsDestroyed)
            {
                MessageDispatcher.Deliver(b, methodName, argument, hasArgument);
            }
        }
    }

    /// <summary>The first active object with that name, in creation order; a name with '/' is a path from a root ("/A/B" or "A/B").</summary>
    public static GameObject? Find(string nameOrPath) => Runtime.Current.Objects.Find(nameOrPath);

    /// <summary>The first active object with that tag.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.Objects.FindWithTag(tag);

    /// <summary>Every active object with that tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.Objects.FindAllWithTag(tag);
}
