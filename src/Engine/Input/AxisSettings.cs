namespace Engine;

/// <summary>
/// How one named axis reads: the source's raw value outside the dead zone, else its keys; the
/// smoothed value follows the raw one at <see cref="Sensitivity"/> units a second outwards and
/// <see cref="Gravity"/> units a second back towards 0 (a rate of 0 or less follows at once).
/// </summary>
public sealed class AxisSettings
{
    private string _name = string.Empty;

    /// <summary>The axis name the game asks for (case-sensitive).</summary>
    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>Units a second at which the smoothed value falls back towards 0.</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Units a second at which the smoothed value moves out towards the raw one.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>Source values whose size is below this read 0.</summary>
    public float Dead { get; set; } = 0.001f;

    /// <summary>When the raw value changes sign, the smoothed value starts again from 0.</summary>
    public bool Snap { get; set; }

    /// <summary>Reads the axis the other way round.</summary>
    public bool Invert { get; set; }

    /// <summary>A key that pushes the axis to 1 while the source gives 0 (none: no key).</summary>
    public KeyCode Positive { get; set; }

    /// <summary>A key that pushes the axis to -1 while the source gives 0 (none: no key).</summary>
    public KeyCode Negative { get; set; }

    /// <summary>A copy with the same values.</summary>
    public AxisSettings Clone() => (AxisSettings)MemberwiseClone();
}
