using Engine;

namespace Talvane.Host;

/// <summary>Passes another input source on and counts the events it gives, for the summary.</summary>
internal sealed class CountingInput : IInputSource
{
    private readonly IInputSource _inner;

    public CountingInput(IInputSource inner) => _inner = inner;

    public long Events { get; private set; }

    public void ReadFrame(in InputFrame frame, InputEventBuffer events)
    {
        int before = events.Count;
        _inner.ReadFrame(frame, events);
        Events += events.Count - before;
    }
}
