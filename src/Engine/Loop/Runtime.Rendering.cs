namespace Engine;

public sealed partial class Runtime
{
    /// <summary>Cameras, renderers, their visibility and the loaded textures.</summary>
    public RenderSystem Rendering { get; private set; } = null!;

    partial void InstallRendering()
    {
        Rendering = AddSystem(new RenderSystem(this));
        RenderingResources.Register(Resources);
        Resources.Released = Rendering.DropReleasedTextures;
    }
}
