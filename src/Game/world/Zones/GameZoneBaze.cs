using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// A section of a level: where the player starts it, the enemies fighting in it (read by the AI,
/// the player and the hit resolution), and range queries about them. The story zone and the
/// survival arena derive from it.
/// </summary>
public partial class GameZoneBaze : Behaviour
{
    /// <summary>Where the player is placed when the zone starts or is restored.</summary>
    public SpawnPointPlayer? PlayerSpawn;

    /// <summary>The enemies of the zone's fight, in the order they were added.</summary>
    public List<Agent> Enemies { get; } = new();

    /// <summary>Dead bodies to give back when the zone resets; nothing adds to it yet.</summary>
    public List<GameObject> DeadBodies { get; } = new();

    /// <summary>Switches the zone on.</summary>
    public virtual void Enable() => GameObject.SetActive(true);

    /// <summary>A fight of the zone has started.</summary>
    public virtual void SetInProgress()
    {
    }

    /// <summary>Ends the zone's routines and gives its enemies and dead bodies back to the pools.</summary>
    public virtual void Reset()
    {
        StopAllCoroutines();
        Mission? mission = Mission.Instance;
        for (int i = Enemies.Count - 1; i >= 0; i--)
        {
            Agent enemy = Enemies[i];
            if (!enemy.IsDestroyed)
            {
                mission?.ReturnHuman(enemy.GameObject);
            }
        }

        Enemies.Clear();
        for (int i = DeadBodies.Count - 1; i >= 0; i--)
        {
            if (DeadBodies[i] is { IsDestroyed: false } body)
            {
                mission?.ReturnDeadBody(body);
            }
        }

        DeadBodies.Clear();
    }

    /// <summary>The nearest usable lever; the base has none.</summary>
    public virtual InteractionGameObject? GetNearestInteractionObject(Vector3 center, float maxLen) => null;

    /// <summary>Whether a usable lever is near; the base has none.</summary>
    public virtual bool IsInteractionObjectInRange(Vector3 center, float maxLen) => false;

    /// <summary>Breaks the props in reach of the attacker's blow; the base has none.</summary>
    public virtual void BreakBreakableObjects(Agent attacker)
    {
    }

    /// <summary>Adds an enemy that a spawner placed in the zone.</summary>
    public void AddEnemy(Agent enemy) => Enemies.Add(enemy);

    /// <summary>Switches the zone off.</summary>
    public void Disable() => GameObject.SetActive(false);

    /// <summary>Starts the zone afresh.</summary>
    public void Restart() => Reset();

    /// <summary>True when an alive enemy stands strictly nearer than <paramref name="maxLen"/> to <paramref name="center"/>.</summary>
    public bool IsEnemyInRange(Vector3 center, float maxLen)
    {
        float sqrLen = maxLen * maxLen;
        for (int i = Enemies.Count - 1; i >= 0; i--)
        {
            Agent enemy = Enemies[i];
            if (enemy.IsAlive && (enemy.Position - center).SqrMagnitude < sqrLen)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The alive, visible enemy on the agent's side of a direction nearest to the line from 1 to 3 m away that way; none up or down.</summary>
    public Agent? GetNearestAliveEnemy(Agent agent, E_Direction direction, float maxRadius)
    {
        Vector3 d;
        switch (direction)
        {
            case E_Direction.Forward:
                d = agent.Forward;
                break;
            case E_Direction.Backward:
                d = -agent.Forward;
                break;
            case E_Direction.Left:
                d = -agent.Right;
                break;
            case E_Direction.Right:
                d = agent.Right;
                break;
            default:
                return null;
        }

        // Only enemies on that side count: measured to the infinite line alone, a friend behind an
        // enemy stood "in front" of it too, and two enemies in a row each waited for the other for ever.
        Vector3 position = agent.Position;
        var line = new LineToPoint(position + d, position + (d * 3f));
        Agent? best = null;
        float bestLen = maxRadius;
        for (int i = 0; i < Enemies.Count; i++)
        {
            // The tests are pure; the cheap ones go first.
            Agent enemy = Enemies[i];
            if (ReferenceEquals(enemy, agent) || !enemy.IsVisible)
            {
                continue;
            }

            Vector3 enemyPosition = enemy.Position;
            if (Vector3.Dot(enemyPosition - position, d) <= 0f || !enemy.IsAlive)
            {
                continue;
            }

            float len = line.Distance(enemyPosition);
            if (len < bestLen)
            {
                best = enemy;
                bestLen = len;
            }
        }

        return best;
    }

    /// <summary>
    /// Both answers of <see cref="GetNearestAliveEnemy(Agent, E_Direction, float)"/> for
    /// <see cref="E_Direction.Left"/> and <see cref="E_Direction.Right"/>, from one walk over the enemies.
    /// </summary>
    public void GetNearestAliveEnemiesBeside(Agent agent, float maxRadius, out Agent? left, out Agent? right)
    {
        // The same operations as the one-sided query for each side.
        Vector3 dRight = agent.Right;
        Vector3 dLeft = -dRight;
        Vector3 position = agent.Position;
        var lineLeft = new LineToPoint(position + dLeft, position + (dLeft * 3f));
        var lineRight = new LineToPoint(position + dRight, position + (dRight * 3f));
        left = null;
        right = null;
        float bestLeft = maxRadius;
        float bestRight = maxRadius;
        for (int i = 0; i < Enemies.Count; i++)
        {
            Agent enemy = Enemies[i];
            if (ReferenceEquals(enemy, agent) || !enemy.IsVisible)
            {
                continue;
            }

            // The dot product with the left is exactly the negated one with the right, so an enemy
            // is on one side at most.
            Vector3 enemyPosition = enemy.Position;
            float dot = Vector3.Dot(enemyPosition - position, dRight);
            if (dot == 0f || float.IsNaN(dot) || !enemy.IsAlive)
            {
                continue;
            }

            if (dot < 0f)
            {
                float len = lineLeft.Distance(enemyPosition);
                if (len < bestLeft)
                {
                    left = enemy;
                    bestLeft = len;
                }
            }
            else
            {
                float len = lineRight.Distance(enemyPosition);
                if (len < bestRight)
                {
                    right = enemy;
                    bestRight = len;
                }
            }
        }
    }

    /// <summary>The alive, visible enemy nearest to the line through start and end, strictly within radius; ties keep the earlier one.</summary>
    public Agent? GetNearestAliveEnemy(Vector3 start, Vector3 end, float radius, Agent? ignoreAgent)
    {
        var line = new LineToPoint(start, end);
        Agent? best = null;
        float bestLen = radius;
        for (int i = 0; i < Enemies.Count; i++)
        {
            Agent enemy = Enemies[i];
            if (ReferenceEquals(enemy, ignoreAgent) || !enemy.IsVisible || !enemy.IsAlive)
            {
                continue;
            }

            float len = line.Distance(enemy.Position);
            if (len < bestLen)
            {
                best = enemy;
                bestLen = len;
            }
        }

        return best;
    }

    /// <summary>The alive, visible enemy of one type nearest to a point, strictly within radius.</summary>
    public Agent? GetNearestAliveEnemy(Vector3 center, float radius, Agent? ignoreAgent, E_EnemyType enemyType)
    {
        Agent? best = null;
        float bestLen = radius * radius;
        for (int i = 0; i < Enemies.Count; i++)
        {
            Agent enemy = Enemies[i];
            if (enemy.EnemyType != enemyType || ReferenceEquals(enemy, ignoreAgent) || !enemy.IsAlive || !enemy.IsVisible)
            {
                continue;
            }

            float len = (enemy.Position - center).SqrMagnitude;
            if (len < bestLen)
            {
                best = enemy;
                bestLen = len;
            }
        }

        return best;
    }

    // Mathfx.DistanceFromPointToVector to one line, the same operations, with the line's direction
    // worked out once for many points.
    private readonly struct LineToPoint
    {
        private readonly Vector3 _start;
        private readonly Vector3 _direction;
        private readonly float _dd;

        public LineToPoint(Vector3 start, Vector3 end)
        {
            _start = start;
            _direction = (end - start).Normalized;
            _dd = Vector3.Dot(_direction, _direction);
        }

        public float Distance(Vector3 point)
        {
            Vector3 nearest = _dd == 0f ? _start : _start + (_direction * (Vector3.Dot(point - _start, _direction) / _dd));
            return (point - nearest).Magnitude;
        }
    }
}
