namespace Quellbrook.Plugins;

/// <summary>Shows the rate-me dialog of one platform; the pressed button comes back through <see cref="RateMeHandler.Result"/>.</summary>
public interface IRateMePlatform
{
    /// <summary>Shows the dialog with the three buttons; with <paramref name="force"/> off the platform may keep it hidden.</summary>
    void ShowRateMe(string title, string message, string rateButton, string laterButton, string neverButton, bool force);
}
