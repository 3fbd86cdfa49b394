namespace Quellbrook.Plugins;

/// <summary>The prompt on iOS: nothing is shown there.</summary>
public sealed class RateMeIOS : IRateMePlatform
{
    public void ShowRateMe(string title, string message, string rateButton, string laterButton, string neverButton, bool force)
    {
    }
}
