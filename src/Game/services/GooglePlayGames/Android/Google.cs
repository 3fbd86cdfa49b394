using Engine;

namespace Quellbrook.Plugins.GooglePlayGames.Android;

/// <summary>The account through the device's class "Google". Its answers are secrets and never logged.</summary>
public sealed class Google : GooglePlayGames.Google
{
    private static readonly AndroidJavaClass s_Class = new(Platform.ANDROID_PACKAGE + ".Google");

    public override string GetAccountId() => s_Class.CallStatic<string>("getAccountId") ?? string.Empty;

    public override string GetAccessToken() => s_Class.CallStatic<string>("getAccessToken") ?? string.Empty;

    public override string GetServerAuthCode() => s_Class.CallStatic<string>("getServerAuthCode") ?? string.Empty;
}
