namespace Talvane;

/// <summary>The actor kind of a character, which chooses its animation state machine; set in the editor.</summary>
public enum E_AnimFSMTypes
{
    Player = 0,
    Archer = 1,
    Swordsman = 2,
    Peasant = 3,
    DoubleSwordsman = 4,
    Musketeer = 5,
    MiniBoss01 = 6,
    MiniBoss02 = 7,
    Boss01 = 8,
    Boss02 = 9,
    Boss03 = 10,
    BossOrochi = 11,
}
