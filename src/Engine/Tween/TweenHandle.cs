namespace Engine;

/// <summary>
/// Names one running tween. The engine reuses its tween records, so a handle stays tied to the
/// tween it was given for: once that tween has ended, the handle is inactive for good.
/// </summary>
public readonly record struct TweenHandle
{
    private readonly TweenRun? _run;
    private readonly int _version;

    internal TweenHandle(TweenRun run, int version)
    {
        _run = run;
        _version = version;
    }

    /// <summary>True while the tween runs (waiting for its delay or moving).</summary>
    public bool IsActive => _run is not null && _run.Version == _version && _run.Running;

    /// <summary>Stops the tween where it is, without calling its completion; nothing when it has ended.</summary>
    public void Stop()
    {
        if (IsActive)
        {
            _run!.Owner.Stop(_run);
        }
    }
}
