/*
 * Holds the int-backed states, kinds, levels and prices by which the game's systems talk to each
 * other, with no logic of its own. Where None is -1, zero belongs to a real member, so an unset
 * E_WeaponType field reads as Katana, not None. Max is one past the last value in the sets that
 * count from zero, but equals the top level in the combo, sword and health levels.
 */
namespace Talvane;

// The game's shared enumerations. Their values are part of the save format and of the tables of
// other subsystems: never renumber them.

/// <summary>Nothing creates it; the enumerations of the game sit beside it.</summary>
public sealed class Types
{
    private Types()
    {
    }
}

public enum E_GameType
{
    SinglePlayer = 0,
    ChapterOnly = 1,
    Survival = 2,
    FirstTimeTutorial = 3,
    Tutorial = 4,
    SaleScreen = 5,
}

/// <summary>
/// SaleScreen is 3 here and 5 in E_GameType, so a cast between the two gives the wrong member.
/// </summary>
public enum E_GameState
{
    MainMenu = 0,
    IngameMenu = 1,
    Game = 2,
    SaleScreen = 3,
    Tutorial = 4,
    Shop = 5,
}

/// <summary>
/// Hard multiplies an enemy's blow by 1.2 in DoMeleeDamage, so 10 damage becomes 12; the other two
/// leave it unchanged there.
/// </summary>
public enum E_GameDifficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}

public enum E_EnemyType
{
    None = -1,
    SwordsMan = 0,
    Peasant = 1,
    TwoSwordsMan = 2,
    Bowman = 3,
    PeasantLow = 4,
    MiniBoss01 = 5,
    SwordsManLow = 6,
    notUsed03 = 7,
    notUsed04 = 8,
    notUsed05 = 9,
    BossOrochi = 10,
    Max = 11,
}

public enum E_WeaponType
{
    None = -1,
    Katana = 0,
    Body = 1,
    Bow = 2,
    Max = 3,
}

public enum E_WeaponState
{
    NotInHands = 0,
    Ready = 1,
    Attacking = 2,
    Reloading = 3,
    Empty = 4,
}

public enum E_AttackType
{
    None = -1,
    X = 0,
    O = 1,
    BossBash = 2,
    Fatality = 3,
    Counter = 4,
    Berserk = 5,
    Max = 6,
}

public enum E_DamageType
{
    Front = 0,
    Back = 1,
    BreakBlock = 2,
    InKnockdown = 3,
    Enviroment = 4,
}

/// <summary>
/// In MeleeAreaHit, None rules out the cut from behind, and Horizontal gives a critical blow a 30
/// in 100 chance to count on enemies other than the main target.
/// </summary>
public enum E_CriticalHitType
{
    None = 0,
    Vertical = 1,
    Horizontal = 2,
}

public enum E_DeadBodyType
{
    None = -1,
    Legs = 0,
    Beheaded = 1,
    HalfBody = 2,
    SliceFrontBack = 3,
    SliceLeftRight = 4,
    Max = 5,
}

/// <summary>
/// An enemy's blow misses a target in Roll, and EnemiesRecvImpuls does not push an enemy in
/// Knockdown.
/// </summary>
public enum E_MotionType
{
    None = 0,
    Walk = 1,
    Run = 2,
    Sprint = 3,
    Roll = 4,
    Attack = 5,
    Block = 6,
    BlockingAttack = 7,
    Injury = 8,
    Knockdown = 9,
    Death = 10,
    AnimationDrive = 11,
}

public enum E_MoveType
{
    None = 0,
    Forward = 1,
    Backward = 2,
    StrafeLeft = 3,
    StrafeRight = 4,
}

public enum E_LookType
{
    None = 0,
    TrackTarget = 1,
}

public enum E_RotationType
{
    Left = 0,
    Right = 1,
}

public enum E_BlockState
{
    None = -1,
    Start = 0,
    Loop = 1,
    End = 2,
    HitBlocked = 3,
    Failed = 4,
}

public enum E_KnockdownState
{
    None = -1,
    Down = 0,
    Loop = 1,
    Up = 2,
    Fatality = 3,
}

public enum E_EventTypes
{
    None = 0,
    EnemyStep = 1,
    EnemySee = 2,
    EnemyLost = 3,
    Hit = 4,
    Died = 5,
    ImInPain = 6,
    HitBlocked = 7,
    Knockdown = 8,
    FriendInjured = 9,
}

public enum E_Direction
{
    Forward = 0,
    Backward = 1,
    Left = 2,
    Right = 3,
    Up = 4,
    Down = 5,
}

public enum E_ComboLevel
{
    One = 1,
    Two = 2,
    Three = 3,
    /// <summary>
    /// Shares its value with Three, so a loop up to Max must include it and a switch cannot have a
    /// case for both.
    /// </summary>
    Max = 3,
}

public enum E_SwordLevel
{
    One = 1,
    Two = 2,
    Three = 3,
    Four = 4,
    Five = 5,
    Max = 5,
}

public enum E_HealthLevel
{
    One = 1,
    Two = 2,
    Three = 3,
    Max = 3,
}

/// <summary>
/// The value is the price itself and pairs with E_HealthLevel by name only: casting level Two gives
/// 2, not 1500.
/// </summary>
public enum E_HealtLevelPrice
{
    One = 0,
    Two = 1500,
    Three = 3000,
}

public enum E_SwordLevelPrice
{
    One = 0,
    Two = 1000,
    Three = 1500,
    Four = 2000,
    Five = 3000,
}

public enum E_ComboLevelPrice
{
    One = 0,
    Two = 1000,
    Three = 2000,
}

public enum E_InteractionObjects
{
    None = 0,
    UseLever = 1,
    Trigger = 2,
    UseExperience = 3,
    TriggerAnim = 4,
}

public enum E_InteractionType
{
    None = 0,
    On = 1,
    Off = 2,
}

/// <summary>
/// Zero is Tablet and there is no None, so an unset field reads as Tablet.
/// </summary>
public enum E_DeviceScreenSize
{
    Tablet = 0,
    Phone = 1,
}
