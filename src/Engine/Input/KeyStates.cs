namespace Engine;

/// <summary>
/// Held keys and this frame's edges. Each key changes at most once a frame: a second change in
/// one frame (down and up within it) is refused and handed back next frame, so no press is lost.
/// A button of joystick 1 also holds the same button of "any joystick".
/// </summary>
internal sealed class KeyStates
{
    private const int Size = (int)KeyCode.Joystick1Button19 + 1;
    private const int JoystickButtons = 20;

    private readonly bool[] _raw = new bool[Size];
    private readonly bool[] _held = new bool[Size];
    private readonly bool[] _down = new bool[Size];
    private readonly bool[] _up = new bool[Size];
    private readonly int[] _changedInFrame = new int[Size];
    private readonly int[] _dirtyInFrame = new int[Size];
    private readonly int[] _dirty = new int[Size];
    private readonly int[] _edges = new int[Size];
    private int _dirtyCount;
    private int _edgeCount;
    private int _frame;

    /// <summary>Keys held now.</summary>
    public int HeldCount { get; private set; }

    /// <summary>Keys that went down this frame.</summary>
    public int DownCount { get; private set; }

    public bool Held(KeyCode key) => InRange(key) && _held[(int)key];

    public bool Down(KeyCode key) => InRange(key) && _down[(int)key];

    public bool Up(KeyCode key) => InRange(key) && _up[(int)key];

    /// <summary>Clears last frame's edges; <paramref name="frame"/> only has to differ from the last one.</summary>
    public void BeginFrame(int frame)
    {
        for (int i = 0; i < _edgeCount; i++)
        {
            _down[_edges[i]] = false;
            _up[_edges[i]] = false;
        }

        _edgeCount = 0;
        _dirtyCount = 0;
        DownCount = 0;
        _frame = frame;
    }

    /// <summary>Applies a key change; false when the key already changed this frame.</summary>
    public bool Apply(KeyCode key, bool down)
    {
        if (!InRange(key))
        {
            return true;
        }

        int code = (int)key;
        if (_raw[code] == down)
        {
            return true;
        }

        if (_changedInFrame[code] == _frame)
        {
            return false;
        }

        _raw[code] = down;
        _changedInFrame[code] = _frame;
        MarkDirty(code);
        if (code >= (int)KeyCode.Joystick1Button0)
        {
            MarkDirty(code - JoystickButtons);
        }

        return true;
    }

    /// <summary>Lets go of every key (the source went away).</summary>
    public void ReleaseAll()
    {
        for (int code = 1; code < Size; code++)
        {
            if (_raw[code])
            {
                Apply((KeyCode)code, false);
            }
        }
    }

    /// <summary>Works out the held keys and edges of this frame from the changes applied.</summary>
    public void FinishFrame()
    {
        for (int i = 0; i < _dirtyCount; i++)
        {
            int code = _dirty[i];
            bool held = _raw[code]
                || (code >= (int)KeyCode.JoystickButton0 && code <= (int)KeyCode.JoystickButton19 && _raw[code + JoystickButtons]);
            if (held == _held[code])
            {
                continue;
            }

            _held[code] = held;
            if (held)
            {
                _down[code] = true;
                DownCount++;
                HeldCount++;
            }
            else
            {
                _up[code] = true;
                HeldCount--;
            }

            _edges[_edgeCount++] = code;
        }
    }

    private void MarkDirty(int code)
    {
        if (_dirtyInFrame[code] != _frame)
        {
            _dirtyInFrame[code] = _frame;
            _dirty[_dirtyCount++] = code;
        }
    }

    private static bool InRange(KeyCode key) => (uint)key - 1u < Size - 1u;
}
