using Engine;

namespace Talvane;

// The pause menu's side of the HUD facade: when it may open, and the click of its buttons.
public sealed partial class GuiManager
{
    /// <summary>
    /// The shop's opening is running (the screen dims, the game state is not yet the shop's).
    /// Stand-in until the shop sets it: nothing sets it yet.
    /// </summary>
    public bool IsShopOpening { get; internal set; }

    // A pause during the shop's opening would freeze both screens at time scale 0.
    private bool IsShopUp => IsShopOpening || Game.Instance is { GameState: E_GameState.Shop };

    // One of the scene's control clicks; a scene without any plays nothing.
    private void PlayControlSound()
    {
        if (SoundDataManager.Instance is { } sounds && !sounds.IsDestroyed && sounds.ControlSound is { } clip && Audio is { } audio)
        {
            audio.PlayOneShot(clip);
        }
    }
}
