namespace Talvane;

/// <summary>Stand-in: a lever the player pulls with the use button.</summary>
public class InteractionLever : InteractionGameObject
{
}
