namespace Talvane;

/// <summary>The clip choices that several enemy sets share.</summary>
internal static class AnimSetClips
{
    /// <summary>Combat walking by direction; anything but forward, back and right strafes left.</summary>
    public static string CombatMove(E_MoveType move) => move switch
    {
        E_MoveType.Forward => "combatMoveF",
        E_MoveType.Backward => "combatMoveB",
        E_MoveType.StrafeRight => "combatMoveR",
        _ => "combatMoveL",
    };

    /// <summary>The swordsman's and the peasant's moves: walking and running, then combat walking or running with the sword.</summary>
    public static string SwordMove(E_MotionType motion, E_MoveType move, E_WeaponState weaponState)
    {
        if (weaponState == E_WeaponState.NotInHands)
        {
            return motion == E_MotionType.Walk ? "walk" : "run";
        }

        if (motion == E_MotionType.Walk)
        {
            return CombatMove(move);
        }

        return move switch
        {
            E_MoveType.Forward => "runSword",
            E_MoveType.Backward => "runSwordBackward",
            _ => "idle",
        };
    }

    /// <summary>The swordsman's and the peasant's turns: side steps while blocking, else turns on the spot.</summary>
    public static string StepOrRotation(E_MotionType motionType, E_RotationType rotationType)
    {
        bool right = rotationType == E_RotationType.Right;
        if (motionType == E_MotionType.Block)
        {
            return right ? "blockStepRight" : "blockStepLeft";
        }

        return right ? "rotationRight" : "rotationLeft";
    }

    /// <summary>The mini boss's and the bosses' turns, blocking or not.</summary>
    public static string BlockOrRotate(E_MotionType motionType, E_RotationType rotationType)
    {
        bool right = rotationType == E_RotationType.Right;
        if (motionType == E_MotionType.Block)
        {
            return right ? "rotateBlockRight" : "rotateBlockLeft";
        }

        return right ? "rotateRight" : "rotateLeft";
    }

    /// <summary>The block phases; every other value ends the block.</summary>
    public static string Block(E_BlockState state) => state switch
    {
        E_BlockState.Start => "blockStart",
        E_BlockState.Loop => "blockLoop",
        E_BlockState.Failed => "blockFailed",
        E_BlockState.HitBlocked => "blockHit",
        _ => "blockEnd",
    };

    /// <summary>The knockdown phases with the death on the ground; empty for any other value.</summary>
    public static string Knockdown(E_KnockdownState state) => state switch
    {
        E_KnockdownState.Down => "knockdown",
        E_KnockdownState.Loop => "knockdownLoop",
        E_KnockdownState.Up => "knockdownUp",
        E_KnockdownState.Fatality => "knockdownDeath",
        _ => string.Empty,
    };

    /// <summary>One of two death clips: the parity of a draw from 0 to 99.</summary>
    public static string Death(string even, string odd) => Engine.Random.Range(0, 100) % 2 == 0 ? even : odd;

    /// <summary>One of the clips, drawn uniformly.</summary>
    public static string Pick(string[] clips) => clips[Engine.Random.Range(0, clips.Length)];
}
