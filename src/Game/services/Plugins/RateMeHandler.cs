using System;
using System.Collections;
using System.Threading;
using Engine;

namespace Quellbrook.Plugins;

/// <summary>
/// Waits on the main thread for the button the player pressed in the platform's dialog. The dialog
/// answers from its own thread by writing <see cref="Result"/>, which the routine polls once a frame.
/// </summary>
public sealed class RateMeHandler : Behaviour
{
    public const string BUTTONS_CALLBACK_NAME = "ButtonsCallback";

    private static int s_result;

    /// <summary>The button pressed; <see cref="RateMe.EAction.NotSet"/> while none.</summary>
    public static RateMe.EAction Result
    {
        get => (RateMe.EAction)Volatile.Read(ref s_result);
        set => Volatile.Write(ref s_result, (int)value);
    }

    /// <summary>A prompt is up and its answer not handled yet.</summary>
    public bool IsShown { get; set; }

    /// <summary>The platform side's answer by message: "2" is Rate, "3" Later, "4" Never; any other text is Unknown.</summary>
    public void ButtonsCallback(string clickedButton)
    {
        Result = clickedButton is [>= '1' and <= '4'] ? (RateMe.EAction)(clickedButton[0] - '0') : RateMe.EAction.Unknown;
    }

    public static void ButtonsCallbackStatic(RateMe.EAction clickedButton) => Result = clickedButton;

    public void WaitForResponse(string openUrl, Action<RateMe.EAction>? result)
    {
        IsShown = true;
        StartCoroutine(WaitForButton(openUrl, result));
    }

    /// <summary>Polls for the answer, acts on it, tells the caller and makes the prompt idle again.</summary>
    public IEnumerator WaitForButton(string openUrl, Action<RateMe.EAction>? result)
    {
        while (Result == RateMe.EAction.NotSet)
        {
            yield return null;
        }

        RateMe.EAction answer = Result;
        switch (answer)
        {
            case RateMe.EAction.Rate:
                RateMeConditions.OnRateOrNever();
                Log.Info("Opening market for review. URL: " + openUrl);
                Application.OpenURL(openUrl);
                break;
            case RateMe.EAction.Later:
                RateMeConditions.OnLater();
                break;
            case RateMe.EAction.Never:
                RateMeConditions.OnRateOrNever();
                break;
        }

        result?.Invoke(answer);
        IsShown = false;
        Result = RateMe.EAction.NotSet;
    }

    internal static void ResetStatics() => Result = RateMe.EAction.NotSet;
}
