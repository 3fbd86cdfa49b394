using System.Collections.Generic;

namespace Engine.Tests;

/// <summary>Callbacks of the test behaviours, in the order they happened.</summary>
internal static class Trace
{
    public static List<string> Lines { get; } = new();

    public static void Add(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();
}

/// <summary>Records every lifecycle callback as "Name.Callback".</summary>
public class Recorder : Behaviour, IAwake, IOnEnable, IStart, IFixedUpdate, IUpdate, ILateUpdate, IOnDisable, IOnDestroy
{
    public bool RecordFrames = true;

    public void Awake() => Trace.Add(Name + ".Awake");

    public void OnEnable() => Trace.Add(Name + ".OnEnable");

    public void Start() => Trace.Add(Name + ".Start");

    public void FixedUpdate()
    {
        if (RecordFrames)
        {
            Trace.Add(Name + ".FixedUpdate");
        }
    }

    public void Update()
    {
        if (RecordFrames)
        {
            Trace.Add(Name + ".Update");
        }
    }

    public void LateUpdate()
    {
        if (RecordFrames)
        {
            Trace.Add(Name + ".LateUpdate");
        }
    }

    public void OnDisable() => Trace.Add(Name + ".OnDisable");

    public void OnDestroy() => Trace.Add(Name + ".OnDestroy");
}

/// <summary>A second recorder type, to tell two components of one object apart.</summary>
public sealed class SecondRecorder : Recorder
{
}
