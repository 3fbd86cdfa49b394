using System;

namespace Engine;

/// <summary>
/// Base of everything the engine owns (objects, components, resources). A destroyed object stays a
/// valid reference and reports itself through <see cref="IsDestroyed"/>; equality is never overloaded.
/// </summary>
public abstract class EngineObject
{
    private string _name = string.Empty;

    /// <summary>The object's name.</summary>
    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once the engine has destroyed this object (at the end of the frame of the request).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for a reference that is set and not destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys an object or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys an object or a component after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        Runtime.Current.RequestDestroy(obj, delay);
    }

    /// <summary>Keeps an object (its root) alive across replacing scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        GameObject? go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is not null)
        {
            GameObject root = go.Transform.Root.GameObject;
            root.KeepOnLoad = true;
            root.SceneName = "DontDestroyOnLoad";
        }
    }

    /// <summary>Makes a copy of a template or a live object (with all children and components) in the running scene.</summary>
    public static T Instantiate<T>(T original)
        where T : EngineObject
        => Runtime.Current.Objects.Instantiate(original, null, null, null);

    /// <summary>Makes a copy at a position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation)
        where T : EngineObject
        => Runtime.Current.Objects.Instantiate(original, position, rotation, null);

    /// <summary>Makes a copy under a parent.</summary>
    public static T Instantiate<T>(T original, Transform? parent)
        where T : EngineObject
        => Runtime.Current.Objects.Instantiate(original, null, null, parent);

    /// <summary>The first active component of the type, in creation order; none when there is none.</summary>
    public static T? FindObjectOfType<T>()
        where T : class
        => Runtime.Current.Objects.FindObjectOfType<T>();

    /// <summary>All active components of the type, in creation order.</summary>
    public static T[] FindObjectsOfType<T>()
        where T : class
        => Runtime.Current.Objects.FindObjectsOfType<T>();

    /// <inheritdoc/>
    public override string ToString() => Name + " (" + GetType().Name + ")";
}
