namespace Quellbrook.Logging.Platform;

/// <summary>Receives one line written to the engine's log: its text, its stack text (may be empty) and its kind.</summary>
public delegate void EngineLogCallback(string message, string stackTrace, EngineLogType type);
