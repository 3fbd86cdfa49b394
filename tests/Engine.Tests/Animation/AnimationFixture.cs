using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Engine.Testing;

namespace Engine.Tests.Animations;

/// <summary>Hosts on the animation fixture data, at a frame rate whose frames add up exactly.</summary>
internal static class AnimationFixture
{
    public static readonly string DataPath = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Animation", "data");

    // 1/64 s is exact in binary, so clip times after whole frames compare exactly.
    public const float FrameRate = 64f;

    public static TestHost NewHost() => new(DataPath, frameRate: FrameRate);

    /// <summary>Loads one object "Hero" with an animation on the hero clip table (not playing) and an event log.</summary>
    public static Animation LoadHero(TestHost host, string extraFields = "")
    {
        host.LoadSceneJson("""
            { "objects": [ { "name": "Hero", "components": [
                { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Hero" }, "PlayAutomatically": false EXTRA } },
                { "type": "ClipEventLog" } ] } ] }
            """.Replace("EXTRA", extraFields, StringComparison.Ordinal));
        return GameObject.Find("Hero")!.GetComponent<Animation>()!;
    }

    public static int Frames(float seconds) => (int)Math.Round(seconds * FrameRate);
}

/// <summary>Records the clip events its object receives, as "Method(argument)", or only counts them.</summary>
public sealed class ClipEventLog : Behaviour
{
    public bool CountOnly;

    public List<string> Seen { get; } = new();

    public int Count { get; private set; }

    public void OnStep(int foot) => Add("OnStep(", foot.ToString(CultureInfo.InvariantCulture));

    public void OnHit(string what) => Add("OnHit(", what);

    public void OnDone() => Add("OnDone(", string.Empty);

    public void OnSwing(float at) => Add("OnSwing(", at.ToString(CultureInfo.InvariantCulture));

    public void AnimationDone() => Add("AnimationDone(", string.Empty);

    private void Add(string call, string argument)
    {
        Count++;
        if (!CountOnly)
        {
            Seen.Add(call + argument + ")");
        }
    }
}
