using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// A shader name with named properties: colours ("_Color" is the main one, "_TintColor" tints the
/// additive effects), floats and textures ("_MainTex" is the main one) with their offsets and scales.
/// A material has exactly the properties its data or code gave it; setting one adds it. Reading one it
/// lacks is a data fault: one error line per material and name, and a zero value.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>The main colour's property name.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The tint colour's property name.</summary>
    public const string TintColorProperty = "_TintColor";

    /// <summary>The main texture's property name.</summary>
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureSlot> _textures = new(StringComparer.Ordinal);
    private HashSet<(string Kind, string Name)>? _reportedMissing;
    private string _shader;

    /// <summary>Makes a material of the named shader, without properties.</summary>
    public Material(string shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
    }

    /// <summary>Makes an independent copy of <paramref name="source"/>: same name, shader, properties and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _shader = source._shader;
        RenderQueue = source.RenderQueue;
        foreach (KeyValuePair<string, Color> pair in source._colors)
        {
            _colors.Add(pair.Key, pair.Value);
        }

        foreach (KeyValuePair<string, float> pair in source._floats)
        {
            _floats.Add(pair.Key, pair.Value);
        }

        foreach (KeyValuePair<string, TextureSlot> pair in source._textures)
        {
            _textures.Add(pair.Key, pair.Value);
        }
    }

    /// <summary>The shader's name.</summary>
    public string Shader
    {
        get => _shader;
        set => _shader = value ?? string.Empty;
    }

    /// <summary>Draw order among materials (lower first); 2000 is opaque geometry, 3000 transparent.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>The "_Color" property.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The "_MainTex" texture; none when the material has none.</summary>
    public Texture2D? MainTexture
    {
        get => _textures.TryGetValue(MainTextureProperty, out TextureSlot slot) ? slot.Texture : null;
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>The "_MainTex" offset in UV units.</summary>
    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    /// <summary>The "_MainTex" scale (tiling).</summary>
    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    /// <summary>True when the material has a colour, float or texture of that name.</summary>
    public bool HasProperty(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);
    }

    /// <summary>The named colour; a missing one is one error line (once per name) and clear black.</summary>
    public Color GetColor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_colors.TryGetValue(name, out Color color))
        {
            return color;
        }

        ReportMissing("colour", name);
        return Color.Clear;
    }

    /// <summary>Sets (or adds) the named colour.</summary>
    public void SetColor(string name, Color value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _colors[name] = value;
    }

    /// <summary>The named float; a missing one is one error line (once per name) and 0.</summary>
    public float GetFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_floats.TryGetValue(name, out float value))
        {
            return value;
        }

        ReportMissing("float", name);
        return 0f;
    }

    /// <summary>Sets (or adds) the named float.</summary>
    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
    }

    /// <summary>The named texture; none when it is unset (a missing name is one error line, once per name).</summary>
    public Texture2D? GetTexture(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_textures.TryGetValue(name, out TextureSlot slot))
        {
            return slot.Texture;
        }

        ReportMissing("texture", name);
        return null;
    }

    /// <summary>Sets (or adds) the named texture, keeping its offset and scale.</summary>
    public void SetTexture(string name, Texture2D? texture)
    {
        TextureSlot slot = Slot(name);
        slot.Texture = texture;
        _textures[name] = slot;
    }

    /// <summary>The named texture's offset in UV units ((0, 0) when unset).</summary>
    public Vector2 GetTextureOffset(string name) => _textures.TryGetValue(name, out TextureSlot slot) ? slot.Offset : Vector2.Zero;

    /// <summary>Sets the named texture's offset (adding the property when missing).</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        TextureSlot slot = Slot(name);
        slot.Offset = offset;
        _textures[name] = slot;
    }

    /// <summary>The named texture's scale ((1, 1) when unset).</summary>
    public Vector2 GetTextureScale(string name) => _textures.TryGetValue(name, out TextureSlot slot) ? slot.Scale : Vector2.One;

    /// <summary>Sets the named texture's scale (adding the property when missing).</summary>
    public void SetTextureScale(string name, Vector2 scale)
    {
        TextureSlot slot = Slot(name);
        slot.Scale = scale;
        _textures[name] = slot;
    }

    internal void AddTexturesTo(HashSet<Texture2D> textures)
    {
        foreach (KeyValuePair<string, TextureSlot> pair in _textures)
        {
            if (pair.Value.Texture is not null)
            {
                textures.Add(pair.Value.Texture);
            }
        }
    }

    private TextureSlot Slot(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _textures.TryGetValue(name, out TextureSlot slot) ? slot : new TextureSlot { Scale = Vector2.One };
    }

    private void ReportMissing(string kind, string name)
    {
        _reportedMissing ??= new HashSet<(string Kind, string Name)>();
        if (_reportedMissing.Add((kind, name)))
        {
            Log.Error("Material '" + Name + "' (shader '" + _shader + "') has no " + kind + " '" + name + "'", this);
        }
    }

    private struct TextureSlot
    {
        public Texture2D? Texture;
        public Vector2 Offset;
        public Vector2 Scale;
    }
}
