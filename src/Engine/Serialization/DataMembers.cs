/*
 * Reflects over a type once and keeps the answer for later calls. Settable builds its name table
 * from the result of Fields plus public properties, Rules gathers the limits declared on one
 * member, and MemberType and SetValue hide whether that member is a field or a property.
 * DataReader uses the last four in turn for a JSON property. The caches share one lock, and
 * Settable reaches Fields while holding it, which works because a C# lock can be entered again by
 * the thread that has it.
 */
using System;
using System.Collections.Generic;
using System.Reflection;

namespace Engine;

/// <summary>
/// Which members of a type are data: public instance fields (not [NonSerialized], not read-only) and
/// fields marked [SerializeField], in every class of the hierarchy. Data files may also set public
/// properties with a setter. Cached per type.
/// </summary>
internal static class DataMembers
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> s_settable = new();
    private static readonly Dictionary<MemberInfo, DataRules> s_rules = new();
    /// <summary>
    /// NullabilityInfoContext keeps its own cache and is not made for concurrent use, so it is
    /// touched only inside s_lock.
    /// </summary>
    private static readonly NullabilityInfoContext s_nullability = new();
    private static readonly object s_lock = new();

    /// <summary>The data fields of the type, base classes first.</summary>
    public static FieldInfo[] Fields(Type type)
    {
        lock (s_lock)
        {
            if (!s_fields.TryGetValue(type, out FieldInfo[]? fields))
            {
                fields = CollectFields(type).ToArray();
                s_fields[type] = fields;
            }

            // Callers get the cached array itself, so writing into it would change the answer for
            // later callers.
            return fields;
        }
    }

    /// <summary>A member the data files may set by this name (exact name first, then ignoring case).</summary>
    public static MemberInfo? Settable(Type type, string name)
    {
        lock (s_lock)
        {
            if (!s_settable.TryGetValue(type, out Dictionary<string, MemberInfo>? byName))
            {
                byName = BuildSettable(type);
                s_settable[type] = byName;
            }

            if (byName.TryGetValue(name, out MemberInfo? member))
            {
                return member;
            }

            // Reached only when no key matches exactly, so members that differ just in case can
            // each still be set by their exact name.
            foreach (KeyValuePair<string, MemberInfo> pair in byName)
            {
                if (string.Equals(pair.Key, name, StringComparison.OrdinalIgnoreCase))
                {
                    return pair.Value;
                }
            }

            return null;
        }
    }

    /// <summary>What a data file may write into the member: null or not, fewest items, bounds of a number.</summary>
    public static DataRules Rules(MemberInfo member)
    {
        lock (s_lock)
        {
            if (!s_rules.TryGetValue(member, out DataRules? rules))
            {
                NullabilityInfo nullability = member switch
                {
                    FieldInfo f => s_nullability.Create(f),
                    PropertyInfo p => s_nullability.Create(p),
                    _ => throw new ArgumentException("Not a field or property.", nameof(member)),
                };
                rules = new DataRules(nullability, member.GetCustomAttribute<DataLengthAttribute>(), member.GetCustomAttribute<DataRangeAttribute>());
                s_rules[member] = rules;
            }

            return rules;
        }
    }

    public static Type MemberType(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new ArgumentException("Not a field or property.", nameof(member)),
    };

    /// <summary>
    /// The target is a boxed object, so for a struct the value changes inside the box and the
    /// caller must go on using that same box.
    /// </summary>
    public static void SetValue(MemberInfo member, object target, object? value)
    {
        switch (member)
        {
            case FieldInfo f:
                f.SetValue(target, value);
                break;
            case PropertyInfo p:
                p.SetValue(target, value);
                break;
        }
    }

    /// <summary>
    /// The walk climbs from the type itself and stops before EngineObject, whose own fields are
    /// therefore not data; reversing it puts base classes first.
    /// </summary>
    private static List<FieldInfo> CollectFields(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var fields = new List<FieldInfo>();
        // DeclaredOnly makes each class give just its own fields: private base fields would
        // otherwise be missed, and inherited public ones would be listed twice.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type t in chain)
        {
            foreach (FieldInfo f in t.GetFields(flags))
            {
                if (IsDataField(f))
                {
                    fields.Add(f);
                }
            }
        }

        return fields;
    }

    private static bool IsDataField(FieldInfo f)
    {
        // A '<' in the name marks a field the compiler made, such as the store behind an
        // auto-property.
        if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), inherit: false) || f.Name.Contains('<', StringComparison.Ordinal))
        {
            return false;
        }

        return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), inherit: true);
    }

    private static Dictionary<string, MemberInfo> BuildSettable(Type type)
    {
        var byName = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
        // Base fields come first, so a derived field that hides one of the same name overwrites it
        // here.
        foreach (FieldInfo f in Fields(type))
        {
            byName[f.Name] = f;
        }

        // This climbs from derived to base and skips names already taken, so a field beats a
        // property and the most derived property wins. Unlike CollectFields it does not stop at
        // EngineObject, so public settable properties there count.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (PropertyInfo p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && !byName.ContainsKey(p.Name))
                {
                    byName[p.Name] = p;
                }
            }
        }

        return byName;
    }
}
