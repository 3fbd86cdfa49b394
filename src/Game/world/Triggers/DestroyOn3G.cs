using Engine;

namespace Talvane;

/// <summary>Removes its object on low-end hardware, which no supported phone is.</summary>
public sealed class DestroyOn3G : Behaviour, IAwake
{
    public void Awake()
    {
        if (Game.IsLowEndHardware)
        {
            Destroy(GameObject);
        }
    }
}
