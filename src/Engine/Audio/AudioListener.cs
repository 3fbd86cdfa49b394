namespace Engine;

/// <summary>Where the player hears from (usually on the camera), and the master volume of the running engine.</summary>
public sealed class AudioListener : Behaviour, IOnEnable, IOnDisable, IAddOrderSlot
{
    // Its place in the engine's list of enabled listeners; not data.
    private int _slot = -1;

    /// <summary>Master volume of the running engine, 0 to 1 (values outside are clamped); 1 at start.</summary>
    public static float Volume
    {
        get => Runtime.Current.Audio.ListenerVolume;
        set => Runtime.Current.Audio.ListenerVolume = value;
    }

    int IAddOrderSlot.AddOrderSlot
    {
        get => _slot;
        set => _slot = value;
    }

    void IOnEnable.OnEnable() => Runtime.Current.Audio.Register(this);

    void IOnDisable.OnDisable() => Runtime.Current.Audio.Unregister(this);
}
