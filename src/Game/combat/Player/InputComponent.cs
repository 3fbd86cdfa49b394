using System.Collections.Generic;
using Engine;
using EngineInput = Engine.Input;

namespace Talvane;

/// <summary>
/// A touch dispatcher that follows the first touch of each frame as a <see cref="TouchEvent"/> and
/// hands it to registered receivers. Dormant: nothing registers a receiver; the player's controls
/// read the touches themselves.
/// </summary>
public sealed class InputComponent : Behaviour, IAwake, IUpdate
{
    /// <summary>At most this many touches are followed at once.</summary>
    public const int MaxTouches = 4;

    private readonly List<InputInterface> _receivers = new();
    private readonly List<TouchEvent> _open = new(MaxTouches);

    /// <summary>The last dispatcher made.</summary>
    public static InputComponent? Instance { get; private set; }

    /// <summary>The touches followed now.</summary>
    public IReadOnlyList<TouchEvent> OpenEvents => _open;

    public void Awake() => Instance = this;

    public void AddReceiver(InputInterface receiver)
    {
        if (!_receivers.Contains(receiver))
        {
            _receivers.Add(receiver);
        }
    }

    public void Update()
    {
        if (EngineInput.TouchCount == 0)
        {
            return;
        }

        Touch touch = EngineInput.GetTouch(0);
        TouchEvent? touchEvent;
        if (touch.Phase == TouchPhase.Began)
        {
            if (_open.Count >= MaxTouches)
            {
                return;
            }

            touchEvent = TouchEvent.Open(touch.FingerId, touch.Position);
            _open.Add(touchEvent);
        }
        else
        {
            touchEvent = Find(touch.FingerId);
            if (touchEvent is null)
            {
                return;
            }

            touchEvent.CurrentPhase = touch.Phase;

            // A cancelled touch stays open: only an end closes it.
            if (touch.Phase != TouchPhase.Canceled)
            {
                touchEvent.Positions.Add(touch.Position);
            }
        }

        for (int i = 0; i < _receivers.Count; i++)
        {
            _receivers[i].ReceiveInput(touchEvent);
        }

        if (touch.Phase == TouchPhase.Ended)
        {
            _open.Remove(touchEvent);
            touchEvent.Close();
        }
    }

    // Fresh statics for a fresh engine (tests run many engines in one process).
    internal static void ResetStatics() => Instance = null;

    private TouchEvent? Find(int fingerId)
    {
        for (int i = 0; i < _open.Count; i++)
        {
            if (_open[i].Id == fingerId)
            {
                return _open[i];
            }
        }

        return null;
    }
}
