/*
 * Adds the tween runner to the frame loop, ahead of rendering.
 */
namespace Engine;

public sealed partial class Runtime
{
    /// <summary>The running tweens.</summary>
    public TweenRunner Tweens { get; private set; } = null!;

    partial void InstallTweens() => Tweens = AddSystem(new TweenRunner(Clock));
}
