namespace Engine;

/// <summary>
/// A part of the engine that takes its turn at fixed points of the frame (input, physics,
/// animation, rendering). Systems run in the order they were added.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After the clock advanced, before any fixed step (input is read here).</summary>
    void BeginFrame()
    {
    }

    /// <summary>After the fixed updates of one fixed step (physics and trigger events).</summary>
    void FixedStep()
    {
    }

    /// <summary>After the routines and delayed calls, before late updates (animation).</summary>
    void Animate()
    {
    }

    /// <summary>After late updates, before end-of-frame routines (renderers, batch uploads).</summary>
    void Render()
    {
    }

    /// <summary>After a replacing scene load has removed the old scene's objects.</summary>
    void SceneUnloaded()
    {
    }
}
