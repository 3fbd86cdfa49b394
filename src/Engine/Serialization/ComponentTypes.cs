using System;
using System.Collections.Generic;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds component types by simple or full name among the loaded assemblies (and the assemblies
/// they reference), so that data files can name game components without the engine knowing the game.
/// </summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type?> s_byName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> s_scanned = new();
    private static readonly object s_lock = new();

    /// <summary>Adds the component types of an assembly.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (s_lock)
        {
            Scan(assembly);
        }
    }

    /// <summary>The component type of that simple or full name; none when unknown or ambiguous.</summary>
    public static Type? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_lock)
        {
            if (s_byName.TryGetValue(name, out Type? found))
            {
                return found;
            }

            ScanAll();
            return s_byName.GetValueOrDefault(name);
        }
    }

    private static void ScanAll()
    {
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        while (pending.Count > 0)
        {
            Assembly assembly = pending.Dequeue();
            if (s_scanned.Contains(assembly) || IsFramework(assembly.GetName().Name))
            {
                continue;
            }

            Scan(assembly);
            foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            {
                if (IsFramework(reference.Name))
                {
                    continue;
                }

                try
                {
                    pending.Enqueue(Assembly.Load(reference));
                }
                catch (Exception e) when (e is System.IO.FileNotFoundException or System.IO.FileLoadException or BadImageFormatException)
                {
                    // A reference that is not deployed cannot hold our components.
                }
            }
        }
    }

    private static bool IsFramework(string? name)
        => name is null || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
            || name.StartsWith("xunit", StringComparison.Ordinal) || name == "netstandard" || name == "mscorlib"
            || name.StartsWith("BenchmarkDotNet", StringComparison.Ordinal);

    private static void Scan(Assembly assembly)
    {
        if (!s_scanned.Add(assembly))
        {
            return;
        }

        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = Array.FindAll(e.Types, static t => t is not null)!;
        }

        foreach (Type t in types)
        {
            if (t is null || t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.ContainsGenericParameters)
            {
                continue;
            }

            s_byName[t.FullName ?? t.Name] = t;

            // Two types with one simple name: only the full names stay usable.
            if (s_byName.TryGetValue(t.Name, out Type? existing) && existing != t)
            {
                s_byName[t.Name] = null;
            }
            else
            {
                s_byName[t.Name] = t;
            }
        }
    }
}
