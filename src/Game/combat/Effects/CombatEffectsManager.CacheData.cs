using Engine;

namespace Talvane;

public sealed partial class CombatEffectsManager
{
    /// <summary>One pooled instance: its object, every particle system in it, its transform. The handle of an attached effect.</summary>
    public sealed class CacheData
    {
        /// <summary>Where the instance is: free, playing or dying out, or held by a character.</summary>
        public enum E_State
        {
            Free = 0,
            InUse = 1,
            Attached = 2,
        }

        internal CacheData(CombatEffect pool, GameObject gameObject)
        {
            Pool = pool;
            GameObject = gameObject;
            Transform = gameObject.Transform;
            Emitters = gameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        }

        /// <summary>The instance.</summary>
        public GameObject GameObject { get; }

        /// <summary>Every particle system of the instance and its children.</summary>
        public ParticleSystem[] Emitters { get; }

        public Transform Transform { get; }

        public E_State State { get; internal set; }

        internal CombatEffect Pool { get; }

        // Switches the instance on and starts every emitter.
        internal void Start()
        {
            GameObject.SetActive(true);
            foreach (ParticleSystem emitter in Emitters)
            {
                ParticleSystemExtension.Emit(emitter, true);
            }
        }

        internal void Stop()
        {
            foreach (ParticleSystem emitter in Emitters)
            {
                ParticleSystemExtension.Emit(emitter, false);
            }
        }

        // Busy while an emitter emits or has live particles; one that has particles stops emitting, so
        // an effect emits until its first particles exist and then lets them die out.
        internal bool Busy()
        {
            bool busy = false;
            foreach (ParticleSystem emitter in Emitters)
            {
                if (emitter.IsDestroyed)
                {
                    continue;
                }

                if (emitter.ParticleCount > 0)
                {
                    emitter.Stop(withChildren: false);
                    busy = true;
                }
                else if (emitter.IsEmitting)
                {
                    busy = true;
                }
            }

            return busy;
        }
    }
}
