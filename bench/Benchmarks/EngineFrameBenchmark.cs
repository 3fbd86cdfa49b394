/*
 * Measures a whole engine frame under script load. Setup creates the actors and runs warm-up
 * frames; each Frame then messages every actor and steps the engine, which drives their updates
 * and the routines begun in Start.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>One engine frame with 1,000 behaviours that each get a message by name and run a routine.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private const int Count = 1000;
    private readonly GameObject[] _objects = new GameObject[Count];
    private ScratchEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new ScratchEngine();
        for (int i = 0; i < Count; i++)
        {
            _objects[i] = new GameObject("Actor" + i);
            _objects[i].AddComponent<Actor>();
        }

        // Warm-up: starts, method caches, list growth.
        for (int i = 0; i < 10; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
    }

    [Benchmark(OperationsPerInvoke = 1)]
    public void Frame()
    {
        for (int i = 0; i < _objects.Length; i++)
        {
            // The string must match Actor.Hit, which is reached only by name, so a rename has to
            // change both.
            _objects[i].SendMessage("Hit", _objects[i].Transform);
        }

        _engine.Runtime.Step();
    }

    public sealed class Actor : Behaviour, IStart, IUpdate
    {
        private int _hits;
        private int _ticks;

        public void Start() => StartCoroutine(Tick());

        /// <summary>
        /// Keeps the low 16 bits: a count of 65,536 wraps to 0.
        /// </summary>
        public void Update() => _hits &= 0xFFFF;

        public void Hit(Transform by) => _hits++;

        private IEnumerator Tick()
        {
            while (true)
            {
                _ticks++;
                // Gives control back to the engine; without it the endless loop would never
                // return.
                yield return null;
            }
        }
    }
}
