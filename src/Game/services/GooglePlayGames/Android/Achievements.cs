/*
 * Passes achievement requests to static methods of a Java class and returns without a result.
 * Answers come in later through CallbackHandler, which raises the static events of the base class.
 */
using System;
using System.Collections.Generic;
using Engine;

namespace Quellbrook.Plugins.GooglePlayGames.Android;

/// <summary>Achievements through the device's class "Achievements"; updates and loads are answered on the receiver.</summary>
public sealed class Achievements : GooglePlayGames.Achievements
{
    private readonly AndroidJavaClass m_Class = new(Platform.ANDROID_PACKAGE + ".Achievements");

    public override void Load(Action<bool, List<Achievement>?>? callback)
    {
        // Registered before the device is asked, so that even a prompt answer finds the callback
        // waiting.
        RegisterLoad(callback);
        m_Class.CallStatic("load");
    }

    public override void Reveal(string achievementID) => m_Class.CallStatic("reveal", achievementID);

    public override void Unlock(string achievementID) => m_Class.CallStatic("unlock", achievementID);

    public override void Set(string achievementID, int steps)
    {
        // Reveal goes out ahead of the steps, so a hidden achievement is asked to show itself
        // before its progress changes.
        m_Class.CallStatic("reveal", achievementID);
        m_Class.CallStatic("set", achievementID, steps);
    }

    public override void Increment(string achievementID, int steps)
    {
        m_Class.CallStatic("reveal", achievementID);
        m_Class.CallStatic("increment", achievementID, steps);
    }

    public override void ShowUI() => m_Class.CallStatic("showUI");
}
