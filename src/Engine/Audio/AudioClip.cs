using System;

namespace Engine;

/// <summary>
/// A sound as the engine knows it: a name and a length. No samples are kept; sources only
/// follow a play position through the clip.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Makes a clip of <paramref name="length"/> seconds.</summary>
    public AudioClip(string name, float length, int channels = 1, int frequency = 44100)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length >= 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts 0 seconds or more.");
        }

        if (channels < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one channel or more.");
        }

        if (frequency < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip's frequency is 1 Hz or more.");
        }

        Name = name;
        Length = length;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>Number of channels (1 unless the data says otherwise).</summary>
    public int Channels { get; }

    /// <summary>Sample rate in Hz (44100 unless the data says otherwise).</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int Samples => (int)Math.Round((double)Length * Frequency);
}
