namespace Talvane;

/// <summary>Stand-in: the agent component shared by the player character and every enemy.</summary>
public sealed partial class Agent : Engine.Behaviour
{
}
