using Engine;
using GuiObjectsDataNamespace;

namespace Talvane.Tests;

/// <summary>
/// Counts how often the saving indicator starts over, from the sprite itself: after every frame,
/// shown at alpha 0 is the first frame of a save (the fade back out ends hidden).
/// </summary>
public sealed class SavingCounter : Behaviour, ILateUpdate
{
    private bool _starting;

    public int Count { get; private set; }

    public void LateUpdate()
    {
        bool starting = GuiSaving.Data.Sprite is { hidden: false } sprite && sprite.color.A == 0f;
        Count += starting && !_starting ? 1 : 0;
        _starting = starting;
    }
}
