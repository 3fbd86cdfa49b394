using System;
using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>Development aids: an assertion that logs where it failed, and an object's path in the hierarchy.</summary>
public static class DebugUtils
{
    /// <summary>Does nothing when <paramref name="condition"/> holds; otherwise logs the call stack, innermost first, and throws.</summary>
    public static void Assert(bool condition)
    {
        if (condition)
        {
            return;
        }

        var trace = new StackTrace(fNeedFileInfo: true);
        for (int i = 0; i < trace.FrameCount; i++)
        {
            StackFrame? frame = trace.GetFrame(i);
            if (frame is null)
            {
                continue;
            }

            Log.Error("File :" + frame.GetFileName() + ", " + frame.GetMethod()?.Name + " "
                + frame.GetFileLineNumber().ToString(CultureInfo.InvariantCulture));
        }

        throw new InvalidOperationException("Assertion failed");
    }

    /// <summary>The object's path from its root, "Parent/Child"; empty text for a missing object.</summary>
    public static string GetFullName(GameObject? inObject)
    {
        if (!EngineObject.IsAlive(inObject))
        {
            return string.Empty;
        }

        Transform? parent = inObject.Transform.Parent;
        return parent is null ? inObject.Name : GetFullName(parent.GameObject) + "/" + inObject.Name;
    }
}
