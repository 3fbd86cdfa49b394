namespace Talvane;

public sealed partial class GuiManager
{
    /// <summary>The centre-screen message: one sprite re-laid with each message's picture.</summary>
    public sealed class MessageUI
    {
        public Sprite? MessageSprite;

        /// <summary>Set to none at start and never changed afterwards.</summary>
        public E_HudMessageType CurrentMessage;
    }
}
