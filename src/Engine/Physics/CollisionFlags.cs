using System;

namespace Engine;

/// <summary>Where a <see cref="CharacterController.Move(Vector3)"/> touched something.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>No contact.</summary>
    None = 0,

    /// <summary>A wall or a slope too steep to stand on.</summary>
    Sides = 1,

    /// <summary>Something above the top of the capsule.</summary>
    Above = 2,

    /// <summary>Ground to stand on.</summary>
    Below = 4,
}
