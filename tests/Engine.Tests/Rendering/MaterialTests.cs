/*
 * Checks the named properties of a material: setting and reading them, copying them to another
 * material, and reading ones that were not set. The materials are made without a reference to the
 * host, yet their error lines arrive in its Errors list, so a host must be alive while they are
 * used.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Colours_are_named_properties_with_color_as_the_main_one()
    {
        var material = new Material("Particles/Additive");
        material.Color = Color.Green;
        material.SetColor(Material.TintColorProperty, new Color(1, 1, 1, 0.25f));

        // Color and the "_Color" property are one value, so what is set through one is read
        // through the other.
        Assert.Equal(Color.Green, material.GetColor("_Color"));
        Assert.Equal(0.25f, material.GetColor("_TintColor").A);
        Assert.True(material.HasProperty("_TintColor"));
        Assert.False(material.HasProperty("_MainTex"));
    }

    [Fact]
    public void The_copy_constructor_makes_an_independent_material()
    {
        var texture = new Texture2D(64, 32);
        var source = new Material("Unlit") { Name = "Hud", RenderQueue = 3100, MainTexture = texture, MainTextureOffset = new Vector2(0.5f, 0) };
        source.SetColor("_Color", Color.White);
        source.SetFloat("_Cutoff", 0.5f);

        var copy = new Material(source);
        copy.SetColor("_Color", Color.Black);
        copy.SetFloat("_Cutoff", 0.1f);
        copy.MainTextureScale = new Vector2(2, 2);

        Assert.Equal(("Hud", "Unlit", 3100), (copy.Name, copy.Shader, copy.RenderQueue));
        // The copy is independent in its property values, but the texture itself is shared, not
        // duplicated.
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(new Vector2(0.5f, 0), copy.MainTextureOffset);
        Assert.Equal(Color.White, source.Color);
        Assert.Equal(0.5f, source.GetFloat("_Cutoff"));
        // The scale was set on the copy only, so the source still has the default of one.
        Assert.Equal(Vector2.One, source.MainTextureScale);
    }

    [Fact]
    public void Reading_a_missing_property_is_one_line_per_name_and_a_zero_value()
    {
        var material = new Material("Diffuse") { Name = "Rock" };

        Assert.Equal(Color.Clear, material.GetColor("_TintColor"));
        // The second read returns the same zero value but adds no line to the errors checked
        // below.
        Assert.Equal(Color.Clear, material.GetColor("_TintColor"));
        Assert.Equal(0f, material.GetFloat("_Glow"));
        Assert.Null(material.GetTexture("_BumpMap"));
        // Unlike GetTexture with a missing name, reading an unset MainTexture logs nothing: the
        // list below has no line for it.
        Assert.Null(material.MainTexture);

        Assert.Equal(
            [
                "Material 'Rock' (shader 'Diffuse') has no colour '_TintColor'",
                "Material 'Rock' (shader 'Diffuse') has no float '_Glow'",
                "Material 'Rock' (shader 'Diffuse') has no texture '_BumpMap'",
            ],
            _host.Errors.Select(e => e.Message));
    }
}
