using System;
using System.Reflection;

namespace Engine;

/// <summary>
/// A game-side object that stands for a device interface (e.g. a click listener). Pass it as an
/// argument of a device call; the device side calls its methods by name through <see cref="Invoke"/>.
/// A derived class implements the interface's methods under their device names.
/// </summary>
public abstract class AndroidJavaProxy
{
    /// <summary>Names the device interface, e.g. "android.content.DialogInterface$OnClickListener".</summary>
    protected AndroidJavaProxy(string javaInterface)
    {
        ArgumentNullException.ThrowIfNull(javaInterface);
        JavaInterface = javaInterface;
    }

    /// <summary>Full name of the device interface.</summary>
    public string JavaInterface { get; }

    /// <summary>
    /// Called by the device side: runs this proxy's method of that name whose parameters take the
    /// arguments, and returns its result. A missing method is one warning line; an exception in the
    /// method is logged. Either way the answer is none and nothing is thrown to the device.
    /// </summary>
    public virtual object? Invoke(string methodName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        args ??= [];
        MethodInfo? method = FindMethod(methodName, args);
        if (method is null)
        {
            Log.Warning("Android proxy " + JavaInterface + " (" + GetType().Name + ") has no method " + methodName
                + " for " + args.Length + " argument(s)");
            return null;
        }

        try
        {
            return method.Invoke(this, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException);
            return null;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => "AndroidJavaProxy " + JavaInterface;

    private MethodInfo? FindMethod(string methodName, object?[] args)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        // The most derived declaration that takes the arguments wins.
        for (Type? type = GetType(); type is not null && type != typeof(AndroidJavaProxy); type = type.BaseType)
        {
            foreach (MethodInfo method in type.GetMethods(flags))
            {
                if (method.Name == methodName && !method.IsGenericMethodDefinition && Takes(method.GetParameters(), args))
                {
                    return method;
                }
            }
        }

        return null;
    }

    private static bool Takes(ParameterInfo[] parameters, object?[] args)
    {
        if (parameters.Length != args.Length)
        {
            return false;
        }

        for (int i = 0; i < parameters.Length; i++)
        {
            Type type = parameters[i].ParameterType;
            if (type.IsByRef)
            {
                return false;
            }

            bool fits = args[i] is null
                ? !type.IsValueType || Nullable.GetUnderlyingType(type) is not null
                : type.IsInstanceOfType(args[i]);
            if (!fits)
            {
                return false;
            }
        }

        return true;
    }
}
