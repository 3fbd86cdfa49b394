/*
 * Turns a method name sent to a behaviour into a direct call. Deliver asks Lookup for the Target
 * of the receiver's exact type; on a first request Build walks the class chain by reflection and
 * Compile makes a delegate for each shape found, with and without a parameter. Deliver then picks
 * one, checks or supplies the argument and runs it. Its result tells whether the name exists on
 * the type, not whether the call went well. The cache is shared by all callers and guarded by one
 * lock.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Calls methods by name. Lookups are cached per (type, name) and calls go through compiled
/// delegates, so a message costs no allocation after the first (beyond boxing a value-type argument).
/// </summary>
internal static class MessageDispatcher
{
    private static readonly Dictionary<Type, Dictionary<string, Target>> s_cache = new();
    private static readonly object s_lock = new();

    /// <summary>Calls the method on <paramref name="receiver"/> if it has one; false when it has none.</summary>
    public static bool Deliver(Behaviour receiver, string methodName, object? argument, bool hasArgument)
    {
        Target target = Lookup(receiver.GetType(), methodName);
        if (target.IsEmpty)
        {
            return false;
        }

        // With an argument, a one-parameter method that can take it wins; else a parameterless one.
        Action<object, object?>? call = null;
        object? passed = null;
        // Without an argument the one-parameter method is still preferred: where both Hit() and
        // Hit(int) exist, a bare "Hit" calls Hit(0).
        if (target.WithArgument is not null && (!hasArgument || Accepts(target.ParameterType!, argument)))
        {
            call = target.WithArgument;
            passed = hasArgument ? argument : DefaultOf(target);
        }
        else if (target.NoArgument is not null)
        {
            call = target.NoArgument;
        }

        // Reached only when the sole match has a parameter that refuses the argument, so
        // ParameterType is set here. The method exists, hence the true below.
        if (call is null)
        {
            Log.Error("Message " + methodName + " to " + receiver.GetType().Name + " on " + receiver.Name
                + ": its parameter is " + target.ParameterType!.Name + ", the argument is " + (argument?.GetType().Name ?? "null"), receiver);
            return true;
        }

        try
        {
            call(receiver, passed);
        }
        catch (Exception e)
        {
            // A receiver that throws is logged and still counts as delivered, so the sender
            // carries on.
            Log.Exception(e, receiver);
        }

        return true;
    }

    /// <summary>True when the type has a parameterless instance method of that name.</summary>
    public static bool HasParameterless(Type type, string methodName) => Lookup(type, methodName).NoArgument is not null;

    public static Action<object, object?>? Parameterless(Type type, string methodName) => Lookup(type, methodName).NoArgument;

    /// <summary>
    /// The compiled call unboxes its argument, and null cannot be unboxed to an int, so value types
    /// get a boxed instance instead.
    /// </summary>
    private static object? DefaultOf(Target target)
        => target.ParameterType!.IsValueType ? Activator.CreateInstance(target.ParameterType) : null;

    /// <summary>
    /// No numeric conversion is made: a boxed int 3 is refused by a float parameter. Null fits
    /// reference types and nullable value types.
    /// </summary>
    private static bool Accepts(Type parameterType, object? argument)
        => argument is null
            ? !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null
            : parameterType.IsInstanceOfType(argument);

    private static Target Lookup(Type type, string methodName)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(type, out Dictionary<string, Target>? byName))
            {
                byName = new Dictionary<string, Target>(StringComparer.Ordinal);
                s_cache[type] = byName;
            }

            if (!byName.TryGetValue(methodName, out Target target))
            {
                // An empty Target is stored too, so a name the type lacks is searched for only
                // once.
                target = Build(type, methodName);
                byName[methodName] = target;
            }

            return target;
        }
    }

    /// <summary>
    /// The walk stops before Behaviour, so methods declared there or above cannot be reached by
    /// name. The two shapes are searched separately: a derived Hit(int) and a base Hit() can share
    /// one Target.
    /// </summary>
    private static Target Build(Type type, string methodName)
    {
        MethodInfo? none = null;
        MethodInfo? one = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

        // The most derived declaration wins, private ones of base classes included.
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags))
            {
                if (m.Name != methodName || m.IsGenericMethodDefinition || m.ReturnType.IsByRef)
                {
                    continue;
                }

                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    none ??= m;
                }
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef)
                {
                    one ??= m;
                }
            }
        }

        return new Target(
            none is null ? null : Compile(type, none),
            one is null ? null : Compile(type, one),
            one?.GetParameters()[0].ParameterType);
    }

    private static Action<object, object?> Compile(Type type, MethodInfo method)
    {
        ParameterExpression self = Expression.Parameter(typeof(object), "self");
        ParameterExpression arg = Expression.Parameter(typeof(object), "arg");
        Expression instance = Expression.Convert(self, method.DeclaringType ?? type);
        ParameterInfo[] ps = method.GetParameters();
        Expression call = ps.Length == 0
            ? Expression.Call(instance, method)
            : Expression.Call(instance, method, Expression.Convert(arg, ps[0].ParameterType));

        // A receiver that answers with a routine gets it started, as if it had called StartCoroutine.
        if (typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            // The declared return type decides, not the object returned. GetMethod by name alone
            // throws if Behaviour gains a second public StartCoroutine.
            MethodInfo start = typeof(Behaviour).GetMethod(nameof(Behaviour.StartCoroutine))!;
            call = Expression.Call(Expression.Convert(self, typeof(Behaviour)), start, Expression.Convert(call, typeof(IEnumerator)));
        }

        // The delegate type returns nothing, so any other result of the method is dropped.
        return Expression.Lambda<Action<object, object?>>(call, self, arg).Compile();
    }

    /// <summary>
    /// ParameterType is set exactly when WithArgument is; Deliver and DefaultOf rely on that.
    /// </summary>
    private readonly record struct Target(Action<object, object?>? NoArgument, Action<object, object?>? WithArgument, Type? ParameterType)
    {
        public bool IsEmpty => NoArgument is null && WithArgument is null;
    }
}
