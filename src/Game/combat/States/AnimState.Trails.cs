using System.Collections;

namespace Talvane;

public abstract partial class AnimState
{
    /// <summary>
    /// The routine that shows the attack's weapon trail at the attacker, starts its dust after
    /// <paramref name="dustDelay"/> seconds, keeps it visible for <paramref name="delay"/> seconds and
    /// fades it out at <paramref name="speed"/> alpha per second. Not started: the caller starts it on
    /// the owner's agent. <paramref name="critical"/> is not used.
    /// </summary>
    public IEnumerator ShowTrail(AnimAttackData data, float speed, float delay, bool critical, float dustDelay)
        => TrailRoutine.Take(Owner, data, speed, delay, dustDelay);

    /// <summary>The routine that shows the trail's dust and fades it out in about a third of a second. Not started.</summary>
    public IEnumerator ShowTrailDust(AnimAttackData data) => TrailDustRoutine.Take(data);
}
