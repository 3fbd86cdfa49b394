using Engine;

namespace Talvane;

// The pause menu's side of the HUD facade: when it may open, and the click of its buttons.
public sealed partial class GuiManager
{
    // A pause during the shop's opening would freeze both screens at time scale 0.
    private bool IsShopUp => IsShopOpeningOrOpen || Game.Instance is { GameState: E_GameState.Shop };

    // One of the scene's control clicks; a scene without any plays nothing.
    private void PlayControlSound()
    {
        if (SoundDataManager.Instance is { } sounds && !sounds.IsDestroyed && sounds.ControlSound is { } clip && Audio is { } audio)
        {
            audio.PlayOneShot(clip);
        }
    }
}
