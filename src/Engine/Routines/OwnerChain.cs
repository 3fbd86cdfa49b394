namespace Engine;

/// <summary>A record that a behaviour links into its own chain (a routine or a delayed call).</summary>
internal interface IOwnerLinked<T>
    where T : class
{
    T? PreviousOfOwner { get; set; }

    T? NextOfOwner { get; set; }
}

/// <summary>
/// One behaviour's records in the order they were added, linked through the records themselves: adding
/// and removing cost the same whatever the engine runs, and walking them costs what the behaviour has.
/// </summary>
/// <remarks>
/// A class, not a struct: a copy of its two ends taken by accident would go on linking while the
/// behaviour's own chain lost track of its last record. Made once, with its behaviour.
/// </remarks>
internal sealed class OwnerChain<T>
    where T : class, IOwnerLinked<T>
{
    private T? _last;

    public T? First { get; private set; }

    public void Add(T item)
    {
        item.PreviousOfOwner = _last;
        item.NextOfOwner = null;
        if (_last is null)
        {
            First = item;
        }
        else
        {
            _last.NextOfOwner = item;
        }

        _last = item;
    }

    public void Remove(T item)
    {
        T? previous = item.PreviousOfOwner;
        T? next = item.NextOfOwner;
        if (previous is null)
        {
            First = next;
        }
        else
        {
            previous.NextOfOwner = next;
        }

        if (next is null)
        {
            _last = previous;
        }
        else
        {
            next.PreviousOfOwner = previous;
        }

        item.PreviousOfOwner = null;
        item.NextOfOwner = null;
    }
}
