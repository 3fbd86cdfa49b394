using System.Collections;
using Engine;

namespace Talvane;

/// <summary>
/// The level's pooled particle effects: ten pools of ready instances, played at a point and along a
/// direction, or attached to a character (roll, whirl) until it gives them back. After every frame
/// each pool takes back the instances whose particles are gone.
/// </summary>
public sealed partial class CombatEffectsManager : Behaviour, IAwake, ILateUpdate
{
    public CombatEffect Blood = new();
    public CombatEffect BloodBig = new();
    public CombatEffect BlockHit = new();
    public CombatEffect BlockBreak = new();
    public CombatEffect Critical = new();
    public CombatEffect Knockdown = new();
    public CombatEffect Spawn = new();
    public CombatEffect Disappear = new();
    public CombatEffect Whirl = new();
    public CombatEffect Roll = new();

    private static readonly Vector3 s_whirlHeight = new(0f, 1.6f, 0f);

    /// <summary>The scene's instance.</summary>
    public static CombatEffectsManager? Instance { get; internal set; }

    public void Awake()
    {
        if (Instance is not null)
        {
            Log.Error(GameObject.Name + " is singleton, somebody is creating another instance !!", this);
        }

        Instance = this;
        Blood.Init(10);
        BloodBig.Init(10);
        BlockHit.Init(5);
        BlockBreak.Init(3);
        Critical.Init(4);
        Knockdown.Init(4);
        Whirl.Init(3);
        Roll.Init(3);
        Spawn.Init(5);
        Disappear.Init(5);
    }

    public void LateUpdate()
    {
        Blood.Update();
        BloodBig.Update();
        BlockHit.Update();
        BlockBreak.Update();
        Critical.Update();
        Knockdown.Update();
        Whirl.Update();
        Roll.Update();
        Spawn.Update();
        Disappear.Update();
    }

    public void PlayBloodEffect(Vector3 position, Vector3 direction)
    {
        if (ShowBlood)
        {
            Blood.Play(position, direction);
        }
    }

    public void PlayBloodBigEffect(Vector3 position, Vector3 direction)
    {
        if (ShowBlood)
        {
            BloodBig.Play(position, direction);
        }
    }

    public void PlayBlockHitEffect(Vector3 position, Vector3 direction) => BlockHit.Play(position, direction);

    public void PlayBlockBreakEffect(Vector3 position, Vector3 direction) => BlockBreak.Play(position, direction);

    public void PlayCriticalEffect(Vector3 position, Vector3 direction) => Critical.Play(position, direction);

    public void PlayKnockdownEffect(Vector3 position, Vector3 direction) => Knockdown.Play(position, direction);

    public void PlaySpawnEffect(Vector3 position, Vector3 direction) => Spawn.Play(position, direction);

    public void PlayDisappearEffect(Vector3 position, Vector3 direction) => Disappear.Play(position, direction);

    /// <summary>
    /// A routine for the caller to start on its own component: after <paramref name="delay"/> seconds
    /// the emitter plays for the rest of that frame only. Ends at once without an emitter.
    /// </summary>
    public IEnumerator PlayAndStop(ParticleSystem? emitter, float delay) => PlayAndStopRoutine.Take(emitter, delay);

    /// <summary>A roll effect on the character, at its feet and facing back; none when the pool has no template.</summary>
    public CacheData? PlayRollEffect(Transform parent)
    {
        CacheData? effect = Roll.Get();
        if (effect is null)
        {
            return null;
        }

        effect.Transform.SetParent(parent, false);
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.Transform.Rotation = Quaternion.LookRotation(-parent.Forward);
        effect.Start();
        return effect;
    }

    /// <summary>Stops an attached roll effect and leaves it where it is to die out; a handle already given back is ignored.</summary>
    public void ReturnRolllEffect(CacheData? effect) => Roll.ReturnAttached(effect);

    /// <summary>A whirl effect on the character, at chest height and facing its way; none when the pool has no template.</summary>
    public CacheData? PlayWhirlEffect(Transform parent)
    {
        CacheData? effect = Whirl.Get();
        if (effect is null)
        {
            return null;
        }

        effect.Transform.SetParent(parent, true);
        effect.Transform.Position = parent.Position + s_whirlHeight;
        effect.Transform.Rotation = Quaternion.LookRotation(parent.Forward);
        effect.Start();
        return effect;
    }

    /// <summary>Stops an attached whirl effect and leaves it where it is to die out; a handle already given back is ignored.</summary>
    public void ReturnWhirlEffect(CacheData? effect) => Whirl.ReturnAttached(effect);

    private static bool ShowBlood => Game.Instance?.ShowBlood ?? true;
}
