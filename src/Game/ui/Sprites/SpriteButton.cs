using Engine;

namespace Talvane;

/// <summary>A touch button drawn by a sprite: where it sits on the screen and how many touches hold it.</summary>
public sealed class SpriteButton
{
    /// <summary>Touches on the button.</summary>
    public int TouchCount;

    private Vector2 _screenPosition;
    private Vector2 _LeftDown;
    private Vector2 _RightUp;
    private Sprite? _sprite;

    /// <summary>The sprite that draws the button.</summary>
    public Sprite? sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>The button's position on the screen.</summary>
    public Vector2 screenPosition
    {
        get => _screenPosition;
        set => _screenPosition = value;
    }

    /// <summary>Lower-left corner of the touch area.</summary>
    public Vector2 LeftDown
    {
        get => _LeftDown;
        set => _LeftDown = value;
    }

    /// <summary>Upper-right corner of the touch area.</summary>
    public Vector2 RightUp
    {
        get => _RightUp;
        set => _RightUp = value;
    }

    /// <summary>The sprite's hidden flag (false without a sprite).</summary>
    public bool Hidden
    {
        get => _sprite is not null && _sprite.hidden;
        set
        {
            if (_sprite is not null)
            {
                _sprite.hidden = value;
            }
        }
    }
}
