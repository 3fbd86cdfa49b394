namespace Engine;

public sealed partial class Runtime
{
    /// <summary>Audio sources, the listener volume and the record of plays.</summary>
    public AudioSystem Audio { get; private set; } = null!;

    partial void InstallAudio()
    {
        Audio = AddSystem(new AudioSystem(Clock));
        Resources.RegisterKind("audio", AudioClipLoader.Load);
    }
}
