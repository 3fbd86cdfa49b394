namespace Quellbrook.Logging;

/// <summary>Level of a log record; levels are compared as integers.</summary>
public enum E_LogType
{
    /// <summary>Information.</summary>
    Info = 0,

    /// <summary>A warning.</summary>
    Warning = 1,

    /// <summary>An error.</summary>
    Error = 2,

    /// <summary>A failed assertion.</summary>
    Assert = 3,

    /// <summary>An exception.</summary>
    Exception = 4,

    /// <summary>Above every real level: as a threshold it lets nothing through.</summary>
    Disabled = 666,
}
