using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>One call from the game into the device, as a device profile receives it.</summary>
public sealed class DeviceCall
{
    internal DeviceCall(PlatformState platform, DeviceCallKind kind, string className, string member, object?[] arguments, Type returnType, AndroidJavaObject? target)
    {
        Platform = platform;
        Kind = kind;
        ClassName = className;
        Member = member;
        Arguments = arguments;
        ReturnType = returnType;
        Target = target;
    }

    // The bridge hands a profile that keeps no call the same object for its next call.
    internal void Reuse(DeviceCallKind kind, string className, string member, object?[] arguments, Type returnType, AndroidJavaObject? target)
    {
        Kind = kind;
        ClassName = className;
        Member = member;
        Arguments = arguments;
        ReturnType = returnType;
        Target = target;
    }

    /// <summary>The platform of the engine that made the call (a profile posts its answers there).</summary>
    public PlatformState Platform { get; }

    /// <summary>What the call does.</summary>
    public DeviceCallKind Kind { get; private set; }

    /// <summary>Full name of the class: the class called, or the class of the object called.</summary>
    public string ClassName { get; private set; }

    /// <summary>The method or field name ("&lt;init&gt;" for a new object).</summary>
    public string Member { get; private set; }

    /// <summary>The arguments with their types as the game passed them (a copy; a field write has its value here).</summary>
    public IReadOnlyList<object?> Arguments { get; private set; }

    /// <summary>The type of answer the game expects; <see cref="void"/> when it expects none.</summary>
    public Type ReturnType { get; private set; }

    /// <summary>The object called, or the new object of a <see cref="DeviceCallKind.Construct"/>; none for static calls.</summary>
    public AndroidJavaObject? Target { get; private set; }

    /// <summary>True for calls and field accesses of a class rather than of an object.</summary>
    public bool IsStatic => Kind is DeviceCallKind.StaticCall or DeviceCallKind.StaticGet or DeviceCallKind.StaticSet;

    /// <summary>
    /// The call as text, e.g. <c>static API.connect()</c> or <c>Achievements.increment("id", 5)</c>;
    /// a long argument ends in "L", a text argument is quoted.
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        if (IsStatic)
        {
            text.Append("static ");
        }

        switch (Kind)
        {
            case DeviceCallKind.Construct:
                text.Append("new ").Append(ClassName);
                break;
            default:
                text.Append(ClassName).Append('.').Append(Member);
                break;
        }

        if (Kind is DeviceCallKind.StaticGet or DeviceCallKind.Get)
        {
            return text.ToString();
        }

        if (Kind is DeviceCallKind.StaticSet or DeviceCallKind.Set)
        {
            text.Append(" = ");
            AppendArgument(text, Arguments.Count > 0 ? Arguments[0] : null);
            return text.ToString();
        }

        text.Append('(');
        for (int i = 0; i < Arguments.Count; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            AppendArgument(text, Arguments[i]);
        }

        return text.Append(')').ToString();
    }

    private static void AppendArgument(StringBuilder text, object? argument)
    {
        switch (argument)
        {
            case long l:
                text.Append(l.ToString(CultureInfo.InvariantCulture)).Append('L');
                break;
            case AndroidJavaObject o:
                text.Append('<').Append(o.ClassName).Append('>');
                break;
            case AndroidJavaProxy p:
                text.Append("<proxy ").Append(p.JavaInterface).Append('>');
                break;
            case AndroidJavaRunnable:
                text.Append("<runnable>");
                break;
            default:
                JsonText.AppendValue(text, argument);
                break;
        }
    }
}
