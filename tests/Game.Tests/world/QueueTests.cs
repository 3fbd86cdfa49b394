/*
 * Checks the game's own queue, which returns null from Dequeue and Peek when empty and keeps
 * removed nodes to use again. The first tests follow order and contents through emptying, clearing
 * and refilling; the last two also measure allocated bytes, which stay at zero while kept nodes
 * serve the enqueues.
 */
using System;
using Xunit;

namespace Talvane.Tests.World;

public sealed class QueueTests
{
    /// <summary>
    /// A class, so Assert.Same can check that the very object put in comes out; its name makes the
    /// queue's ToString readable in the checks.
    /// </summary>
    private sealed class Item(string name)
    {
        public override string ToString() => name;
    }

    [Fact]
    public void Empty_queue_gives_none_without_changing_its_count()
    {
        var queue = new Queue<Item>();

        Assert.Null(queue.Dequeue());
        Assert.Null(queue.Peek());
        Assert.True(queue.IsEmpty);
        Assert.Equal(0u, queue.Count);
        Assert.Equal("()", queue.ToString());
    }

    [Fact]
    public void Values_leave_first_in_first_out_across_emptying_and_refilling()
    {
        var queue = new Queue<Item>();
        Item a = new("a"), b = new("b"), c = new("c"), d = new("d");
        queue.Enqueue(a);
        queue.Enqueue(b);
        queue.Enqueue(c);

        Assert.Same(a, queue.Dequeue());
        Assert.Same(b, queue.Dequeue());
        queue.Enqueue(d);

        Assert.Equal("(c, d)", queue.ToString());
        Assert.Same(c, queue.Peek());
        Assert.Equal(2u, queue.Count);
        Assert.Same(c, queue.Dequeue());
        Assert.Same(d, queue.Dequeue());
        Assert.True(queue.IsEmpty);
        // The queue has just run empty, so this enqueue has to set up both its ends anew.
        queue.Enqueue(a);
        Assert.Equal("(a)", queue.ToString());
    }

    [Fact]
    public void Clear_empties_and_the_queue_works_after()
    {
        var queue = new Queue<Item>();
        queue.Enqueue(new Item("x"));
        queue.Enqueue(new Item("y"));
        queue.Clear();

        Assert.True(queue.IsEmpty);
        Assert.Null(queue.Peek());
        queue.Enqueue(new Item("z"));
        Assert.Equal("(z)", queue.ToString());
    }

    // A queue that once held far more than play needs keeps only the cap of its nodes, whichever
    // way it was emptied; the kept ones serve as many enqueues, and a reset lets go of them all.
    [Theory]
    [InlineData("dequeue")]
    [InlineData("clear")]
    [InlineData("reserve")]
    public void A_queue_keeps_removed_nodes_up_to_its_cap_and_a_reset_lets_go_of_them(string emptying)
    {
        const int Cap = Queue<Item>.MaxFreeNodes;
        var item = new Item("x");
        var queue = emptying == "reserve" ? new Queue<Item>(Cap + 50) : new Queue<Item>();
        // The reserve case skips this loop: its nodes come from the constructor's capacity, and no
        // item is ever queued before the count of free nodes is checked.
        for (int i = 0; emptying != "reserve" && i < Cap + 50; i++)
        {
            queue.Enqueue(item);
        }

        if (emptying == "clear")
        {
            queue.Clear();
        }

        // Does the emptying for the dequeue case; in the other two the queue is already empty
        // here.
        while (!queue.IsEmpty)
        {
            queue.Dequeue();
        }

        // Each way offered Cap + 50 nodes, and the 50 above the cap were not kept.
        Assert.Equal(Cap, queue.FreeCount);
        // Counts this thread's allocations alone. The loop enqueues one existing item over and
        // over, so any bytes would come from new nodes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Cap; i++)
        {
            queue.Enqueue(item);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((uint)Cap, queue.Count);
        Assert.Equal(0, queue.FreeCount);

        // Called with Cap items queued. Clear would keep their nodes as free ones; Reset leaves
        // neither items nor free nodes.
        queue.Reset();
        Assert.Equal((0u, 0, null), (queue.Count, queue.FreeCount, queue.Peek()));
        queue.Enqueue(new Item("z"));
        queue.Enqueue(new Item("w"));
        Assert.Equal("(z, w)", queue.ToString());
    }

    [Fact]
    public void A_pool_that_takes_and_gives_back_allocates_nothing_once_grown()
    {
        var queue = new Queue<Item>();
        var items = new Item[8];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = new Item(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            queue.Enqueue(items[i]);
        }

        // Measured after the items and their nodes exist. Each round frees one node and takes it
        // back, so even one new node per round would show up a thousandfold.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 1000; round++)
        {
            Item? taken = queue.Dequeue();
            queue.Enqueue(taken);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(8u, queue.Count);
    }
}
