using Engine;

namespace Talvane.Host.Sample;

/// <summary>A trigger that plays its opening clip when a character walks into it.</summary>
public sealed class SampleGate : Behaviour, ITriggerEnter, ITriggerExit
{
    public string OpenClip = "open";

    public void OnTriggerEnter(Collider other)
    {
        var animation = GetComponent<Animation>();
        bool playing = animation is not null && animation.Play(OpenClip, PlayMode.StopAll);
        Log.Info("Sample: " + other.Name + " entered " + Name + (playing ? ", playing '" + OpenClip + "'" : ", no clip to play"), this);
    }

    public void OnTriggerExit(Collider other) => Log.Info("Sample: " + other.Name + " left " + Name, this);
}
