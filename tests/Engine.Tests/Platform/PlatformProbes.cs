using System.Collections.Generic;

namespace Engine.Tests.Platform;

/// <summary>Keeps the screen in landscape the way a game does: auto-rotation without portrait, following the device.</summary>
public sealed class LandscapeKeeper : Behaviour, IAwake, IStart, ILateUpdate
{
    public int SleepSeconds = SleepTimeout.NeverSleep;

    public void Awake()
    {
        Screen.AutorotateToPortrait = false;
        Screen.AutorotateToPortraitUpsideDown = false;
        Screen.Orientation = ScreenOrientation.AutoRotation;
    }

    public void Start()
    {
        Application.TargetFrameRate = 60;
        Screen.SleepTimeout = SleepSeconds;
    }

    public void LateUpdate()
    {
        if (Screen.DeviceOrientation == DeviceOrientation.LandscapeLeft && Screen.Orientation != ScreenOrientation.LandscapeLeft)
        {
            Screen.Orientation = ScreenOrientation.LandscapeLeft;
        }
        else if (Screen.DeviceOrientation == DeviceOrientation.LandscapeRight && Screen.Orientation != ScreenOrientation.LandscapeRight)
        {
            Screen.Orientation = ScreenOrientation.LandscapeRight;
        }
    }
}

/// <summary>Sends an analytics event in its first update, then changes the dictionary it sent.</summary>
public sealed class RoundReporter : Behaviour, IUpdate
{
    public int Round = 3;

    public int Seconds = 42;

    private bool _sent;

    public void Update()
    {
        if (_sent)
        {
            return;
        }

        _sent = true;
        var data = new Dictionary<string, object> { ["survivalRound"] = Round, ["roundTime"] = Seconds };
        Analytics.CustomEvent("roundFinished", data);
        data["roundTime"] = -1;
        Analytics.CustomEvent("dojoEnd");
    }
}

/// <summary>Opens the address in its field at start.</summary>
public sealed class LinkOpener : Behaviour, IStart
{
    public string Url = string.Empty;

    public void Start() => Application.OpenURL(Url);
}
