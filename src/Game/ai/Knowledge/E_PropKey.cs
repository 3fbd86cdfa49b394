namespace Talvane;

/// <summary>The keys of a <see cref="WorldState"/>; each has one slot.</summary>
public enum E_PropKey
{
    E_INVALID = -1,
    E_IDLING = 0,
    E_ORDER = 1,
    E_AT_TARGET_POS = 2,
    E_IN_DODGE = 3,
    E_ALERTED = 4,
    E_ATTACK_TARGET = 5,
    E_LOOKING_AT_TARGET = 6,
    E_IN_WEAPONS_RANGE = 7,
    E_WEAPON_IN_HANDS = 8,
    E_USE_WORLD_OBJECT = 9,
    E_PLAY_ANIM = 10,
    E_EVENT = 11,
    E_IN_BLOCK = 12,
    E_IN_COMBAT_RANGE = 13,
    E_AHEAD_OF_ENEMY = 14,
    E_BEHIND_ENEMY = 15,
    MoveToRight = 16,
    MoveToLeft = 17,
    BossIsNear = 18,
    E_TELEPORT = 19,
    E_COUNT = 20,
}

/// <summary>The value types of a <see cref="WorldStateProp"/>.</summary>
public enum E_PropType
{
    E_INVALID = -1,
    E_BOOL = 0,
    E_INT = 1,
    E_FLOAT = 2,
    E_VECTOR = 3,
    E_AGENT = 4,
    E_EVENT = 5,
    E_ORDER = 6,
}
