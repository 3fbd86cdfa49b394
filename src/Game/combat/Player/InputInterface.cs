namespace Talvane;

/// <summary>A receiver of the touch dispatcher's events; nothing implements it.</summary>
public interface InputInterface
{
    /// <summary>A touch began, moved, rested or ended this frame.</summary>
    void ReceiveInput(TouchEvent touchEvent);
}
