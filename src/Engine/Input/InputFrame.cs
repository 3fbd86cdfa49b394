namespace Engine;

/// <summary>Which frame an input source is asked for, counted from when it was set.</summary>
public readonly struct InputFrame
{
    /// <summary>Makes a frame record.</summary>
    public InputFrame(int index, double time, float deltaTime)
    {
        Index = index;
        Time = time;
        DeltaTime = deltaTime;
    }

    /// <summary>1 for the first frame that reads the source, then one more each frame.</summary>
    public int Index { get; }

    /// <summary>Real seconds from when the source was set to this frame.</summary>
    public double Time { get; }

    /// <summary>Real seconds of this frame.</summary>
    public float DeltaTime { get; }
}
