namespace Talvane;

/// <summary>The screen-space sprite layer. Stand-in: a batch of its own, placing nothing yet.</summary>
public sealed class SpriteUI : SpriteManager
{
}
