using Engine;

namespace Talvane;

/// <summary>
/// A story zone: entering it before its fight saves the checkpoint and switches the previous zone
/// off; when all its spawn zones have finished, it shows the level exit or switches the next zone
/// on and heals the player. It also holds the zone's levers and breakable props.
/// </summary>
public sealed class GameZone : GameZoneBaze, IStart, IFixedUpdate, ITriggerEnter, ITriggerExit
{
    /// <summary>Where the zone is in its fight.</summary>
    public enum E_State
    {
        E_WAITING_FOR_START = 0,
        E_IN_PROGRESS = 1,
        E_ACCOMPLISHED = 2,
        E_FINISHED = 3,
    }

    public E_State State = E_State.E_WAITING_FOR_START;

    /// <summary>The zone's fights; an empty slot counts as finished.</summary>
    public SpawnZone?[] SpawnZones = [];

    public InteractionGameObject?[] InteractionObjects = [];

    public BreakableObject?[] BreakableObjects = [];

    /// <summary>The level exit, shown when the zone is accomplished; none for most zones.</summary>
    public LoadNextLevel? LoadNextLevel;

    public void Start() => LoadNextLevel?.GameObject.SetActive(false);

    public override void Enable()
    {
        GameObject.SetActive(true);
        State = E_State.E_WAITING_FOR_START;
        foreach (SpawnZone? spawnZone in SpawnZones)
        {
            spawnZone?.Enable();
        }
    }

    public override void SetInProgress() => State = E_State.E_IN_PROGRESS;

    public override void Reset()
    {
        base.Reset();
        StopAllCoroutines();
        LoadNextLevel?.GameObject.SetActive(false);
        for (int i = SpawnZones.Length - 1; i >= 0; i--)
        {
            SpawnZones[i]?.Restart();
        }

        for (int i = InteractionObjects.Length - 1; i >= 0; i--)
        {
            InteractionObjects[i]?.Restart();
        }

        for (int i = BreakableObjects.Length - 1; i >= 0; i--)
        {
            BreakableObjects[i]?.Restart();
        }
    }

    /// <summary>Switches the usable interaction objects on or off (off during a fight).</summary>
    public void EnableAllActiveInteraction(bool enable)
    {
        foreach (InteractionGameObject? interaction in InteractionObjects)
        {
            if (interaction is { InteractionObjectUsable: true })
            {
                interaction.Enable(enable);
            }
        }
    }

    /// <summary>Only the player's blows break props: every active one within weapon range, in array order.</summary>
    public override void BreakBreakableObjects(Agent attacker)
    {
        if (!attacker.IsPlayer)
        {
            return;
        }

        Vector3 position = attacker.Position;
        float sqrRange = attacker.BlackBoard.sqrWeaponRange;
        foreach (BreakableObject? breakable in BreakableObjects)
        {
            if (breakable is { Active: true, Enabled: true } && (breakable.Position - position).SqrMagnitude <= sqrRange)
            {
                breakable.Break();
            }
        }
    }

    /// <summary>The usable, enabled lever nearest to <paramref name="center"/>, strictly within <paramref name="maxLen"/>.</summary>
    public override InteractionGameObject? GetNearestInteractionObject(Vector3 center, float maxLen)
    {
        InteractionGameObject? best = null;
        float bestLen = maxLen * maxLen;
        for (int i = InteractionObjects.Length - 1; i >= 0; i--)
        {
            if (InteractionObjects[i] is not InteractionLever { InteractionObjectUsable: true, IsEnabled: true } lever)
            {
                continue;
            }

            float len = (lever.Position - center).SqrMagnitude;
            if (len < bestLen)
            {
                best = lever;
                bestLen = len;
            }
        }

        return best;
    }

    public override bool IsInteractionObjectInRange(Vector3 center, float maxLen)
    {
        float sqrLen = maxLen * maxLen;
        foreach (InteractionGameObject? interaction in InteractionObjects)
        {
            if (interaction is InteractionLever { InteractionObjectUsable: true, IsEnabled: true } lever && (lever.Position - center).SqrMagnitude < sqrLen)
            {
                return true;
            }
        }

        return false;
    }

    public void FixedUpdate()
    {
        // At most one dead enemy leaves the list per step; the queries skip the dead meanwhile.
        for (int i = 0; i < Enemies.Count; i++)
        {
            if (!Enemies[i].IsAlive)
            {
                Enemies.RemoveAt(i);
                break;
            }
        }

        if (State != E_State.E_IN_PROGRESS || !AllSpawnZonesFinished())
        {
            return;
        }

        State = E_State.E_ACCOMPLISHED;
        if (LoadNextLevel is not null)
        {
            LoadNextLevel.GameObject.SetActive(true);
            return;
        }

        Mission.Instance?.UnlockNextGameZone();
        Player.Instance?.HealToFullHealth();
    }

    // The checkpoint: only the player, and only while the zone waits for its fight (so again on a re-entry).
    public void OnTriggerEnter(Collider other)
    {
        if (State != E_State.E_WAITING_FOR_START || !IsPlayerController(other) || Mission.Instance is not { } mission)
        {
            return;
        }

        mission.CurrentGameZone = this;
        if (Game.Instance is { } game)
        {
            game.Save_Save();
            game.SaveStatistics();
        }

        mission.LockPrevGameZone();
    }

    // A zone without fights opens the next one as soon as anything leaves its box.
    public void OnTriggerExit(Collider other)
    {
        if (HasSpawnZones())
        {
            return;
        }

        Mission.Instance?.UnlockNextGameZone();
        Player.Instance?.HealToFullHealth();
    }

    private static bool IsPlayerController(Collider other)
        => Player.Instance?.Owner?.CharacterController is { } controller && ReferenceEquals(controller, other);

    private bool HasSpawnZones()
    {
        foreach (SpawnZone? spawnZone in SpawnZones)
        {
            if (spawnZone is not null)
            {
                return true;
            }
        }

        return false;
    }

    private bool AllSpawnZonesFinished()
    {
        foreach (SpawnZone? spawnZone in SpawnZones)
        {
            if (spawnZone is not null && spawnZone.State != SpawnZone.E_State.E_FINISHED)
            {
                return false;
            }
        }

        return true;
    }
}
