namespace Talvane;

/// <summary>The AI's pools that every scene of a run shares.</summary>
public static class SharedPools
{
    /// <summary>
    /// A scene has gone: what lies in the pools lets go of that scene's objects, keeping its own
    /// values for the next use. Without this, the last users a pool remembers keep their scenes alive.
    /// </summary>
    public static void ForgetScene(string scene)
    {
        AgentActionFactory.ForgetScene();
        AgentOrderFactory.ForgetScene();
    }
}
