/*
 * Plugs animation into the frame loop and registers its clip readers.
 */
namespace Engine;

public sealed partial class Runtime
{
    /// <summary>The animation components that advance each frame.</summary>
    public AnimationSystem Animations { get; private set; } = null!;

    /// <summary>
    /// Runs from the constructor once Resources is set, which the registrations need.
    /// </summary>
    partial void InstallAnimation()
    {
        Animations = AddSystem(new AnimationSystem(this));
        Resources.RegisterKind("clips", AnimationClipReader.ReadTable);
        Resources.RegisterKind("clip", AnimationClipReader.ReadSingle);
    }
}
