namespace Engine;

public sealed partial class Runtime
{
    /// <summary>Cameras, renderers, their visibility and the loaded textures.</summary>
    public RenderSystem Rendering { get; private set; } = null!;

    partial void InstallRendering()
    {
        Rendering = AddSystem(new RenderSystem());
        RenderingResources.Register(Resources);
    }
}
