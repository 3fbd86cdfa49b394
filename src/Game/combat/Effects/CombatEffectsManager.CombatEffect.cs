using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Talvane;

public sealed partial class CombatEffectsManager
{
    /// <summary>
    /// One pool: the free instances, those playing or dying out, and the template they are made from.
    /// It only grows, by 2 whenever it is asked for an instance while none is free.
    /// </summary>
    [Serializable]
    public sealed class CombatEffect
    {
        private const int Growth = 2;

        /// <summary>The free instances, switched off.</summary>
        [NonSerialized]
        public Queue<CacheData> Cache = new();

        /// <summary>Instances playing or waiting for their particles to die.</summary>
        [NonSerialized]
        public List<CacheData> InUse = new();

        /// <summary>What an instance is made from; without it the pool stays empty and plays nothing.</summary>
        public GameObject? Prefab;

        private int _made;

        /// <summary>Makes <paramref name="count"/> free instances.</summary>
        public void Init(int count) => Grow(count);

        /// <summary>A free instance, switched on where asked and playing; it comes back by itself once its particles are gone.</summary>
        public void Play(Vector3 position, Vector3 direction)
        {
            CacheData? effect = Take();
            if (effect is null)
            {
                return;
            }

            effect.State = CacheData.E_State.InUse;
            InUse.Add(effect);
            effect.GameObject.SetActive(true);
            effect.Transform.Position = position;
            effect.Transform.Rotation = Quaternion.LookRotation(direction);
            effect.Start();
        }

        /// <summary>A free instance for the caller to hold, still switched off; none without a template.</summary>
        public CacheData? Get()
        {
            CacheData? effect = Take();
            if (effect is not null)
            {
                effect.State = CacheData.E_State.Attached;
            }

            return effect;
        }

        /// <summary>Takes a held instance back once its particles are gone; one of another pool, or one already back, is ignored.</summary>
        public void Return(CacheData? effect)
        {
            if (effect is null || effect.Pool != this || effect.State != CacheData.E_State.Attached)
            {
                return;
            }

            effect.State = CacheData.E_State.InUse;
            InUse.Add(effect);
        }

        /// <summary>Gives back the instances whose emitters neither emit nor hold particles; those with particles stop emitting.</summary>
        public void Update()
        {
            for (int i = InUse.Count - 1; i >= 0; i--)
            {
                CacheData effect = InUse[i];
                if (effect.GameObject.IsDestroyed)
                {
                    InUse.RemoveAt(i);
                    continue;
                }

                if (effect.Busy())
                {
                    continue;
                }

                InUse.RemoveAt(i);
                effect.Transform.SetParent(null, true);
                effect.State = CacheData.E_State.Free;
                Cache.Enqueue(effect);
                effect.GameObject.SetActive(false);
            }
        }

        // Stops, detaches and takes back an attached instance (roll, whirl).
        internal void ReturnAttached(CacheData? effect)
        {
            if (effect is null || effect.Pool != this || effect.State != CacheData.E_State.Attached)
            {
                return;
            }

            effect.Stop();
            effect.Transform.SetParent(null, true);
            Return(effect);
        }

        private CacheData? Take()
        {
            if (Cache.IsEmpty)
            {
                Grow(Growth);
            }

            return Cache.Dequeue();
        }

        private void Grow(int count)
        {
            if (Prefab is null || Prefab.IsDestroyed)
            {
                return;
            }

            for (int i = 0; i < count; i++)
            {
                GameObject copy = EngineObject.Instantiate(Prefab);
                copy.Name += (_made++).ToString(CultureInfo.InvariantCulture);
                var effect = new CacheData(this, copy);
                foreach (ParticleSystem emitter in effect.Emitters)
                {
                    // A copy made now first plays in a fight: its particles' room is made here.
                    emitter.ReserveParticles();
                }

                copy.SetActive(false);
                Cache.Enqueue(effect);
            }

            // PERF: every copy made may be playing at once; room for them all, so a pool's first
            // plays in a fight do not grow the list.
            if (InUse.Capacity < _made)
            {
                InUse.Capacity = _made;
            }
        }
    }
}
