namespace Engine;

/// <summary>One sound that was started, as the record of plays keeps it.</summary>
/// <param name="Frame">The frame number when it started.</param>
/// <param name="Time">Scaled game time when it started.</param>
/// <param name="Clip">The clip's name.</param>
/// <param name="Source">The name of the source's object.</param>
/// <param name="Volume">The source's volume times the one-shot scale (the listener volume not included).</param>
/// <param name="Kind">How it was started.</param>
/// <param name="Position">The source's world position.</param>
/// <param name="Muted">True when the source was muted.</param>
public readonly record struct AudioPlay(int Frame, float Time, string Clip, string Source, float Volume, AudioPlayKind Kind, Vector3 Position, bool Muted);
