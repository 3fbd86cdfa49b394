using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

// Whom an attack is aimed at, and the healing after a fight.
public sealed partial class ComponentPlayer
{
    private const float MaxTargetDistance = 5f;
    private const float HealingDelay = 1.5f;
    private const float HealingPerSecond = 33f;

    /// <summary>
    /// The enemy of the current zone best placed to be struck: the last target, in front, where the
    /// stick points and near, within 5 m; alive and not invulnerable (knocked down when asked). Ties
    /// keep the earlier enemy of the list, and a score of 0 never wins.
    /// </summary>
    public Agent? GetBestTarget(bool hasToBeKnockdown)
    {
        if (Mission.Instance?.CurrentGameZone is not { } zone || Owner is not { } self)
        {
            return null;
        }

        List<Agent> enemies = zone.Enemies;
        Vector3 stick = Controls.Joystick.Direction;
        Agent? best = null;
        float bestScore = 0f;
        for (int i = 0; i < enemies.Count; i++)
        {
            Agent enemy = enemies[i];

            // A corpse stays in the zone's list until the zone's next physics step.
            if (!enemy.IsAlive || enemy.BlackBoard.Invulnerable
                || (hasToBeKnockdown && enemy.BlackBoard.MotionType != E_MotionType.Knockdown))
            {
                continue;
            }

            Vector3 toEnemy = enemy.Position - self.Position;
            float d = toEnemy.Magnitude;
            if (d > MaxTargetDistance)
            {
                continue;
            }

            Vector3 u = toEnemy.Normalized;
            float score = ReferenceEquals(enemy, LastAttacketTarget) ? 0.1f : 0f;
            score += 0.2f * (1f - (Vector3.Angle(u, self.Forward) / 180f));
            if (stick != Vector3.Zero)
            {
                score += 0.5f * (1f - (Vector3.Angle(u, stick) / 180f));
            }

            score += 0.2f * (1f - (d / MaxTargetDistance));
            if (score > bestScore)
            {
                bestScore = score;
                best = enemy;
            }
        }

        return best;
    }

    /// <summary>Heals the player to full health: after 1.5 s, 33 points a second.</summary>
    public void HealToFullHealth() => RunCoroutine(HealingUp());

    // Each run heals its own amount; the last clamp keeps health within the maximum.
    private IEnumerator HealingUp()
    {
        yield return WaitForSeconds.Of(HealingDelay);

        // The dead are not healed: the death state takes the body out of the zone's box, which may ask
        // for a heal, and a health above 0 would make the player alive again before the reload.
        if (Health <= 0f)
        {
            yield break;
        }

        float healingHP = RealMaxHealth - Health + 1f;
        while (healingHP > 0f)
        {
            float amount = System.MathF.Min(Time.DeltaTime * HealingPerSecond, healingHP);
            healingHP -= amount;
            Health += amount;
            GuiManager.Instance?.SetHealthPercent(Health, RealMaxHealth);
            yield return WaitForEndOfFrame.Instance;
        }

        Health = System.MathF.Min(Health, RealMaxHealth);
        GuiManager.Instance?.SetHealthPercent(Health, RealMaxHealth);
    }
}
