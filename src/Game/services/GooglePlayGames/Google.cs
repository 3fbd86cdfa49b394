namespace Quellbrook.Plugins.GooglePlayGames;

/// <summary>The signed-in account. This kind knows no account. The token and the code are secrets: never log them.</summary>
public class Google
{
    public static Google Default { get; } = new();

    public virtual string GetAccountId() => string.Empty;

    public virtual string GetAccessToken() => string.Empty;

    public virtual string GetServerAuthCode() => string.Empty;
}
