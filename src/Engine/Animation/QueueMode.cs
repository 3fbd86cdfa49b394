namespace Engine;

/// <summary>When a queued clip starts.</summary>
public enum QueueMode
{
    /// <summary>After the states it would stop have ended.</summary>
    CompleteOthers = 0,

    /// <summary>At once.</summary>
    PlayNow = 2,
}
