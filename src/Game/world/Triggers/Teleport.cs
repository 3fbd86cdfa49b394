using Engine;

namespace Talvane;

/// <summary>A volume that sends the player, through its teleport state, to <see cref="Destination"/>.</summary>
public sealed class Teleport : Behaviour, ITriggerEnter
{
    public Transform? Destination;

    /// <summary>Seconds between the start of the teleport and the move.</summary>
    public float TeleportDelay;

    public float FadeOUtTime = 1f;

    public float FadeInTime = 1f;

    public AudioClip? Sound;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<ComponentPlayer>() is { } player)
        {
            player.Teleport(this);
        }
    }
}
