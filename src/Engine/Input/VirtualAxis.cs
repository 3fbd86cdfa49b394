using System;

namespace Engine;

/// <summary>One named axis at run time: its settings, the source's value, the raw and smoothed readings.</summary>
internal sealed class VirtualAxis
{
    // Lets a value reach its target in the expected number of frames despite float steps.
    private const float Tolerance = 1e-5f;

    public VirtualAxis(AxisSettings settings)
    {
        Settings = settings;
    }

    public AxisSettings Settings { get; set; }

    /// <summary>The source's last value (before the dead zone).</summary>
    public float SourceValue { get; set; }

    public float Raw { get; private set; }

    public float Value { get; set; }

    public void Step(float deltaTime, KeyStates keys)
    {
        AxisSettings s = Settings;
        float raw = SourceValue;
        if (MathF.Abs(raw) < s.Dead || float.IsNaN(raw))
        {
            raw = 0f;
        }

        raw = Math.Clamp(raw, -1f, 1f);
        if (raw == 0f)
        {
            if (keys.Held(s.Positive))
            {
                raw += 1f;
            }

            if (keys.Held(s.Negative))
            {
                raw -= 1f;
            }
        }

        if (s.Invert)
        {
            raw = -raw;
        }

        Raw = raw;
        float value = Value;
        bool reversing = raw != 0f && value != 0f && MathF.Sign(raw) != MathF.Sign(value);
        if (reversing && s.Snap)
        {
            value = 0f;
            reversing = false;
        }

        bool towardZero = reversing || MathF.Abs(raw) < MathF.Abs(value);
        float rate = towardZero ? s.Gravity : s.Sensitivity;
        if (!(rate > 0f))
        {
            Value = raw;
            return;
        }

        float step = rate * deltaTime;
        float gap = raw - value;
        Value = MathF.Abs(gap) <= step + Tolerance ? raw : value + (MathF.Sign(gap) * step);
    }
}
