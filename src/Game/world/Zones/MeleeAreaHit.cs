using System;
using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The player's area hit of one blow, written out as a state machine so that it can be pooled: the
/// player strikes several times a second and must not leave garbage behind. The attacker's position
/// and direction and the zone's enemies are taken at the blow; the walk then runs over that copy, so
/// an enemy that dies and leaves the zone's list meanwhile cannot make it skip the next one. The
/// engine disposes a routine exactly once when it ends or is stopped; that is when it goes back.
/// </summary>
internal sealed class MeleeAreaHit : IEnumerator, IDisposable
{
    private const float PointBlank = 0.5f;

    // Outside these the enemy's back is turned enough for a cut from behind, or its guard holds.
    private const float BehindAngle = 45f;
    private const float GuardAngle = 80f;

    private static readonly Stack<MeleeAreaHit> s_free = new();

    private readonly List<Agent> _enemies = new();

    private Agent? _attacker;
    private GameZoneBaze? _zone;
    private Agent? _mainTarget;
    private E_WeaponType _byWeapon;
    private AnimAttackData? _data;
    private bool _critical;
    private bool _knockdown;

    private bool _hit;
    private bool _block;
    private bool _knock;
    private Vector3 _center;
    private Vector3 _attackerDir;
    private int _i;
    private bool _started;

    // Guards the pool against a second dispose handing one routine out twice.
    private bool _pooled;

    public object? Current { get; private set; }

    public static MeleeAreaHit Take(Agent attacker, GameZoneBaze zone, Agent? mainTarget, E_WeaponType byWeapon, AnimAttackData data, bool critical, bool knockdown)
    {
        MeleeAreaHit hit = s_free.Count > 0 ? s_free.Pop() : new MeleeAreaHit();
        hit._pooled = false;
        hit._attacker = attacker;
        hit._zone = zone;
        hit._mainTarget = mainTarget;
        hit._byWeapon = byWeapon;
        hit._data = data;
        hit._critical = critical;
        hit._knockdown = knockdown;
        hit._started = false;
        hit.Current = null;
        return hit;
    }

    /// <summary>
    /// Pools <paramref name="count"/> area hits in all, each with room for <paramref name="enemies"/>
    /// enemies, so blows at a crowd neither make routines nor grow their lists.
    /// </summary>
    public static void Reserve(int count, int enemies)
    {
        foreach (MeleeAreaHit pooled in s_free)
        {
            if (pooled._enemies.Capacity < enemies)
            {
                pooled._enemies.Capacity = enemies;
            }
        }

        for (int i = s_free.Count; i < count; i++)
        {
            var hit = new MeleeAreaHit { _pooled = true };
            hit._enemies.Capacity = enemies;
            s_free.Push(hit);
        }
    }

    public bool MoveNext()
    {
        if (_attacker is null || _zone is null || _data is null || _attacker.IsDestroyed)
        {
            return false;
        }

        if (!_started)
        {
            Begin(_attacker, _zone);
            return true;
        }

        return Walk(_attacker, _data);
    }

    public void Reset() => throw new NotSupportedException("An area hit runs once.");

    public void Dispose()
    {
        if (_pooled)
        {
            return;
        }

        _enemies.Clear();
        _attacker = null;
        _zone = null;
        _mainTarget = null;
        _data = null;
        Current = null;
        _pooled = true;
        s_free.Push(this);
    }

    private void Begin(Agent attacker, GameZoneBaze zone)
    {
        _started = true;
        _hit = false;
        _block = false;
        _knock = false;
        _center = attacker.Position;
        _attackerDir = attacker.Forward;
        _i = 0;
        _enemies.Clear();
        _enemies.AddRange(zone.Enemies);
        Current = WaitForEndOfFrame.Instance;
    }

    private bool Walk(Agent attacker, AnimAttackData data)
    {
        float range = attacker.BlackBoard.WeaponRange;
        while (_i < _enemies.Count)
        {
            Agent enemy = _enemies[_i++];
            if (enemy.IsDestroyed || !enemy.IsAlive || !enemy.Enabled || enemy.IsKnockedDown)
            {
                continue;
            }

            Vector3 v = enemy.Position - _center;
            float d = v.Magnitude;
            Vector3 u = v.Normalized;

            // The complete block comes first and holds at any distance.
            if (enemy.IsInvulnerable || (enemy.BlackBoard.DamageOnlyFromBack && Vector3.Angle(_attackerDir, enemy.Forward) > GuardAngle))
            {
                enemy.ReceiveHitCompletelyBlocked(attacker);
                _block = true;
                continue;
            }

            if (d > range)
            {
                if (d < 1.2f * range && data.HitAreaKnockdown && _knockdown)
                {
                    enemy.ReceiveKnockDown(attacker, u * data.HitMomentum);
                    _knock = true;
                }
                else if (d < 1.4f * range && data.UseImpuls)
                {
                    enemy.ReceiveImpuls(attacker, u * data.HitMomentum);
                }

                continue;
            }

            // A negative arc means any direction.
            if (d > PointBlank && data.HitAngle >= 0f && Vector3.Angle(_attackerDir, u) > data.HitAngle)
            {
                if (data.UseImpuls)
                {
                    enemy.ReceiveImpuls(attacker, u * data.HitMomentum);
                }

                continue;
            }

            Strike(attacker, enemy, data, d, u, range);

            // One struck enemy per frame: the next one falls at the end of the next frame.
            Current = WaitForEndOfFrame.Instance;
            return true;
        }

        if (_knock)
        {
            attacker.SoundPlayKnockdown();
        }
        else if (_block)
        {
            attacker.SoundPlayBlockHit();
        }
        else if (_hit)
        {
            attacker.SoundPlayHit();
        }
        else
        {
            attacker.SoundPlayMiss();
        }

        Current = null;
        return false;
    }

    private void Strike(Agent attacker, Agent enemy, AnimAttackData data, float d, Vector3 u, float range)
    {
        bool criticalAllowed = enemy.BlackBoard.CriticalAllowed;
        E_CriticalHitType type = data.HitCriticalType;
        if (criticalAllowed && type != E_CriticalHitType.None && Vector3.Angle(_attackerDir, enemy.Forward) < BehindAngle)
        {
            enemy.ReceiveCriticalHit(attacker, type, false);
            _hit = true;
        }
        else if (enemy.IsBlocking)
        {
            enemy.ReceiveBlockedHit(attacker, _byWeapon, data.HitDamage, data);
            _block = true;
        }
        else if (criticalAllowed && _critical
            && (ReferenceEquals(enemy, _mainTarget) || (type == E_CriticalHitType.Horizontal && Engine.Random.Range(0, 100) < 30)))
        {
            enemy.ReceiveCriticalHit(attacker, type, false);
            _hit = true;
        }
        else if (data.HitAreaKnockdown && _knockdown)
        {
            enemy.ReceiveKnockDown(attacker, u * (data.HitMomentum + (1f - (d / range))));
            _knock = true;
        }
        else
        {
            enemy.ReceiveDamage(attacker, _byWeapon, data.HitDamage, data);
            _hit = true;
        }
    }
}
