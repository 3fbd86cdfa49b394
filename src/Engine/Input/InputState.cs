using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The input of one runtime: touches, keys, named axes and joysticks as seen in the current frame.
/// At the start of each frame it reads the events of that frame from <see cref="Source"/>; the
/// static <see cref="Input"/> facade reads the current runtime's state.
/// </summary>
public sealed class InputState : IEngineSystem
{
    /// <summary>The axis every game has for left and right.</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>The axis every game has for up and down.</summary>
    public const string Vertical = "Vertical";

    private readonly Clock _clock;
    private readonly TouchSurface _primary = new();
    private readonly TouchSurface _secondary = new();
    private readonly KeyStates _keys = new();
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly List<VirtualAxis> _axisList = new();
    private readonly HashSet<string> _unknownAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknownSourceAxes = new(StringComparer.Ordinal);
    private readonly InputEventBuffer _events = new();
    private InputEventBuffer _carried = new();
    private InputEventBuffer _nextCarried = new();
    private string[] _joystickNames = Array.Empty<string>();
    private IInputSource? _source;
    private bool _sourceChanged;
    private int _sourceFrame;
    private double _sourceStart;
    private int _frame;
    private bool _reset;

    internal InputState(Clock clock)
    {
        _clock = clock;
        DefineAxis(new AxisSettings { Name = Horizontal, Snap = true, Positive = KeyCode.RightArrow, Negative = KeyCode.LeftArrow });
        DefineAxis(new AxisSettings { Name = Vertical, Snap = true, Positive = KeyCode.UpArrow, Negative = KeyCode.DownArrow });
    }

    /// <summary>
    /// Where the raw events come from (none: nothing changes). Changing it cancels the touches,
    /// releases the keys and zeroes the axes of the old source at the next frame.
    /// </summary>
    public IInputSource? Source
    {
        get => _source;
        set
        {
            if (ReferenceEquals(_source, value))
            {
                return;
            }

            _sourceChanged |= _source is not null;
            _source = value;
            _sourceFrame = 0;
            _sourceStart = _clock.RealTimeExact;
        }
    }

    /// <summary>When false, a finger that touches while another is down is not reported (true by default).</summary>
    public bool MultiTouchEnabled
    {
        get => _primary.MultiTouch;
        set
        {
            _primary.MultiTouch = value;
            _secondary.MultiTouch = value;
        }
    }

    /// <summary>Whether the secondary surface's touches are reported (false by default).</summary>
    public bool SecondaryTouchEnabled { get; set; }

    /// <summary>Touches on the screen this frame.</summary>
    public int TouchCount => _primary.Count;

    /// <summary>This frame's touches on the screen, in the order the fingers came down (valid until the next frame).</summary>
    public ReadOnlySpan<Touch> Touches => _primary.Touches;

    /// <summary>Touches on the secondary surface this frame (0 while it is not enabled).</summary>
    public int SecondaryTouchCount => _secondary.Count;

    /// <summary>This frame's touches on the secondary surface (none while it is not enabled).</summary>
    public ReadOnlySpan<Touch> SecondaryTouches => _secondary.Touches;

    /// <summary>Width of the secondary surface in pixels (0 when the device has none).</summary>
    public int SecondaryTouchWidth => _secondary.Width;

    /// <summary>Height of the secondary surface in pixels (0 when the device has none).</summary>
    public int SecondaryTouchHeight => _secondary.Height;

    /// <summary>Where the mouse pointer is, in pixels from the lower left (z is 0).</summary>
    public Vector3 MousePosition { get; private set; }

    /// <summary>True while any key or button is held.</summary>
    public bool AnyKey => !_reset && _keys.HeldCount > 0;

    /// <summary>True in the frame any key or button went down.</summary>
    public bool AnyKeyDown => !_reset && _keys.DownCount > 0;

    /// <summary>The touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> - 1).</summary>
    public Touch GetTouch(int index) => _primary.Get(index);

    /// <summary>The secondary surface's touch at <paramref name="index"/>.</summary>
    public Touch GetSecondaryTouch(int index) => _secondary.Get(index);

    /// <summary>True while the key is held.</summary>
    public bool GetKey(KeyCode key) => !_reset && _keys.Held(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(KeyCode key) => !_reset && _keys.Down(key);

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(KeyCode key) => !_reset && _keys.Up(key);

    /// <summary>The smoothed value of a named axis, -1 to 1; 0 (and one log line per name) for an unknown name.</summary>
    public float GetAxis(string axisName)
    {
        VirtualAxis? axis = FindAxis(axisName);
        return axis is null || _reset ? 0f : axis.Value;
    }

    /// <summary>The raw value of a named axis (no smoothing), -1 to 1; 0 for an unknown name.</summary>
    public float GetAxisRaw(string axisName)
    {
        VirtualAxis? axis = FindAxis(axisName);
        return axis is null || _reset ? 0f : axis.Raw;
    }

    /// <summary>True when an axis of that name exists.</summary>
    public bool HasAxis(string axisName)
    {
        ArgumentNullException.ThrowIfNull(axisName);
        return _axes.ContainsKey(axisName);
    }

    /// <summary>Adds an axis, or replaces the settings of the one of the same name (its values stay).</summary>
    public void DefineAxis(AxisSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Name.Length == 0)
        {
            throw new ArgumentException("An axis has a name.", nameof(settings));
        }

        AxisSettings copy = settings.Clone();
        if (_axes.TryGetValue(copy.Name, out VirtualAxis? axis))
        {
            axis.Settings = copy;
            return;
        }

        axis = new VirtualAxis(copy);
        _axes.Add(copy.Name, axis);
        _axisList.Add(axis);
    }

    /// <summary>Defines every axis of the settings.</summary>
    public void Configure(InputSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        foreach (AxisSettings axis in settings.Axes)
        {
            DefineAxis(axis);
        }
    }

    /// <summary>
    /// The connected joysticks' names in the device's order (a name may be empty text). The same array
    /// comes back until the set changes; do not change it.
    /// </summary>
    public string[] GetJoystickNames() => _joystickNames;

    /// <summary>Zeroes every axis and, for the rest of this frame, reports no key held, down or up.</summary>
    public void ResetInputAxes()
    {
        _reset = true;
        for (int i = 0; i < _axisList.Count; i++)
        {
            _axisList[i].Value = 0f;
        }
    }

    void IEngineSystem.BeginFrame()
    {
        _frame++;
        _reset = false;
        double now = _clock.RealTimeExact;
        _primary.BeginFrame();
        _secondary.BeginFrame();
        _keys.BeginFrame(_frame);
        if (_sourceChanged)
        {
            _sourceChanged = false;
            ForgetSource();
        }

        _events.Clear();
        if (_source is not null)
        {
            _sourceFrame++;
            _source.ReadFrame(new InputFrame(_sourceFrame, now - _sourceStart, _clock.UnscaledDeltaTime), _events);
        }

        _nextCarried.Clear();
        ApplyAll(_carried, now);
        ApplyAll(_events, now);
        (_carried, _nextCarried) = (_nextCarried, _carried);
        _keys.FinishFrame();

        float delta = _clock.UnscaledDeltaTime;
        for (int i = 0; i < _axisList.Count; i++)
        {
            _axisList[i].Step(delta, _keys);
        }

        bool secondary = SecondaryTouchEnabled;
        _primary.Publish(now, true);
        _secondary.Publish(now, secondary);
    }

    private void ForgetSource()
    {
        _carried.Clear();
        _primary.CancelAll();
        _secondary.CancelAll();
        _keys.ReleaseAll();
        for (int i = 0; i < _axisList.Count; i++)
        {
            _axisList[i].SourceValue = 0f;
        }
    }

    private void ApplyAll(InputEventBuffer events, double now)
    {
        for (int i = 0; i < events.Count; i++)
        {
            ref readonly InputEvent e = ref events[i];
            switch (e.Type)
            {
                case InputEventType.TouchBegan:
                case InputEventType.TouchMoved:
                case InputEventType.TouchEnded:
                case InputEventType.TouchCanceled:
                    TouchSurface surface = e.Secondary ? _secondary : _primary;
                    if (IsWaiting(in e) || !surface.Apply(in e, now))
                    {
                        _nextCarried.Add(in e);
                    }

                    break;
                case InputEventType.KeyDown:
                case InputEventType.KeyUp:
                    if (IsWaiting(in e) || !_keys.Apply(e.Key, e.Type == InputEventType.KeyDown))
                    {
                        _nextCarried.Add(in e);
                    }

                    break;
                case InputEventType.Axis:
                    SetSourceAxis(e.Name!, e.Value);
                    break;
                case InputEventType.Joysticks:
                    SetJoysticks(e.Names!);
                    break;
                case InputEventType.MouseMoved:
                    MousePosition = new Vector3(e.Position.X, e.Position.Y, 0f);
                    break;
                case InputEventType.SecondarySurface:
                    _secondary.Width = (int)e.Position.X;
                    _secondary.Height = (int)e.Position.Y;
                    break;
            }
        }
    }

    // An event waits when an earlier event of the same finger or key already waits, so order holds.
    private bool IsWaiting(in InputEvent e)
    {
        ReadOnlySpan<InputEvent> waiting = _nextCarried.AsSpan();
        bool touch = e.IsTouch;
        for (int i = 0; i < waiting.Length; i++)
        {
            ref readonly InputEvent w = ref waiting[i];
            if (touch ? w.IsTouch && w.FingerId == e.FingerId && w.Secondary == e.Secondary : !w.IsTouch && w.Key == e.Key)
            {
                return true;
            }
        }

        return false;
    }

    private void SetSourceAxis(string name, float value)
    {
        if (_axes.TryGetValue(name, out VirtualAxis? axis))
        {
            axis.SourceValue = value;
        }
        else if (_unknownSourceAxes.Add(name))
        {
            Log.Warning("Input: the input source sets the axis '" + name + "', which is not defined (add it to " + InputSettings.ResourcePath + ")");
        }
    }

    private void SetJoysticks(string[] names)
    {
        bool same = names.Length == _joystickNames.Length;
        for (int i = 0; same && i < names.Length; i++)
        {
            same = string.Equals(names[i] ?? string.Empty, _joystickNames[i], StringComparison.Ordinal);
        }

        if (same)
        {
            return;
        }

        string[] copy = new string[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            copy[i] = names[i] ?? string.Empty;
        }

        _joystickNames = copy;
    }

    private VirtualAxis? FindAxis(string axisName)
    {
        ArgumentNullException.ThrowIfNull(axisName);
        if (_axes.TryGetValue(axisName, out VirtualAxis? axis))
        {
            return axis;
        }

        if (_unknownAxes.Add(axisName))
        {
            Log.Error("Input: no axis named '" + axisName + "' (define it in " + InputSettings.ResourcePath + ")");
        }

        return null;
    }
}
