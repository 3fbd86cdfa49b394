/*
 * Answers identity queries with empty strings and a sign-out with an immediate event, until
 * Platform installs the device variant.
 */
using System;

namespace Quellbrook.Plugins.GooglePlayGames;

/// <summary>The signed-in player. This kind knows no player.</summary>
public class Player
{
    public static Player Default { get; } = new();

    public static event Action? OnSignedOut;

    public virtual void SignOut() => OnSignedOutHandle();

    public virtual string GetPlayerId() => string.Empty;

    public virtual string GetName() => string.Empty;

    public virtual string GetTitle() => string.Empty;

    public virtual string GetDisplayName() => string.Empty;

    public virtual string GetHiResImgUri() => string.Empty;

    public virtual string GetIconUri() => string.Empty;

    public static void OnSignedOutHandle() => OnSignedOut?.Invoke();

    /// <summary>
    /// The event is static and outlives any Player instance, so without this reset old listeners
    /// would carry over.
    /// </summary>
    internal static void ResetEvents() => OnSignedOut = null;
}
