namespace Talvane;

/// <summary>The static holder of the player's component.</summary>
public static class Player
{
    /// <summary>The player's component in the running level.</summary>
    public static ComponentPlayer? Instance { get; set; }
}
