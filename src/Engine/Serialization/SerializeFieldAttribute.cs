using System;

namespace Engine;

/// <summary>Marks a private field as data: set from scene and template files and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
