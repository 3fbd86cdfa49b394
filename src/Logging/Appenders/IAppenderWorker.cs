namespace Quellbrook.Logging;

/// <summary>What <see cref="WorkerSuccession{TWorker}"/> needs to know of an appender's worker thread.</summary>
internal interface IAppenderWorker
{
    /// <summary>False once the worker has ended.</summary>
    bool IsRunning { get; }
}
