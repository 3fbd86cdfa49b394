namespace Engine;

/// <summary>
/// Where raw input comes from: the device, a script or a recording. The engine asks it once per
/// frame, at the start of the frame, for the events of that frame.
/// </summary>
public interface IInputSource
{
    /// <summary>Adds the raw events of <paramref name="frame"/> to <paramref name="events"/>, in the order they happened.</summary>
    void ReadFrame(in InputFrame frame, InputEventBuffer events);
}
