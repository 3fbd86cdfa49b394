using System;

namespace Talvane;

/// <summary>Marks a property as not stored. It has no behaviour.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class NonSerializedProperty : Attribute
{
}
