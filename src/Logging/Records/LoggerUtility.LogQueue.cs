using System;
using System.Threading;

namespace Quellbrook.Logging;

public static partial class LoggerUtility
{
    /// <summary>
    /// A fixed ring of reusable records between one writer (the logging thread) and one reader (an appender's worker),
    /// changed only through interlocked operations. It holds at most size - 1 records. When it is full the writer
    /// drops the oldest five records, or, with wait-if-full, waits for the reader while <see cref="ReaderActive"/> is set.
    /// </summary>
    /// <remarks>
    /// The writer fills a slot only after making sure that it is free, and the reader copies a record out of its slot
    /// before giving it up, so a record handed to the reader is never overwritten while the reader uses it.
    /// </remarks>
    public sealed class LogQueue
    {
        private const int DropCount = 5;

        private readonly LogObject[] m_Logs;
        private int m_WriteIndex;
        private int m_WriteIndexNext;
        private int m_ReadIndex;
        private int m_InvalidateStamp;
        private int m_Count;
        private readonly int m_Size;
        private readonly bool m_WaitIfFull;

        private volatile bool _readerActive;
        private long _writeSequence;
        private readonly LogObject _peeked = new();
        private readonly LogObject _dequeued = new();

        /// <summary>A ring of <paramref name="size"/> records (at least 2).</summary>
        public LogQueue(int size = 32, bool waitIfFull = false)
        {
            m_Size = Math.Max(2, size);
            m_WaitIfFull = waitIfFull;
            m_Logs = new LogObject[m_Size];
            for (int i = 0; i < m_Size; i++)
            {
                m_Logs[i] = new LogObject { Slot = i, Sequence = 0 };
            }
        }

        /// <summary>The number of slots; the ring holds one record fewer.</summary>
        public int Size => m_Size;

        /// <summary>Whether a writer facing a full ring waits for the reader instead of dropping old records.</summary>
        public bool WaitIfFull => m_WaitIfFull;

        /// <summary>
        /// Set by the reader while it is taking records at its working pace (the socket appender's worker: while connected
        /// and its sends go through; not while it connects, nor after a failed send). A writer waits for room only while it
        /// is set: without an active reader a full ring drops its oldest records, so that a writer never waits for a reader
        /// that is not coming.
        /// </summary>
        public bool ReaderActive
        {
            get => _readerActive;
            set => _readerActive = value;
        }

        /// <summary>Whether the queue takes and gives records.</summary>
        public bool IsValid => Volatile.Read(ref m_InvalidateStamp) == 0;

        /// <summary>Writes one record with a try count of 3; ignored while the queue is invalid. The context object is not kept.</summary>
        public void Enqueue(string sessionId, E_LogType type, string? group, float timeSinceStartup, object? message, object? callStack, object? uObject)
        {
            if (!IsValid)
            {
                return;
            }

            Interlocked.Increment(ref m_Count);
            int write = m_WriteIndex;
            int next = Interlocked.Increment(ref m_WriteIndexNext);
            if (next == m_Size)
            {
                Interlocked.CompareExchange(ref m_WriteIndexNext, 0, m_Size);
                next = 0;
            }

            if (next == Volatile.Read(ref m_ReadIndex))
            {
                MakeRoom(next);
            }

            if (!IsValid)
            {
                if (Interlocked.Decrement(ref m_WriteIndexNext) == -1)
                {
                    Interlocked.Exchange(ref m_WriteIndexNext, m_Size - 1);
                }

                Interlocked.Decrement(ref m_Count);
                return;
            }

            LogObject slot = m_Logs[write];
            slot.Fill(sessionId, type, group, timeSinceStartup, message, callStack, uObject, LogObject.DefaultSendTryCount);
            Volatile.Write(ref slot.Sequence, ++_writeSequence);
            Interlocked.Exchange(ref m_WriteIndex, next);
        }

        /// <summary>
        /// Takes the oldest record; null when empty or invalid. The record returned belongs to the reader and stays
        /// unchanged until the next <see cref="Dequeue"/>. Changes made to the record given by <see cref="Peek"/> are kept.
        /// </summary>
        public LogObject? Dequeue()
        {
            while (true)
            {
                if (!IsValid)
                {
                    return null;
                }

                int read = Volatile.Read(ref m_ReadIndex);
                if (read == Volatile.Read(ref m_WriteIndex))
                {
                    return null;
                }

                LogObject slot = m_Logs[read];
                _dequeued.CopyFrom(_peeked.Sequence == Volatile.Read(ref slot.Sequence) ? _peeked : slot);

                // Fails only when the writer dropped this record meanwhile; the copy may then be torn, so look again.
                if (Interlocked.CompareExchange(ref m_ReadIndex, (read + 1) % m_Size, read) == read)
                {
                    Interlocked.Decrement(ref m_Count);
                    return _dequeued;
                }
            }
        }

        /// <summary>
        /// The oldest record without taking it; null when empty or invalid. The record returned belongs to the reader:
        /// peeking the same record again gives it back with the reader's changes (such as a lowered try count).
        /// </summary>
        public LogObject? Peek()
        {
            while (true)
            {
                if (!IsValid)
                {
                    return null;
                }

                int read = Volatile.Read(ref m_ReadIndex);
                if (read == Volatile.Read(ref m_WriteIndex))
                {
                    return null;
                }

                LogObject slot = m_Logs[read];
                long sequence = Volatile.Read(ref slot.Sequence);
                if (_peeked.Sequence != sequence)
                {
                    _peeked.CopyFrom(slot);
                    _peeked.Sequence = sequence;
                }

                if (Volatile.Read(ref m_ReadIndex) == read && Volatile.Read(ref slot.Sequence) == sequence)
                {
                    return _peeked;
                }
            }
        }

        /// <summary>Whether records can be read: not empty and not invalid.</summary>
        public bool IsSomethingToRead() => IsValid && Volatile.Read(ref m_WriteIndex) != Volatile.Read(ref m_ReadIndex);

        /// <summary>Records written minus records read (records dropped when full are not subtracted).</summary>
        public int Count() => Volatile.Read(ref m_Count);

        /// <summary>Makes the queue ignore writes and give nothing to read.</summary>
        public void Invalidate() => Interlocked.CompareExchange(ref m_InvalidateStamp, 1, 0);

        /// <summary>Makes the queue work again; records stored before are readable again.</summary>
        public void Validate() => Interlocked.CompareExchange(ref m_InvalidateStamp, 0, 1);

        /// <summary>
        /// Removes the record that <paramref name="peeked"/> was peeked from, when it is still the oldest one; false when the
        /// writer dropped it meanwhile. Works while the queue is invalid, so that a record sent during a stop is not sent again.
        /// </summary>
        internal bool RemovePeeked(LogObject peeked)
        {
            int read = peeked.Slot;
            if (read < 0 || read >= m_Size || Volatile.Read(ref m_Logs[read].Sequence) != peeked.Sequence)
            {
                return false;
            }

            if (Interlocked.CompareExchange(ref m_ReadIndex, (read + 1) % m_Size, read) != read)
            {
                return false;
            }

            Interlocked.Decrement(ref m_Count);
            return true;
        }

        private void MakeRoom(int full)
        {
            if (m_WaitIfFull)
            {
                var spinner = default(SpinWait);
                while (Volatile.Read(ref m_ReadIndex) == full && _readerActive && IsValid)
                {
                    spinner.SpinOnce();
                }

                if (Volatile.Read(ref m_ReadIndex) != full || !IsValid)
                {
                    return;
                }
            }

            // Drop the oldest records (fewer in rings too small for five); fails harmlessly when the reader took one meanwhile.
            int drop = m_Size > DropCount ? DropCount : Math.Max(1, DropCount % m_Size);
            Interlocked.CompareExchange(ref m_ReadIndex, (full + drop) % m_Size, full);
        }
    }
}
