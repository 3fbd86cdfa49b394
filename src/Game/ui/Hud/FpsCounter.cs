using Engine;

namespace Talvane;

/// <summary>
/// A frame-rate counter a scene may carry: it averages time scale / frame time over each interval
/// of frame time and reports the whole number to the HUD, which shows nothing.
/// </summary>
public sealed class FpsCounter : Behaviour, IStart, IUpdate
{
    /// <summary>Length of one interval in seconds of frame time.</summary>
    public float updateInterval = 0.5f;

    private float _accumulated;
    private int _frames;
    private float _timeLeft;

    public void Start() => _timeLeft = updateInterval;

    public void Update()
    {
        float delta = Time.DeltaTime;
        _timeLeft -= delta;
        if (delta > 0f)
        {
            _accumulated += Time.TimeScale / delta;
            _frames++;
        }

        if (_timeLeft > 0f)
        {
            return;
        }

        if (_frames > 0 && GuiManager.Instance is { } gui)
        {
            gui.SetFPS((int)(_accumulated / _frames));
        }

        _timeLeft = updateInterval;
        _accumulated = 0f;
        _frames = 0;
    }
}
