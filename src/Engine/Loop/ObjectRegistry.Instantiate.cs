using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

internal sealed partial class ObjectRegistry
{
    /// <summary>How deep copies may be made inside the wake of other copies within one outermost call.</summary>
    public const int MaxInstantiateDepth = 64;

    /// <summary>How many copies may be made inside the wake of other copies within one outermost call.</summary>
    public const int MaxNestedInstantiations = 10_000;

    // The original each copy was made from (through copies of copies), and the originals whose copies
    // are being made now, each inside the wake of the one before: an original asked for again there
    // (a template whose wake copies itself, or two that copy each other) is refused at once, and from
    // then on, since every copy of it would wake the same way. The depth and count limits catch the
    // rest. Each original is reported once. Weak, so no finished scene is kept alive by them.
    private readonly ConditionalWeakTable<GameObject, GameObject> _origins = new();
    private readonly ConditionalWeakTable<GameObject, object> _selfCopying = new();
    private readonly ConditionalWeakTable<GameObject, object> _reported = new();
    private readonly List<GameObject> _making = new();
    private int _instantiateDepth;
    private int _nestedInstantiations;

    /// <summary>
    /// Copies an object (template asset or live) with its children and components. Components are
    /// made fresh and get a deep copy of their data fields: arrays, lists and data records (structs,
    /// [Serializable] classes and the game's plain classes) are copied, each once, so a record two
    /// fields share stays shared within the copy; references into the copied hierarchy point at the
    /// copies, references to other engine objects and resources stay. The copy wakes after it is complete.
    /// A copy of an original asked for while a copy of that same original is being made (inside its
    /// wake), and every later copy of it, is refused, as is a copy past the nesting limits: it is made
    /// switched off and never wakes, even when switched on later, with one error line for each original.
    /// </summary>
    public T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        GameObject source = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Only objects and components can be instantiated: " + original.GetType().Name, nameof(original)),
        };
        if (source.IsDestroyed)
        {
            throw new ArgumentException("Cannot instantiate a destroyed object: " + source.Name, nameof(original));
        }

        GameObject origin = OriginOf(source);
        _nestedInstantiations = _instantiateDepth == 0 ? 0 : _nestedInstantiations + 1;
        bool again = _selfCopying.TryGetValue(origin, out _) || IsBeingMade(origin);
        bool runaway = again || _instantiateDepth >= MaxInstantiateDepth || _nestedInstantiations > MaxNestedInstantiations;
        if (again)
        {
            if (_selfCopying.TryAdd(origin, origin))
            {
                Log.Error("Instantiate: '" + origin.Name + "' is asked for again while its own copy is being made (does it copy itself as it wakes?);"
                    + " this copy and every later one stay switched off and never wake", origin);
            }
        }
        else if (runaway && FirstReport(source))
        {
            Log.Error("Instantiate: '" + source.Name + "' is copied " + (_instantiateDepth >= MaxInstantiateDepth
                    ? MaxInstantiateDepth.ToString(CultureInfo.InvariantCulture) + " deep"
                    : MaxNestedInstantiations.ToString(CultureInfo.InvariantCulture) + " times")
                + " inside the wake of other copies (does a template copy itself as it wakes?); copies past that stay switched off",
                source);
        }

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = new CopyMap(map);
        _instantiateDepth++;
        _making.Add(origin);
        BeginBatch();
        GameObject copy;
        try
        {
            copy = CopyTree(source, map);
            foreach (KeyValuePair<EngineObject, EngineObject> pair in map)
            {
                if (pair.Key is GameObject from && pair.Value is GameObject to)
                {
                    _origins.AddOrUpdate(to, OriginOf(from));
                    to.NeverWakes = runaway;
                }
            }

            if (runaway)
            {
                // Switched off inside the batch and never woken, the copy cannot copy again.
                copy.SetActive(false);
            }

            foreach (KeyValuePair<EngineObject, EngineObject> pair in map)
            {
                if (pair.Key is Component from && from is not Transform)
                {
                    CopyFields(from, pair.Value, copies);
                }
            }

            if (parent is not null)
            {
                copy.Transform.SetParent(parent, false);
            }

            if (position is not null)
            {
                copy.Transform.Position = position.Value;
            }

            if (rotation is not null)
            {
                copy.Transform.Rotation = rotation.Value;
            }
        }
        finally
        {
            try
            {
                EndBatch();
            }
            finally
            {
                _instantiateDepth--;
                _making.RemoveAt(_making.Count - 1);
            }
        }

        return original is GameObject ? (T)(EngineObject)copy : (T)map[original];
    }

    private GameObject OriginOf(GameObject go) => _origins.TryGetValue(go, out GameObject? origin) ? origin : go;

    private bool IsBeingMade(GameObject origin)
    {
        for (int i = 0; i < _making.Count; i++)
        {
            if (ReferenceEquals(_making[i], origin))
            {
                return true;
            }
        }

        return false;
    }

    private bool FirstReport(GameObject original) => _reported.TryAdd(original, original);

    private GameObject CopyTree(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(source.Name, _runtime, asset: false)
        {
            Layer = source.Layer,
            Tag = source.Tag,
        };
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        Transform st = source.Transform;
        copy.Transform.SetLocalPoseRaw(st.LocalPosition, st.LocalRotation, st.LocalScale);

        foreach (Component c in source.Components)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            map[c] = copy.AddComponent(c.GetType());
        }

        foreach (Transform child in st.ChildList)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            GameObject childCopy = CopyTree(child.GameObject, map);
            childCopy.Transform.SetParent(copy.Transform, false);
        }

        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        return copy;
    }

    private static void CopyFields(object from, object to, CopyMap copies)
    {
        foreach (FieldInfo f in DataMembers.Fields(from.GetType()))
        {
            f.SetValue(to, CopyValue(f.GetValue(from), copies));
        }
    }

    private static object? CopyValue(object? value, CopyMap copies)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject obj:
                return copies.Objects.TryGetValue(obj, out EngineObject? mapped) ? mapped : obj;
        }

        if (copies.Records.TryGetValue(value, out object? done))
        {
            return done;
        }

        switch (value)
        {
            case Array array:
            {
                var copy = (Array)array.Clone();
                copies.Records[value] = copy;
                Type element = array.GetType().GetElementType()!;
                if (!IsPlainValue(element))
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        copy.SetValue(CopyValue(array.GetValue(i), copies), i);
                    }
                }

                return copy;
            }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                copies.Records[value] = copy;
                foreach (object? item in list)
                {
                    copy.Add(CopyValue(item, copies));
                }

                return copy;
            }
        }

        Type type = value.GetType();
        if (IsPlainValue(type))
        {
            return value;
        }

        if (type.IsValueType)
        {
            object fresh = RuntimeCopyOfStruct(value);
            CopyFields(value, fresh, copies);
            return fresh;
        }

        if (IsDataRecord(type))
        {
            // Data records are copied member by member, so two copies never share one record. A record
            // made by its blank constructor gets its own run-time state; one without such a constructor
            // starts as a member-wise clone.
            object fresh = CreateBlank(type) ?? RuntimeCopyOfStruct(value);
            copies.Records[value] = fresh;
            CopyFields(value, fresh, copies);
            return fresh;
        }

        // Anything else (delegates, routines, the engine's and the framework's own objects) is shared as it is.
        return value;
    }

    // A class of the game's data: marked serializable, or a plain class outside the engine and the
    // framework that is no delegate and no routine.
    internal static bool IsDataRecord(Type type)
    {
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false))
        {
            return true;
        }

        Assembly assembly = type.Assembly;
        return assembly != typeof(ObjectRegistry).Assembly && assembly != typeof(object).Assembly
            && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
            && !typeof(Delegate).IsAssignableFrom(type) && !typeof(IEnumerator).IsAssignableFrom(type);
    }

    private static object RuntimeCopyOfStruct(object boxed)
    {
        // A clone of the box gives a separate struct; of a class, a member-wise clone.
        MethodInfo clone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return clone.Invoke(boxed, null)!;
    }

    private static object? CreateBlank(Type type)
    {
        ConstructorInfo? ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor?.Invoke(null);
    }

    internal static bool IsPlainValue(Type type)
        => type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
            || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
            || type == typeof(Color) || type == typeof(Rect) || type == typeof(Bounds) || type == typeof(Matrix4x4);

    // What one instantiation has copied so far: engine objects to their copies, and every array,
    // list and record already copied, so each is copied once and cycles end.
    private sealed class CopyMap
    {
        public CopyMap(Dictionary<EngineObject, EngineObject> objects) => Objects = objects;

        public Dictionary<EngineObject, EngineObject> Objects { get; }

        public Dictionary<object, object> Records { get; } = new(ReferenceEqualityComparer.Instance);
    }
}
