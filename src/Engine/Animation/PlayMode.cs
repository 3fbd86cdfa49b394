namespace Engine;

/// <summary>Which other clip states a play or cross-fade stops.</summary>
public enum PlayMode
{
    /// <summary>The other states of the same layer.</summary>
    StopSameLayer = 0,

    /// <summary>Every other state.</summary>
    StopAll = 4,
}
