/*
 * Fills an object's members from a JSON object and turns values that do not fit into log lines, so
 * that one bad value does not stop the rest. SetMembers finds each member and its rules through
 * DataMembers, TryConvert makes the value, Fits applies the bounds, and DataMembers.SetValue
 * stores it. TryConvertCore recurses: items of arrays and lists go back through TryConvert, nested
 * data objects through SetMembers. Helpers only return false with an error text, and the nearest
 * TryConvert writes the line. References are looked up during conversion, so their objects must
 * already be findable by id.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Turns JSON values of data files into field values: numbers, strings, enums (by name or number),
/// the maths structs (arrays or objects), arrays and lists, nested data classes, and references
/// (<c>{"ref": "id"}</c>, <c>{"ref": "id", "component": "Type"}</c>, <c>{"resource": "path"}</c>).
/// A value that does not fit is one log line naming file, object and field; the field keeps its value.
/// So is null where the field's nullable annotations say it cannot be null, and an array shorter than
/// its <see cref="DataLengthAttribute"/>. A number past a bound of its <see cref="DataRangeAttribute"/>
/// is one line too, and the field is held at that bound.
/// </summary>
internal sealed class DataReader
{
    // An error already written as its own line (an item of an array).
    private const string Reported = "reported";

    private readonly string _file;
    /// <summary>
    /// Gives null for an unknown id, which ReadReference reports as a dangling reference.
    /// </summary>
    private readonly Func<string, GameObject?> _findById;
    private readonly ResourceRegistry _resources;

    public DataReader(string file, Func<string, GameObject?> findById, ResourceRegistry resources)
    {
        _file = file;
        _findById = findById;
        _resources = resources;
    }

    /// <summary>Sets every property of <paramref name="fields"/> on <paramref name="target"/>.</summary>
    public void SetMembers(object target, JsonElement fields, string objectName, string owner)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Fault(objectName, owner, "fields", "expected an object of fields");
            return;
        }

        // A property that appears twice in the JSON is handled twice, so the last one that fits
        // wins.
        foreach (JsonProperty property in fields.EnumerateObject())
        {
            // The lookup uses the target's run-time type, so members of derived classes are found
            // too.
            MemberInfo? member = DataMembers.Settable(target.GetType(), property.Name);
            if (member is null)
            {
                Fault(objectName, owner, property.Name, "unknown field");
                continue;
            }

            DataRules rules = DataMembers.Rules(member);
            // Conversion must come first because Fits checks the finished value, and Fits takes it
            // by ref because it may swap in the nearest bound. When either returns false the
            // member is not touched, and the line is already written.
            if (TryConvert(property.Value, DataMembers.MemberType(member), objectName, owner, property.Name, out object? value, rules.Nullability)
                && Fits(rules, property.Value, ref value, objectName, owner, property.Name))
            {
                try
                {
                    DataMembers.SetValue(member, target, value);
                }
                catch (Exception e) when (e is ArgumentException or TargetInvocationException)
                {
                    // Reflection wraps an exception thrown by a property setter, so the inner
                    // message is the one that tells what went wrong.
                    Fault(objectName, owner, property.Name, (e.InnerException ?? e).Message);
                }
            }
        }
    }

    /// <summary>
    /// Reads <paramref name="json"/> as <paramref name="type"/>; a fault is one line. With
    /// <paramref name="nullability"/>, null is refused where the annotations say the value cannot be
    /// null, and so is an array or list of such items when one of its items cannot be read.
    /// </summary>
    public bool TryConvert(JsonElement json, Type type, string objectName, string owner, string field, out object? value, NullabilityInfo? nullability = null)
    {
        try
        {
            if (TryConvertCore(json, type, objectName, owner, field, nullability, out value, out string? error))
            {
                return true;
            }

            // Compared by reference, since Reported is a mark and not a message: the failed item
            // has written its own line, and a second one for the whole array would only repeat it.
            if (!ReferenceEquals(error, Reported))
            {
                Fault(objectName, owner, field, error ?? "cannot read " + json.ValueKind + " as " + type.Name);
            }

            // A null error still gives a line, built from the JSON kind and the type.
            return false;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
            // Range failures inside the conversions end here. For example, 300 for a byte is a
            // valid whole number but overflows in Convert.ChangeType.
            Fault(objectName, owner, field, e.Message);
            value = null;
            return false;
        }
    }

    /// <summary>
    /// Tries the kinds of type in order and returns at the first that applies. On false, the error
    /// holds the text for the caller to log; value counts only when the result is true.
    /// </summary>
    private bool TryConvertCore(JsonElement json, Type type, string objectName, string owner, string field, NullabilityInfo? nullability, out object? value, out string? error)
    {
        error = null;
        value = null;
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // An int refuses null, while an int? passes both checks and ends with a null value.
            if (type.IsValueType && nullable is null)
            {
                error = "null for a " + type.Name;
                return false;
            }

            // WriteState is asked because the file writes the member. Without nullability
            // information, or where the code has no annotations, null is accepted.
            if (!type.IsValueType && nullability?.WriteState == NullabilityState.NotNull)
            {
                error = "null for a " + type.Name + " that cannot be null";
                return false;
            }

            return true;
        }

        // From here on int? is read as int; the boxed int can be stored in either.
        type = nullable ?? type;
        if (type == typeof(string))
        {
            value = json.ValueKind == JsonValueKind.String ? json.GetString() : json.GetRawText();
            return json.ValueKind == JsonValueKind.String || Fail("expected a string", out error);
        }

        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = json.GetBoolean();
                return true;
            }

            if (json.ValueKind == JsonValueKind.Number)
            {
                // Zero is false and any other number is true.
                value = json.GetDouble() != 0;
                return true;
            }

            return Fail("expected true or false", out error);
        }

        if (type.IsEnum)
        {
            return ReadEnum(json, type, out value, out error);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (json.ValueKind != JsonValueKind.Number)
            {
                return Fail("expected a number", out error);
            }

            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            {
                double number = json.GetDouble();
                // The check is made after narrowing for a float: 1e39 is finite as a double but
                // becomes infinity as a float, so it is refused.
                if (type == typeof(float) ? !float.IsFinite((float)number) : !double.IsFinite(number))
                {
                    return Fail(json.GetRawText() + " does not fit a " + type.Name, out error);
                }

                value = Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
                return true;
            }

            // Fails for a fraction such as 2.5 and for numbers outside the range of a long; the
            // narrower types are checked by ChangeType below.
            if (!json.TryGetInt64(out long whole))
            {
                return Fail("expected a whole number", out error);
            }

            value = Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            return true;
        }

        // Has to come before the array branches only in the sense that it claims nothing but maths
        // types: [1, 2, 3] for an int[] returns false without an error and is read further down.
        if (TryReadMaths(json, type, out value, out error))
        {
            return true;
        }

        // False with an error is final, here a number too large for a float; false without one
        // means the value is not a maths array and the search goes on.
        if (error is not null)
        {
            return false;
        }

        // An engine object is never built from the file, only looked up. Any other JSON kind but
        // null falls through to the last line and fails there.
        if (typeof(EngineObject).IsAssignableFrom(type) && json.ValueKind == JsonValueKind.Object)
        {
            return ReadReference(json, type, out value, out error);
        }

        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            if (json.ValueKind != JsonValueKind.Array)
            {
                return Fail("expected an array", out error);
            }

            NullabilityInfo? itemNullability = nullability?.ElementType;
            var array = Array.CreateInstance(element, json.GetArrayLength());
            int i = 0;
            bool hole = false;
            foreach (JsonElement item in json.EnumerateArray())
            {
                if (TryConvert(item, element, objectName, owner, field + "[" + i + "]", out object? v, itemNullability))
                {
                    array.SetValue(v, i);
                }
                else
                {
                    // The slot keeps its default, so [1, "x", 3] for an int[] gives 1, 0, 3 and
                    // later items stay at their places.
                    hole = true;
                }

                i++;
            }

            // A missing item that may not be null leaves the whole array out, already reported.
            if (hole && RequiresValue(element, itemNullability))
            {
                error = Reported;
                return false;
            }

            value = array;
            return true;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            if (json.ValueKind != JsonValueKind.Array)
            {
                return Fail("expected an array", out error);
            }

            // The item's annotation is used only when there is exactly one type argument;
            // otherwise items are read without a null check.
            NullabilityInfo? itemNullability = nullability?.GenericTypeArguments is [NullabilityInfo only] ? only : null;
            var list = (IList)Activator.CreateInstance(type)!;
            int i = 0;
            bool hole = false;
            foreach (JsonElement item in json.EnumerateArray())
            {
                if (TryConvert(item, element, objectName, owner, field + "[" + i + "]", out object? v, itemNullability))
                {
                    list.Add(v);
                }
                else
                {
                    // A failed item is not added, so [1, "x", 3] for a List<int> gives 1, 3. The
                    // index still counts places in the file, which keeps the names in the log
                    // lines right.
                    hole = true;
                }

                i++;
            }

            // The same rule as for arrays: a list whose items may not be null is refused whole
            // when one fails.
            if (hole && RequiresValue(element, itemNullability))
            {
                error = Reported;
                return false;
            }

            value = list;
            return true;
        }

        // Nested data objects, and maths structs written as objects, since TryReadMaths takes only
        // arrays. Abstract types and interfaces are left out because they cannot be created.
        if (json.ValueKind == JsonValueKind.Object && !typeof(EngineObject).IsAssignableFrom(type) && !type.IsAbstract && !type.IsInterface)
        {
            // A struct may declare no constructor for CreateOrNull to find, so Activator makes its
            // zeroed value instead.
            object? instance = type.IsValueType ? Activator.CreateInstance(type) : CreateOrNull(type);
            if (instance is null)
            {
                return Fail("no parameterless constructor for " + type.Name, out error);
            }

            // The instance is new, so members the file leaves out have the constructor's values
            // and not those of the object it replaces. A fault inside costs that inner member
            // alone; the instance is still used, and the longer owner path shows where the fault
            // lies.
            SetMembers(instance, json, objectName, owner + "." + field);
            value = instance;
            return true;
        }

        // Whatever no branch took, for example [1, 2] for a Vector3, whose count does not match.
        return Fail("cannot read " + json.ValueKind + " as " + type.Name, out error);
    }

    /// <summary>
    /// Value types never need the whole array refused, because a failed item leaves no null behind.
    /// </summary>
    private static bool RequiresValue(Type element, NullabilityInfo? nullability)
        => !element.IsValueType && nullability?.WriteState == NullabilityState.NotNull;

    // Bounds the member's attributes set on what was read: too few items keep the field as it was;
    // a number past a bound is held at that bound.
    private bool Fits(DataRules rules, JsonElement json, ref object? value, string objectName, string owner, string field)
    {
        // Counts what was read, not what the file lists: with a minimum of 3, [1, "x", 3] passes
        // as an int[] but fails as a List<int>, which holds 2. A null value has no count and
        // passes.
        if (rules.Length is { } length && value is ICollection items && items.Count < length.Minimum)
        {
            Fault(objectName, owner, field, items.Count.ToString(CultureInfo.InvariantCulture) + " items, at least " + length.Minimum.ToString(CultureInfo.InvariantCulture) + " needed");
            return false;
        }

        if (rules.Range is { } range && value is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal)
        {
            double number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
            if (!(number >= range.Minimum && number <= range.Maximum))
            {
                bool below = number < range.Minimum;
                double bound = below ? range.Minimum : range.Maximum;
                Type type = value.GetType();
                // Rounding goes inwards so that the held value stays within the bounds: for 0.5 to
                // 10.5, an int 12 is held at 10 and an int 0 at 1.
                if (type != typeof(float) && type != typeof(double) && type != typeof(decimal))
                {
                    // A whole number is held at the nearest whole number within the bounds.
                    bound = below ? Math.Ceiling(bound) : Math.Floor(bound);
                }

                // With one side open only the other can have been passed, so the text names just
                // that bound.
                string bounds = double.IsNegativeInfinity(range.Minimum) ? "more than " + Text(range.Maximum)
                    : double.IsPositiveInfinity(range.Maximum) ? "less than " + Text(range.Minimum)
                    : "outside " + Text(range.Minimum) + " to " + Text(range.Maximum);
                Fault(objectName, owner, field, json.GetRawText() + " is " + bounds + "; held at " + Text(bound));
                // The bound is a double and must go back to the value's own type, or reflection
                // would refuse to store it in, say, an int field.
                value = Convert.ChangeType(bound, type, CultureInfo.InvariantCulture);
            }
        }

        return true;
    }

    private static string Text(double number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Private constructors count too; null means the class has none without parameters.
    /// </summary>
    private static object? CreateOrNull(Type type)
    {
        ConstructorInfo? ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor?.Invoke(null);
    }

    /// <summary>
    /// "resource" is looked at first and wins when "ref" is also there. With "ref", a "component"
    /// name picks the component; without it the field's type decides what is taken from the object.
    /// </summary>
    private bool ReadReference(JsonElement json, Type type, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (json.TryGetProperty("resource", out JsonElement resource))
        {
            if (resource.ValueKind != JsonValueKind.String)
            {
                return Fail("expected {\"resource\": path} with a path", out error);
            }

            string path = resource.GetString()!;
            // A refused path stops here with its reason, before any load is tried.
            string? refusal = _resources.RefusalReason(path);
            if (refusal is not null)
            {
                return Fail(refusal, out error);
            }

            object? loaded = _resources.Load(path, type);
            if (loaded is null)
            {
                return Fail("no resource '" + path + "' of type " + type.Name, out error);
            }

            value = loaded;
            return true;
        }

        if (!json.TryGetProperty("ref", out JsonElement idElement) || idElement.ValueKind != JsonValueKind.String)
        {
            return Fail("expected {\"ref\": id} or {\"resource\": path}", out error);
        }

        string id = idElement.GetString()!;
        GameObject? go = _findById(id);
        if (go is null)
        {
            return Fail("dangling reference to '" + id + "'", out error);
        }

        if (json.TryGetProperty("component", out JsonElement componentElement))
        {
            if (componentElement.ValueKind != JsonValueKind.String)
            {
                return Fail("expected a type name in \"component\"", out error);
            }

            string typeName = componentElement.GetString()!;
            Component? c = go.GetComponent(typeName);
            // The named component must also fit the field, otherwise storing it would fail later
            // with a less helpful message.
            if (c is null || !type.IsInstanceOfType(c))
            {
                return Fail("object '" + id + "' has no component " + typeName + " fitting " + type.Name, out error);
            }

            value = c;
            return true;
        }

        // A field of the general EngineObject type gets the game object itself, not one of its
        // components.
        if (type == typeof(GameObject) || type == typeof(EngineObject))
        {
            value = go;
            return true;
        }

        if (type == typeof(Transform))
        {
            value = go.Transform;
            return true;
        }

        Component? component = go.GetComponent(type);
        if (component is null)
        {
            return Fail("object '" + id + "' has no " + type.Name, out error);
        }

        value = component;
        return true;
    }

    // By name or number; either way it must be a member (or, for flags, members joined).
    private static bool ReadEnum(JsonElement json, Type type, out object? value, out string? error)
    {
        error = null;
        value = null;
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long number))
        {
            value = Enum.ToObject(type, number);
            // Enum.ToObject cuts the number to the enum's size: 257 for a byte enum becomes 1,
            // which could pass as a member. Comparing the bits with the number in the file catches
            // that.
            if (Bits(value) != unchecked((ulong)number))
            {
                // Wrapped round by a small underlying type.
                value = null;
            }
        }
        else if (json.ValueKind == JsonValueKind.String)
        {
            value = ParseNames(type, json.GetString()!);
        }

        // A fraction or another JSON kind leaves the value null and fails here along with unknown
        // names.
        if (value is not null && IsMember(type, value))
        {
            return true;
        }

        value = null;
        return Fail("no value " + json.GetRawText() + " in " + type.Name, out error);
    }

    // A member's name; for flags, names joined by commas. Numbers in text are not names.
    private static object? ParseNames(Type type, string text)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        ulong bits = 0;
        foreach (string part in flags ? text.Split(',') : [text])
        {
            string name = flags ? part.Trim() : part;
            // Enum.Parse would also take text such as "1", so the part must first be found among
            // the names, with exact case. An empty part, as in "A,", fails the whole text.
            if (Array.IndexOf(Enum.GetNames(type), name) < 0)
            {
                return null;
            }

            // Joined names add up: members with values 1 and 2 give 3.
            bits |= Bits(Enum.Parse(type, name));
        }

        return Enum.ToObject(type, bits);
    }

    /// <summary>
    /// Accepts a defined value, or for flags any mix of known bits: with members 1, 2 and 4 the
    /// known bits are 7, so 5 passes and 8 does not. Zero passes for flags even when no member has
    /// it.
    /// </summary>
    private static bool IsMember(Type type, object value)
    {
        if (Enum.IsDefined(type, value))
        {
            return true;
        }

        if (!type.IsDefined(typeof(FlagsAttribute), inherit: false))
        {
            return false;
        }

        ulong known = 0;
        foreach (object member in Enum.GetValues(type))
        {
            known |= Bits(member);
        }

        return (Bits(value) & ~known) == 0;
    }

    // The enum's value as bits, whatever its underlying type.
    private static ulong Bits(object value)
        => Type.GetTypeCode(value.GetType()) == TypeCode.UInt64
            ? Convert.ToUInt64(value, CultureInfo.InvariantCulture)
            : unchecked((ulong)Convert.ToInt64(value, CultureInfo.InvariantCulture));

    /// <summary>
    /// Three outcomes: true with a value, false with an error for a number too large for a float,
    /// and false without one when the JSON is not a maths value of this type.
    /// </summary>
    private static bool TryReadMaths(JsonElement json, Type type, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        Span<float> n = stackalloc float[4];
        int count = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            // A fifth item or a non-number means some other array, so it is left to the later
            // branches without an error.
            if (count == 4 || item.ValueKind != JsonValueKind.Number)
            {
                return false;
            }

            n[count] = item.GetSingle();
            if (!float.IsFinite(n[count]))
            {
                error = item.GetRawText() + " does not fit a float";
                return false;
            }

            count++;
        }

        if (type == typeof(Vector2) && count == 2)
        {
            value = new Vector2(n[0], n[1]);
        }
        else if (type == typeof(Vector3) && count == 3)
        {
            value = new Vector3(n[0], n[1], n[2]);
        }
        else if (type == typeof(Vector4) && count == 4)
        {
            value = new Vector4(n[0], n[1], n[2], n[3]);
        }
        else if (type == typeof(Quaternion) && count == 3)
        {
            // Three numbers are taken as Euler angles, four as the quaternion's own components.
            value = Quaternion.Euler(n[0], n[1], n[2]);
        }
        else if (type == typeof(Quaternion) && count == 4)
        {
            value = new Quaternion(n[0], n[1], n[2], n[3]);
        }
        else if (type == typeof(Color) && count is 3 or 4)
        {
            // Without a fourth number the last component is 1.
            value = new Color(n[0], n[1], n[2], count == 4 ? n[3] : 1f);
        }
        else if (type == typeof(Rect) && count == 4)
        {
            value = new Rect(n[0], n[1], n[2], n[3]);
        }

        // Still null when the type or the count matched no case; the caller then tries its other
        // branches.
        return value is not null;
    }

    /// <summary>
    /// Returns false so that a caller can set the error and leave in one statement.
    /// </summary>
    private static bool Fail(string message, out string? error)
    {
        error = message;
        return false;
    }

    // Names and values come from the file: the line escapes what would break it.
    private void Fault(string objectName, string owner, string field, string message)
        => Log.Error(LineText.Escape(_file + ": object '" + objectName + "', " + owner + ", field '" + field + "': " + message));
}
