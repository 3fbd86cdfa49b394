using System;

namespace Engine;

/// <summary>
/// A call by method name at a time of a clip: when a playing state's time crosses <see cref="Time"/>,
/// the animation component's object receives the message <see cref="FunctionName"/>, with the
/// event's parameter when it has one. Events are immutable, since clips are shared resources.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>An event without a parameter.</summary>
    public AnimationEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "An event's time is 0 or more.");
        }

        Time = time;
        FunctionName = functionName;
    }

    /// <summary>An event that passes a string.</summary>
    public AnimationEvent(float time, string functionName, string parameter)
        : this(time, functionName)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        StringParameter = parameter;
        ParameterType = typeof(string);
        Argument = parameter;
    }

    /// <summary>An event that passes a float.</summary>
    public AnimationEvent(float time, string functionName, float parameter)
        : this(time, functionName)
    {
        FloatParameter = parameter;
        ParameterType = typeof(float);
        Argument = parameter;
    }

    /// <summary>An event that passes an int.</summary>
    public AnimationEvent(float time, string functionName, int parameter)
        : this(time, functionName)
    {
        IntParameter = parameter;
        ParameterType = typeof(int);
        Argument = parameter;
    }

    /// <summary>Clip seconds at which it fires.</summary>
    public float Time { get; }

    /// <summary>The method called on every behaviour of the animation's object.</summary>
    public string FunctionName { get; }

    /// <summary>The string passed, if the event passes one.</summary>
    public string? StringParameter { get; }

    /// <summary>The float passed, if the event passes one (0 otherwise).</summary>
    public float FloatParameter { get; }

    /// <summary>The int passed, if the event passes one (0 otherwise).</summary>
    public int IntParameter { get; }

    /// <summary>The type of the parameter passed: string, float, int, or none.</summary>
    public Type? ParameterType { get; }

    // Boxed once here so that firing the event allocates nothing.
    internal object? Argument { get; }

    /// <inheritdoc/>
    public override string ToString() => FunctionName + " at " + Time.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
