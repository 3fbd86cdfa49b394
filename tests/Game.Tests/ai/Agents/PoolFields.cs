/*
 * Uses reflection to fill a pooled object's public fields with changed values, so that a test can
 * see which of them a reset restores. Dirty walks the fields given by Of, asks Unlike for a
 * replacement and returns the written values in the same order. Text turns a value into a
 * culture-independent string for comparison. The reference-type replacements are components
 * created once in the constructor, so an instance can serve many targets.
 */
using System;
using System.Globalization;
using System.Linq;
using System.Reflection;
using Engine;

namespace Talvane.Tests.Ai;

/// <summary>Writes a pooled object's public fields with values unlike their current ones, and reads them back as text.</summary>
internal sealed class PoolFields
{
    private readonly Agent _agent;
    private readonly InteractionGameObject _lever;
    private readonly Teleport _teleport;

    public PoolFields()
    {
        _agent = new GameObject("Rival").AddComponent<Agent>();
        _lever = new GameObject("Lever").AddComponent<InteractionLever>();
        _teleport = new GameObject("Gate").AddComponent<Teleport>();
    }

    public static FieldInfo[] Of(object target) => target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Gives every public field a value different from the one it has; returns the values written.</summary>
    public object?[] Dirty(object target)
    {
        // The result lines up with this array by index, so a caller can pair each written value
        // with its field.
        FieldInfo[] fields = Of(target);
        object?[] written = new object?[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            written[i] = Unlike(fields[i].FieldType, fields[i].GetValue(target));
            fields[i].SetValue(target, written[i]);
        }

        return written;
    }

    /// <summary>The text a reset table uses for a field's value.</summary>
    public static string Text(object? value) => value switch
    {
        null => "none",
        float f => f.ToString(CultureInfo.InvariantCulture),
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"{v.X},{v.Y},{v.Z}"),
        _ => value.ToString()!,
    };

    private object? Unlike(Type type, object? current)
    {
        if (type == typeof(bool))
        {
            return !(bool)current!;
        }

        if (type.IsEnum)
        {
            // Takes the first enum value that differs from the current one. An enum with a single
            // value would make First throw.
            return Enum.GetValues(type).Cast<object>().First(v => !v.Equals(current));
        }

        if (type == typeof(float))
        {
            // A fixed offset guarantees a change for ordinary values: 0 becomes 7.5 and -1 becomes
            // 6.5.
            return (float)current! + 7.5f;
        }

        if (type == typeof(Vector3))
        {
            return (Vector3)current! + new Vector3(1f, 2f, 3f);
        }

        if (type == typeof(string))
        {
            // Joining to null gives just "dirty", so an unset string also changes.
            return current + "dirty";
        }

        if (type == typeof(Agent))
        {
            return _agent;
        }

        if (type == typeof(AnimAttackData))
        {
            return new AnimAttackData("attackX", null, 1f, 0.3f, 0.6f, 10f, 40f, 1f, E_CriticalHitType.None, false);
        }

        if (type == typeof(InteractionGameObject))
        {
            return _lever;
        }

        if (type == typeof(Teleport))
        {
            return _teleport;
        }

        // Failing loudly means a pooled class that gains a field of a new type needs a branch
        // here; otherwise that field could go untested.
        throw new NotSupportedException("No other value for a field of type " + type.Name);
    }
}
