namespace Engine;

/// <summary>A resource holding raw JSON text (configuration and the like).</summary>
public sealed class TextAsset : EngineObject
{
    internal TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    /// <summary>The JSON text of the resource's "data" entry (or of the whole file).</summary>
    public string Text { get; }
}
