using System.Collections;
using Engine;

namespace Talvane;

// Melee hit resolution: every blow lands through the zone the player stands in. An enemy's blow
// tests its one target at once; the player's blow sweeps the zone's enemies, one struck per frame.
public partial class GameZoneBaze
{
    // Closer than this a blow lands whatever the angle.
    private const float PointBlankSqr = 0.25f;

    private const float HardDamageFactor = 1.2f;

    /// <summary>
    /// A sword blow. The player's starts the area hit on this zone; an enemy's strikes its target
    /// (the player when none is given) when in reach and in the arc, else misses.
    /// </summary>
    public void DoMeleeDamage(Agent attacker, Agent? mainTarget, E_WeaponType byWeapon, AnimAttackData data, bool critical, bool knockdown)
    {
        Agent? player = Player.Instance?.Owner;
        if (ReferenceEquals(attacker, player))
        {
            RunCoroutine(EnemiesRecvDamage(attacker, mainTarget, byWeapon, data, critical, knockdown));
            return;
        }

        Agent? target = mainTarget ?? player;
        if (target is null || !EnemyBlowLands(attacker, target, data))
        {
            attacker.SoundPlayMiss();
            return;
        }

        float damage = data.HitDamage;
        if (Game.Instance is { GameDifficulty: E_GameDifficulty.Hard })
        {
            damage *= HardDamageFactor;
        }

        target.ReceiveDamage(attacker, byWeapon, damage, data);
        attacker.SoundPlayHit();
    }

    /// <summary>
    /// The player's area hit, not started: the attacker's pose and the zone's enemies are taken at the
    /// blow, then each enemy gets its outcome, a struck one per frame, and the attacker one sound at the end.
    /// </summary>
    public IEnumerator EnemiesRecvDamage(Agent attacker, Agent? mainTarget, E_WeaponType byWeapon, AnimAttackData data, bool critical, bool knockdown)
        => MeleeAreaHit.Take(attacker, this, mainTarget, byWeapon, data, critical, knockdown);

    /// <summary>Hurts the player when nearer than <paramref name="distance"/> and not rolling; invulnerability and difficulty do not count here.</summary>
    public void DoDamageToPlayer(Agent attacker, AnimAttackData data, float distance)
    {
        if (Player.Instance?.Owner is not { } player || player.BlackBoard.MotionType == E_MotionType.Roll)
        {
            return;
        }

        if ((player.Position - attacker.Position).SqrMagnitude < distance * distance)
        {
            player.ReceiveDamage(attacker, E_WeaponType.Body, data.HitDamage, data);
            attacker.SoundPlayHit();
        }
    }

    /// <summary>The finishing blow on a knocked-down target: deadly damage when the target is alive and enabled.</summary>
    public void DoDamageFatality(Agent attacker, Agent? mainTarget, E_WeaponType byWeapon, AnimAttackData data)
    {
        if (mainTarget is { IsAlive: true, Enabled: true })
        {
            mainTarget.ReceiveDamage(attacker, byWeapon, 1000f, data);
        }
    }

    /// <summary>
    /// Pushes the zone's other standing enemies out of the cone of <paramref name="angle"/> degrees and
    /// <paramref name="range"/> metres in front of the attacker; one hit sound when any was pushed.
    /// </summary>
    public void EnemiesRecvImpuls(Agent attacker, float angle, float range, float impuls)
    {
        Vector3 forward = attacker.Forward;
        Vector3 origin = attacker.Position + (forward * (attacker.CharacterController?.Radius ?? 0f));
        float sqrRange = range * range;
        bool pushed = false;
        for (int i = 0; i < Enemies.Count; i++)
        {
            Agent enemy = Enemies[i];
            if (ReferenceEquals(enemy, attacker) || !enemy.IsAlive || !enemy.Enabled || enemy.BlackBoard.MotionType == E_MotionType.Knockdown)
            {
                continue;
            }

            Vector3 v = enemy.Position - origin;
            float sqr = v.SqrMagnitude;
            if (sqr > sqrRange)
            {
                continue;
            }

            Vector3 u = v.Normalized;
            if (sqr <= PointBlankSqr || Vector3.Angle(forward, u) <= angle)
            {
                enemy.ReceiveImpuls(attacker, u * impuls);
                pushed = true;
            }
        }

        if (pushed)
        {
            attacker.SoundPlayHit();
        }
    }

    // An enemy's blow: the target must be reachable (not invulnerable, not rolling), strictly within
    // weapon range, and point blank or strictly inside the arc; a negative arc means any direction.
    private static bool EnemyBlowLands(Agent attacker, Agent target, AnimAttackData data)
    {
        if (target.IsInvulnerable || target.BlackBoard.MotionType == E_MotionType.Roll)
        {
            return false;
        }

        Vector3 v = target.Position - attacker.Position;
        float sqr = v.SqrMagnitude;
        float range = attacker.BlackBoard.WeaponRange;
        if (sqr >= range * range)
        {
            return false;
        }

        return sqr < PointBlankSqr || data.HitAngle < 0f || Vector3.Angle(attacker.Forward, v.Normalized) < data.HitAngle;
    }
}
