using Engine;

namespace Talvane;

public sealed partial class ScoreManager
{
    /// <summary>A button of the score screen: its sprite, shown or hidden, highlighted or not.</summary>
    public sealed class Button
    {
        private static readonly Color s_highlight = new(0.478f, 0.914f, 1f, 1f);

        public Button(Sprite sprite) => m_Sprite = sprite;

        /// <summary>The button's picture.</summary>
        public Sprite m_Sprite { get; }

        /// <summary>The sprite's hidden flag.</summary>
        public bool Hidden
        {
            get => m_Sprite.hidden;
            set => m_Sprite.hidden = value;
        }

        /// <summary>Tints the picture light blue, or gives it back its own colours.</summary>
        public void SetHighlighted(bool highlighted) => m_Sprite.SetColor(highlighted ? s_highlight : Color.White);
    }
}
