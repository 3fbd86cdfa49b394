namespace Engine;

/// <summary>Delivers what the device sent back (messages, UI-thread work) at the start of each frame, after input.</summary>
internal sealed class PlatformSystem : IEngineSystem
{
    private readonly PlatformState _state;

    public PlatformSystem(PlatformState state) => _state = state;

    public void BeginFrame() => _state.DeliverQueued();
}
