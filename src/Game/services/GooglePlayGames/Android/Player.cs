/*
 * Fetches the player's details from a Java class, anew at each call because nothing is cached, and
 * forwards the sign-out, which CallbackHandler reports back separately.
 */
using Engine;

namespace Quellbrook.Plugins.GooglePlayGames.Android;

/// <summary>The player through the device's class "Player".</summary>
public sealed class Player : GooglePlayGames.Player
{
    private static readonly AndroidJavaClass s_Class = new(Platform.ANDROID_PACKAGE + ".Player");

    public override void SignOut() => s_Class.CallStatic("signOut");

    public override string GetPlayerId() => Text("getPlayerId");

    public override string GetName() => Text("getName");

    public override string GetTitle() => Text("getTitle");

    public override string GetDisplayName() => Text("getDisplayName");

    public override string GetHiResImgUri() => Text("getHiResImgUri");

    public override string GetIconUri() => Text("getIconUri");

    /// <summary>
    /// Turns a null from the device into empty text, so callers of the getters need no null check.
    /// </summary>
    private static string Text(string method) => s_Class.CallStatic<string>(method) ?? string.Empty;
}
