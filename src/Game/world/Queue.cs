using System.Text;

namespace Talvane;

/// <summary>A link of <see cref="Queue{T}"/>.</summary>
public sealed class Node<T>
    where T : class
{
    /// <summary>The following node, or none.</summary>
    public Node<T>? Next;

    /// <summary>The value held.</summary>
    public T? Value;
}

/// <summary>
/// The game's singly linked first-in-first-out queue of references, used by every pool. Empty
/// results are none (no exception). Removed nodes are kept for the next enqueue, up to
/// <see cref="MaxFreeNodes"/>, so a pool that takes and gives back allocates nothing once it has grown.
/// </summary>
public sealed class Queue<T>
    where T : class
{
    /// <summary>
    /// The most removed nodes a queue keeps. The busiest pool of a level, its world-state properties,
    /// has under 200 out at once; past the cap a removed node is left to the collector, so a queue
    /// that once held far more does not keep them for the rest of the process.
    /// </summary>
    public const int MaxFreeNodes = 1024;

    private uint _count;
    private Node<T>? _head;
    private Node<T>? _tail;
    private Node<T>? _temp;

    // PERF: nodes the queue dropped, reused by Enqueue; never visible outside.
    private Node<T>? _free;
    private int _freeCount;

    /// <summary>An empty queue.</summary>
    public Queue()
    {
    }

    /// <summary>An empty queue with nodes for <paramref name="reserve"/> values (at most <see cref="MaxFreeNodes"/>) made now, so that its first enqueues allocate nothing.</summary>
    public Queue(int reserve)
    {
        for (int i = System.Math.Min(reserve, MaxFreeNodes); i > 0; i--)
        {
            Recycle(new Node<T>());
        }
    }

    /// <summary>Number of queued values.</summary>
    public uint Count => _count;

    /// <summary>Number of removed nodes kept for the next enqueues.</summary>
    internal int FreeCount => _freeCount;

    /// <summary>True when nothing is queued.</summary>
    public bool IsEmpty => _count == 0;

    /// <summary>The first value without removing it; none when empty.</summary>
    public T? Peek() => _count == 0 ? null : _head!.Value;

    /// <summary>Adds a value at the end.</summary>
    public void Enqueue(T? value)
    {
        Node<T> node = TakeNode();
        node.Value = value;
        if (_count == 0)
        {
            node.Next = null;
            _head = node;
            _tail = node;
        }
        else
        {
            node.Next = null;
            _tail!.Next = node;
            _tail = node;
        }

        _count++;
    }

    /// <summary>Removes and returns the first value; none when empty.</summary>
    public T? Dequeue()
    {
        if (_count == 0)
        {
            return null;
        }

        _temp = _head!;
        _head = _temp.Next;
        _count--;
        if (_count == 0)
        {
            _tail = null;
        }

        T? value = _temp.Value;
        Recycle(_temp);
        _temp = null;
        return value;
    }

    /// <summary>Empties the queue.</summary>
    public void Clear()
    {
        while (_head is not null)
        {
            Node<T> next = _head.Next!;
            Recycle(_head);
            _head = next;
        }

        _count = 0;
        _head = null;
        _tail = null;
        _temp = null;
    }

    /// <summary>Empties the queue and lets go of every node it kept, as a new queue: for a new run.</summary>
    public void Reset()
    {
        _count = 0;
        _head = null;
        _tail = null;
        _temp = null;
        _free = null;
        _freeCount = 0;
    }

    /// <summary>"(a, b, c)" from head to tail; "()" when empty.</summary>
    public override string ToString()
    {
        var text = new StringBuilder("(");
        Node<T>? node = _head;
        for (uint i = 0; i < _count && node is not null; i++, node = node.Next)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            text.Append(node.Value);
        }

        return text.Append(')').ToString();
    }

    private Node<T> TakeNode()
    {
        Node<T>? node = _free;
        if (node is null)
        {
            return new Node<T>();
        }

        _free = node.Next;
        _freeCount--;
        return node;
    }

    private void Recycle(Node<T> node)
    {
        node.Value = null;
        if (_freeCount >= MaxFreeNodes)
        {
            node.Next = null;
            return;
        }

        node.Next = _free;
        _free = node;
        _freeCount++;
    }
}
