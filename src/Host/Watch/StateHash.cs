using System;

namespace Talvane.Host;

/// <summary>
/// A 64-bit FNV-1a hash of game values, fed in a fixed order: floats by their bits, so two runs
/// agree on it only when they agree bit for bit.
/// </summary>
internal struct StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _value;
    private bool _started;

    public readonly ulong Value => _started ? _value : Offset;

    public void Add(ulong value)
    {
        if (!_started)
        {
            _value = Offset;
            _started = true;
        }

        for (int i = 0; i < 8; i++)
        {
            _value ^= (value >> (i * 8)) & 0xFF;
            _value *= Prime;
        }
    }

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(bool value) => Add(value ? 1UL : 0UL);

    public void Add(float value) => Add((ulong)(uint)BitConverter.SingleToInt32Bits(value));

    public void Add(Engine.Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    public void Add(string? value)
    {
        if (value is null)
        {
            Add(ulong.MaxValue);
            return;
        }

        Add(value.Length);
        foreach (char c in value)
        {
            Add((ulong)c);
        }
    }

    /// <summary>Sixteen hexadecimal digits.</summary>
    public static string Text(ulong value) => value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
