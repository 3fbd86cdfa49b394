using Engine;

namespace Talvane;

/// <summary>A volume that keeps only its listed level pieces of the mission's managed ones switched on.</summary>
public sealed class TriggerShowAssets : Behaviour, ITriggerEnter
{
    /// <summary>The managed pieces to keep on; every other managed piece goes off.</summary>
    public GameObject?[] GameObjectsList = [];

    public void OnTriggerEnter(Collider other)
    {
        if (!TriggerVolume.IsPlayerController(other) || Mission.Instance is not { } mission)
        {
            return;
        }

        foreach (GameObject? managed in mission.ManagedGameObject)
        {
            // The mission's list starts as one empty slot until a scene fills it.
            if (managed is { IsDestroyed: false })
            {
                managed.SetActive(IsListed(managed));
            }
        }
    }

    private bool IsListed(GameObject managed)
    {
        foreach (GameObject? listed in GameObjectsList)
        {
            if (ReferenceEquals(listed, managed))
            {
                return true;
            }
        }

        return false;
    }
}
