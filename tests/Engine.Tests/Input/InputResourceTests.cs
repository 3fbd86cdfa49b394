/*
 * Checks which axes exist after a host starts with a good input resource, a faulty one or none.
 * Each test makes its own host, because the data path is fixed at construction, and asks HasAxis.
 */
using System;
using System.IO;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Input;

public sealed class InputResourceTests
{
    [Fact]
    public void The_input_resource_defines_its_axes_besides_horizontal_and_vertical()
    {
        using var host = new TestHost(dataPath: InputScene.FixtureData);
        InputState input = host.Runtime.Input;

        Assert.True(input.HasAxis("Horizontal"));
        Assert.True(input.HasAxis("Vertical"));
        Assert.True(input.HasAxis("Joy1Axis3"));
        Assert.True(input.HasAxis("Slow"));
        // Axis names are matched by case.
        Assert.False(input.HasAxis("joy1axis3"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_faulty_axis_entry_is_one_log_line_and_the_other_axes_still_load()
    {
        using var host = new TestHost(dataPath: Path.Combine(AppContext.BaseDirectory, "Fixtures", "Input", "faulty"));

        Assert.True(host.Runtime.Input.HasAxis("Fine"));
        Assert.True(host.Runtime.Input.HasAxis("Wrong"));
        // Each fault is logged by itself and loading goes on, so both named axes exist despite two
        // errors. The index in axes[2] counts from zero.
        Assert.Equal(2, host.Errors.Count);
        Assert.Contains("InputManager.json", host.Errors[0].Message, StringComparison.Ordinal);
        Assert.Contains("'gravity'", host.Errors[0].Message, StringComparison.Ordinal);
        Assert.Contains("axes[2] has no name", host.Errors[1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_an_input_resource_only_horizontal_and_vertical_exist()
    {
        // With no data path the two standard axes must come from the engine itself.
        using var host = new TestHost(dataPath: null);

        Assert.True(host.Runtime.Input.HasAxis("Horizontal"));
        Assert.True(host.Runtime.Input.HasAxis("Vertical"));
        Assert.False(host.Runtime.Input.HasAxis("Joy1Axis3"));
        Assert.Empty(host.Errors);
    }
}
