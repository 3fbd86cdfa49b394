using Engine;

namespace Talvane;

/// <summary>The one way the game starts and stops particle systems.</summary>
public static class ParticleSystemExtension
{
    /// <summary>True plays the system with its children, false stops them; nothing for a missing system.</summary>
    public static void Emit(this ParticleSystem? system, bool state)
    {
        if (system is null || system.IsDestroyed)
        {
            return;
        }

        if (state)
        {
            system.Play(withChildren: true);
        }
        else
        {
            system.Stop(withChildren: true);
        }
    }
}
