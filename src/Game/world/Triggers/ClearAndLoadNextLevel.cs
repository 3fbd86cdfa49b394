using Engine;

namespace Talvane;

/// <summary>Only reports that it started; the level it was meant to load is loaded elsewhere.</summary>
public sealed class ClearAndLoadNextLevel : Behaviour, IStart
{
    public void Start()
    {
        Log.Info("start uclear and load", this);
        Log.Info("load next level", this);
    }
}
