using System;
using Xunit;

namespace Talvane.Tests.World;

public sealed class QueueTests
{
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
