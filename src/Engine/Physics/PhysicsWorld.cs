using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The physics of one runtime: the enabled colliders and bodies in creation order, ray casts and overlap
/// queries, character controller moves, the layer collision table and, at each physics step, body moves
/// and trigger events. Reached through <see cref="Runtime.Physics"/> or the <see cref="Physics"/> facade.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    private readonly Runtime _runtime;
    // PERF: adds and removes are applied in one pass at the next read, so big objects switch off in linear time.
    private readonly CreationOrderList<Collider> _colliders = new(64);
    private readonly CreationOrderList<Rigidbody> _bodies = new(8);

    // Bit b of entry a is set while layers a and b collide.
    private readonly int[] _layerCollisions = new int[32];

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        Array.Fill(_layerCollisions, ~0);
    }

    /// <summary>Ray casts and overlap queries meet trigger colliders (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The acceleration of non-kinematic bodies that use gravity, in metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The enabled colliders of active objects, in creation order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Makes layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            _layerCollisions[layer1] &= ~(1 << layer2);
            _layerCollisions[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerCollisions[layer1] |= 1 << layer2;
            _layerCollisions[layer2] |= 1 << layer1;
        }
    }

    /// <summary>True while the two layers pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_layerCollisions[layer1] & (1 << layer2)) == 0;
    }

    internal bool LayersCollide(int layer1, int layer2) => (_layerCollisions[layer1] & (1 << layer2)) != 0;

    internal void Add(Collider collider) => _colliders.Add(collider);

    internal void Remove(Collider collider)
    {
        _colliders.Remove(collider);
        DropPairs(collider);
    }

    internal void Add(Rigidbody body) => _bodies.Add(body);

    internal void Remove(Rigidbody body)
    {
        _bodies.Remove(body);
        DropPairs(body);
    }

    /// <summary>Kinematic targets and velocities first, then the trigger overlaps of the moved bodies.</summary>
    void IEngineSystem.FixedStep()
    {
        float deltaTime = _runtime.Clock.FixedDeltaTime;
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Step(deltaTime, Gravity);
        }

        UpdateTriggers();
    }

    /// <summary>Lets go of the overlaps of the unloaded scene's colliders.</summary>
    void IEngineSystem.SceneUnloaded() => PrunePairs();

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
        }
    }
}
