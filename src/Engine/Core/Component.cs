using System.Collections.Generic;

namespace Engine;

/// <summary>A part of a <see cref="GameObject"/>. Made only through <see cref="GameObject.AddComponent{T}"/> or data.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    // Global add order; with the object's serial it fixes the component's place in every phase.
    internal long Serial;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject => _gameObject ?? NotAttached();

    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The object's name.</summary>
    public override string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.Name = value;
            }
            else
            {
                base.Name = value;
            }
        }
    }

    /// <summary>The object's tag.</summary>
    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    internal bool IsAttached => _gameObject is not null;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>True when the object's tag is <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <inheritdoc cref="GameObject.GetComponent{T}"/>
    public T? GetComponent<T>()
        where T : class
        => GameObject.GetComponent<T>();

    /// <inheritdoc cref="GameObject.GetComponent(string)"/>
    public Component? GetComponent(string typeName) => GameObject.GetComponent(typeName);

    /// <inheritdoc cref="GameObject.GetComponents{T}()"/>
    public T[] GetComponents<T>()
        where T : class
        => GameObject.GetComponents<T>();

    /// <inheritdoc cref="GameObject.GetComponentInChildren{T}"/>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
        => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <inheritdoc cref="GameObject.GetComponentsInChildren{T}(bool)"/>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
        => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <inheritdoc cref="GameObject.GetComponentsInChildren{T}(List{T}, bool)"/>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
        => GameObject.GetComponentsInChildren(results, includeInactive);

    /// <inheritdoc cref="GameObject.GetComponentInParent{T}"/>
    public T? GetComponentInParent<T>()
        where T : class
        => GameObject.GetComponentInParent<T>();

    /// <inheritdoc cref="GameObject.SendMessage(string, object?)"/>
    public void SendMessage(string methodName, object? argument) => GameObject.SendMessage(methodName, argument);

    /// <inheritdoc cref="GameObject.SendMessage(string)"/>
    public void SendMessage(string methodName) => GameObject.SendMessage(methodName);

    // PERF: out of line, so that the reads of the object inline.
    private GameObject NotAttached() => throw new System.InvalidOperationException("Component is not attached: " + GetType().Name);
}
