using System.Collections.Generic;
using Quellbrook.Plugins;

namespace Talvane.Tests.Services.Rating;

/// <summary>A platform that only records each dialog it is asked to show, as one line.</summary>
internal sealed class RecordingRateMePlatform : IRateMePlatform
{
    public List<string> Shown { get; } = new();

    public void ShowRateMe(string title, string message, string rateButton, string laterButton, string neverButton, bool force)
        => Shown.Add(title + " | " + message + " | " + rateButton + " | " + laterButton + " | " + neverButton + " | force " + force);
}
