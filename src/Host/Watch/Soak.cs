using System;
using System.Globalization;
using Engine;

namespace Talvane.Host;

/// <summary>
/// What a long run keeps: the engine's objects, the managed heap after a full collection, and the
/// sizes of the game's pools. Printed after each survival run of a soak, so a leak shows as growth.
/// </summary>
internal static class Soak
{
    /// <summary>One line: "[t s] soak: objects …, heap … KB, …".</summary>
    public static string Sample(Runtime runtime, double gameSeconds)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        int enemies = 0;
        int bodies = 0;
        if (Mission.Instance is { IsDestroyed: false } mission)
        {
            foreach (LiveHumanCache? cache in mission.HumansCache)
            {
                enemies += cache?.Cache.Count ?? 0;
            }

            foreach (DeadHumanCache? cache in mission.DeadBodies)
            {
                foreach (var variant in cache?.Cache ?? [])
                {
                    bodies += variant?.Count ?? 0;
                }
            }
        }

        return string.Create(
            CultureInfo.InvariantCulture,
            $"[{gameSeconds:0.00} s] soak: objects {runtime.AllObjects.Count}, heap {heap / 1024} KB, actions in use {AgentActionFactory.InActionCount}, facts made {Fact.TotalNumberOfFacts}, enemy pool {enemies}, dead-body pool {bodies}");
    }
}
