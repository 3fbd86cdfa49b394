namespace Engine;

/// <summary>What a call into the device does.</summary>
public enum DeviceCallKind
{
    /// <summary>A static method of a class.</summary>
    StaticCall = 0,

    /// <summary>A read of a static field of a class.</summary>
    StaticGet = 1,

    /// <summary>A write of a static field of a class.</summary>
    StaticSet = 2,

    /// <summary>A new object of a class, made with the arguments.</summary>
    Construct = 3,

    /// <summary>A method of an object.</summary>
    Call = 4,

    /// <summary>A read of a field of an object.</summary>
    Get = 5,

    /// <summary>A write of a field of an object.</summary>
    Set = 6,
}
