using System;
using System.Collections;
using System.Collections.Generic;
using System.Reflection;

namespace Engine;

/// <summary>
/// The textures the live scenes use: those of their renderers' materials (own copies included), and those
/// their components' data fields reach, through materials, data records, structs, arrays, lists and the
/// templates they name (with those templates' own components and children). It walks and allocates:
/// for releasing resources and for diagnostics, never for the game loop.
/// </summary>
internal static class TextureUse
{
    public static void Collect(IReadOnlyList<GameObject> objects, HashSet<Texture2D> used)
    {
        ArgumentNullException.ThrowIfNull(objects);
        ArgumentNullException.ThrowIfNull(used);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);

        // A stack rather than recursion: a deep hierarchy or a long chain of records cannot overflow it.
        var pending = new Stack<object>();
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject go = objects[i];
            if (!go.IsDestroyed && !go.IsAsset)
            {
                pending.Push(go);
            }
        }

        while (pending.Count > 0)
        {
            object value = pending.Pop();
            if (!value.GetType().IsValueType && !seen.Add(value))
            {
                continue;
            }

            switch (value)
            {
                case Texture2D texture:
                    if (!texture.IsDestroyed)
                    {
                        used.Add(texture);
                    }

                    break;
                case Material material:
                    material.AddTexturesTo(used);
                    break;
                case GameObject go:
                    PushObject(go, pending);
                    break;
                case Component component:
                    PushComponent(component, pending);
                    break;
                case EngineObject:
                    // Meshes, clips and the like hold no textures.
                    break;
                case Array array:
                    if (!ObjectRegistry.IsPlainValue(array.GetType().GetElementType()!))
                    {
                        foreach (object? item in array)
                        {
                            PushValue(item, pending);
                        }
                    }

                    break;
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    foreach (object? item in list)
                    {
                        PushValue(item, pending);
                    }

                    break;
                default:
                    Type type = value.GetType();
                    if (!ObjectRegistry.IsPlainValue(type) && (type.IsValueType || ObjectRegistry.IsDataRecord(type)))
                    {
                        PushFields(value, pending);
                    }

                    break;
            }
        }
    }

    private static void PushObject(GameObject go, Stack<object> pending)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            pending.Push(components[i]);
        }

        // A template's children are in no scene list; a scene object's are, and are met once either way.
        Transform transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            pending.Push(transform.GetChild(i).GameObject);
        }
    }

    private static void PushComponent(Component component, Stack<object> pending)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        // A reference to a template's component holds the whole template.
        pending.Push(component.GameObject);
        if (component is Renderer renderer)
        {
            foreach (Material? material in renderer.MaterialSlots)
            {
                PushValue(material, pending);
            }
        }

        PushFields(component, pending);
    }

    private static void PushFields(object target, Stack<object> pending)
    {
        foreach (FieldInfo f in DataMembers.Fields(target.GetType()))
        {
            if (!ObjectRegistry.IsPlainValue(f.FieldType))
            {
                PushValue(f.GetValue(target), pending);
            }
        }
    }

    private static void PushValue(object? value, Stack<object> pending)
    {
        if (value is not null and not string)
        {
            pending.Push(value);
        }
    }
}
