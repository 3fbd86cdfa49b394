using Engine;

namespace Talvane;

/// <summary>A volume that cross-fades the level music each time the player walks in.</summary>
public sealed class TriggerMusic : Behaviour, ITriggerEnter
{
    public AudioClip? Music;

    public float FadeOutTime = 0.4f;

    public float FadeInTime = 0.4f;

    public float Volume = 1f;

    public void OnTriggerEnter(Collider other)
    {
        if (TriggerVolume.IsPlayerController(other))
        {
            Mission.Instance?.SetNewMusic(Music, Volume, FadeOutTime, FadeInTime);
        }
    }

    /// <summary>Switches the trigger's object off.</summary>
    public void Disable() => GameObject.SetActive(false);
}
