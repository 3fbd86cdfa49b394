namespace Engine;

/// <summary>Base of everything the engine owns (objects, components, resources).</summary>
public abstract class EngineObject
{
    /// <summary>The object's name.</summary>
    public virtual string Name { get; set; } = string.Empty;
}
