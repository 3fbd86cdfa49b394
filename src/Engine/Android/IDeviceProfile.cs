namespace Engine;

/// <summary>
/// The simulated device behind the Android bridge: it answers every call the game makes into the
/// device, on the main thread, at once. It may post answers that arrive later with
/// <see cref="PlatformState.PostMessage"/> or <see cref="PlatformState.RunOnUiThread"/>
/// (through <see cref="DeviceCall.Platform"/>).
/// </summary>
public interface IDeviceProfile
{
    /// <summary>
    /// Answers one call: true with the answer (none for calls that return nothing), or false when the
    /// profile does not know the call, which then gives the game the default of its type. An
    /// exception thrown here is logged and also gives the default.
    /// </summary>
    bool TryAnswer(DeviceCall call, out object? answer);

    /// <summary>
    /// Whether the profile holds on to the calls it is given after <see cref="TryAnswer"/> returns
    /// (to record them, say). One that does not gets the same <see cref="DeviceCall"/> object again
    /// for a later call, so that a call into the device allocates nothing.
    /// </summary>
    bool KeepsCalls => true;
}
