/*
 * Checks LogQueue, a bounded ring that passes log records from a writer to a reader, by looking at
 * what can still be read after a series of writes. Single-threaded tests fill the queue through
 * Put and read it back through Drain, so the message numbers show which records were dropped.
 * Tests of the waiting mode put the writer on a thread of its own, because a full queue with
 * ReaderActive set blocks Enqueue. They first wait until the writer is held, then change one thing
 * that should release it, and join the writer before reading the rest.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;
using Quellbrook.Logging;
using Quellbrook.Logging.Tests.Fakes;
using Xunit;
using static Quellbrook.Logging.LoggerUtility;

namespace Quellbrook.Logging.Tests.Records;

public sealed class LogQueueTests
{
    /// <summary>
    /// An upper limit for a hung test, not an expected duration: a writer that is never released
    /// fails its Join instead of stalling the run.
    /// </summary>
    private static readonly TimeSpan ThreadTimeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Varies only the message, so a record can be identified by it. This blocks the caller when
    /// the queue waits if full and its reader is active.
    /// </summary>
    private static void Put(LogQueue queue, object message) => queue.Enqueue("s", E_LogType.Error, "g", 1f, message, null, null);

    /// <summary>
    /// Stops at the first null from Dequeue. An invalid queue also returns null, so call Validate
    /// first or the list comes back empty.
    /// </summary>
    private static List<object?> Drain(LogQueue queue)
    {
        var messages = new List<object?>();
        while (queue.Dequeue() is { } record)
        {
            messages.Add(record.Message);
        }

        return messages;
    }

    private static Thread Run(Action action)
    {
        // A background thread does not keep the test process alive if the writer stays blocked.
        var thread = new Thread(() => action()) { IsBackground = true };
        thread.Start();
        return thread;
    }

    [Fact]
    public void A_ring_of_four_holds_three_and_the_fourth_drops_the_oldest()
    {
        var queue = new LogQueue(4, false);
        Put(queue, 1);
        Put(queue, 2);
        Put(queue, 3);
        Assert.Equal(3, queue.Count());

        Put(queue, 4);

        Assert.Equal(new object?[] { 2, 3, 4 }, Drain(queue));
        Assert.False(queue.IsSomethingToRead());
    }

    [Fact]
    public void A_full_ring_of_32_drops_its_five_oldest()
    {
        // The ring holds 31, so the 32nd write finds it full. It drops 1 to 5 in one go and then
        // stores 32, leaving 31 - 5 + 1 = 27 records that start at 6.
        var queue = new LogQueue(32, false);
        for (int i = 1; i <= 32; i++)
        {
            Put(queue, i);
        }

        List<object?> left = Drain(queue);

        Assert.Equal(27, left.Count);
        Assert.Equal(6, left[0]);
        Assert.Equal(32, left[^1]);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void Small_rings_keep_the_newest_record_when_full(int size)
    {
        var queue = new LogQueue(size, false);
        for (int i = 1; i <= 3 * size; i++)
        {
            Put(queue, i);
            // Checked after each write, because dropping old records in a tiny ring must not leave
            // it looking empty.
            Assert.True(queue.IsSomethingToRead());
        }

        List<object?> left = Drain(queue);

        Assert.NotEmpty(left);
        Assert.Equal(3 * size, left[^1]);
    }

    [Fact]
    public void Dequeue_gives_records_in_order_and_counts_them_out()
    {
        var queue = new LogQueue(8, false);
        Assert.Null(queue.Dequeue());
        Assert.Null(queue.Peek());

        // Five rounds of two records make ten writes through a ring of eight, so the positions
        // have to wrap around.
        for (int round = 0; round < 5; round++)
        {
            Put(queue, "a" + round);
            Put(queue, "b" + round);
            Assert.Equal(2, queue.Count());
            Assert.Equal("a" + round, queue.Peek()!.Message);
            Assert.Equal(new object?[] { "a" + round, "b" + round }, Drain(queue));
            Assert.Equal(0, queue.Count());
        }
    }

    [Fact]
    public void An_invalid_queue_ignores_writes_and_hides_what_it_holds_until_validated()
    {
        var queue = new LogQueue(8, false);
        Put(queue, 1);

        queue.Invalidate();
        Put(queue, 2);

        Assert.False(queue.IsValid);
        Assert.False(queue.IsSomethingToRead());
        Assert.Null(queue.Peek());
        Assert.Null(queue.Dequeue());
        // Count still includes the hidden record, and a value of 1 also shows that the second
        // write was not stored.
        Assert.Equal(1, queue.Count());

        queue.Validate();
        Assert.Equal(new object?[] { 1 }, Drain(queue));
    }

    [Fact]
    public void Peeking_the_same_record_again_keeps_the_readers_changes()
    {
        var queue = new LogQueue(8, false);
        Put(queue, "m");

        queue.Peek()!.SendTryCount--;
        queue.Peek()!.SendTryCount--;

        // The count starts at 3, so two decrements leave 1. A Peek that built a fresh record would
        // show 3 again.
        Assert.Equal(1, queue.Peek()!.SendTryCount);
        Assert.Equal(1, queue.Dequeue()!.SendTryCount);
    }

    [Fact]
    public void A_peeked_record_dropped_by_the_writer_is_not_removed_in_place_of_another()
    {
        var queue = new LogQueue(4, false);
        Put(queue, 1);
        Put(queue, 2);
        Put(queue, 3);
        LogObject peeked = queue.Peek()!;

        // The full ring drops record 1, the one the reader still holds as peeked.
        Put(queue, 4);

        // The oldest record is now 2, so removal has to notice the mismatch and return false
        // rather than take 2 out.
        Assert.False(queue.RemovePeeked(peeked));
        Assert.Equal(new object?[] { 2, 3, 4 }, Drain(queue));
    }

    [Fact]
    public void A_peeked_record_is_removed_even_while_the_queue_is_invalid()
    {
        var queue = new LogQueue(4, false);
        Put(queue, 1);
        Put(queue, 2);
        LogObject peeked = queue.Peek()!;

        queue.Invalidate();
        Assert.True(queue.RemovePeeked(peeked));
        // The second call finds the record already gone and must leave record 2 alone.
        Assert.False(queue.RemovePeeked(peeked));

        queue.Validate();
        Assert.Equal(new object?[] { 2 }, Drain(queue));
    }

    [Fact]
    public void Wait_if_full_without_an_active_reader_drops_instead_of_blocking()
    {
        var queue = new LogQueue(4, true);

        Thread writer = Run(() =>
        {
            for (int i = 1; i <= 10; i++)
            {
                Put(queue, i);
            }
        });

        Assert.True(writer.Join(ThreadTimeout));
        List<object?> left = Drain(queue);
        Assert.Equal(10, left[^1]);
        // ReaderActive was not set, so the writer never waits and at most three records, the
        // capacity of a ring of four, remain.
        Assert.True(left.Count <= 3);
    }

    [Fact]
    public void Wait_if_full_holds_the_writer_until_the_reader_takes_a_record()
    {
        var queue = new LogQueue(4, true) { ReaderActive = true };
        Thread writer = Run(() =>
        {
            for (int i = 1; i <= 4; i++)
            {
                Put(queue, i);
            }
        });
        // The ring stores three records, so a count of 4 includes the one whose writer is waiting.
        // Acting earlier could miss the blocked state.
        Assert.True(Poll.Until(() => queue.Count() == 4));

        Assert.Equal(1, queue.Dequeue()!.Message);

        Assert.True(writer.Join(ThreadTimeout));
        Assert.Equal(new object?[] { 2, 3, 4 }, Drain(queue));
    }

    [Fact]
    public void A_waiting_writer_is_released_by_invalidation_without_storing_its_record()
    {
        var queue = new LogQueue(4, true) { ReaderActive = true };
        Thread writer = Run(() =>
        {
            for (int i = 1; i <= 4; i++)
            {
                Put(queue, i);
            }
        });
        Assert.True(Poll.Until(() => queue.Count() == 4));

        queue.Invalidate();

        // Join comes before Validate: a writer still waiting when the queue becomes valid again
        // could store record 4 after all.
        Assert.True(writer.Join(ThreadTimeout));
        queue.Validate();
        Assert.Equal(new object?[] { 1, 2, 3 }, Drain(queue));
    }

    [Fact]
    public void A_waiting_writer_drops_once_the_reader_stops_being_active()
    {
        var queue = new LogQueue(4, true) { ReaderActive = true };
        Thread writer = Run(() =>
        {
            for (int i = 1; i <= 4; i++)
            {
                Put(queue, i);
            }
        });
        Assert.True(Poll.Until(() => queue.Count() == 4));

        // The released writer falls back to dropping, so record 1 goes and 4 is stored.
        queue.ReaderActive = false;

        Assert.True(writer.Join(ThreadTimeout));
        Assert.Equal(new object?[] { 2, 3, 4 }, Drain(queue));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_writer_and_one_reader_pass_100000_records_in_order_without_duplicates_or_torn_records(bool waitIfFull)
    {
        const int Total = 100_000;
        string[] groups = ["g0", "g1", "g2", "g3", "g4", "g5", "g6"];
        var queue = new LogQueue(32, waitIfFull) { ReaderActive = true };
        bool writerDone = false;
        Thread writer = Run(() =>
        {
            for (int i = 0; i < Total; i++)
            {
                // The other fields are derived from i, so a record mixed from two writes shows up.
                // For i = 10 they are "s1", "g3" and 10. A float holds whole numbers of this size
                // exactly, so the reader can cast back.
                queue.Enqueue("s" + (i % 3), E_LogType.Error, groups[i % groups.Length], i, i, null, null);
            }

            // Set after the last Enqueue, so a reader that sees true knows no more records will
            // come.
            Volatile.Write(ref writerDone, true);
        });

        var clock = Stopwatch.StartNew();
        int received = 0;
        int last = -1;
        try
        {
            while (clock.Elapsed < ThreadTimeout)
            {
            LogObject? record = queue.Dequeue();
            if (record is null)
            {
                // The flag is read before the queue is checked again, because the last record may
                // arrive between the empty Dequeue and this test.
                if (Volatile.Read(ref writerDone) && !queue.IsSomethingToRead())
                {
                    break;
                }

                Thread.Yield();
                continue;
            }

            int value = (int)record.Message!;
            // Gaps are allowed, since the dropping mode skips records, but a repeated or older
            // value fails.
            Assert.True(value > last, $"record {value} came after {last}");
            Assert.Equal(value, (int)record.TimeSinceStartup);
            Assert.Equal(groups[value % groups.Length], record.Group);
            Assert.Equal("s" + (value % 3), record.SessionId);
            last = value;
            received++;
            }
        }
        finally
        {
            // A failed assertion must not leave the writer waiting for this reader.
            queue.ReaderActive = false;
        }

        Assert.True(writer.Join(ThreadTimeout), "the writer did not finish");
        // Holds in both modes, because dropping removes the oldest records and the newest still
        // arrives.
        Assert.Equal(Total - 1, last);
        if (waitIfFull)
        {
            Assert.Equal(Total, received);
        }
    }
}
