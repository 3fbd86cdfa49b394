namespace Engine;

public sealed partial class Runtime
{
    /// <summary>Touches, keys, axes and joysticks, read each frame from the input source the host sets.</summary>
    public InputState Input { get; private set; } = null!;

    partial void InstallInput()
    {
        Input = AddSystem(new InputState(Clock));
        ResourceRegistry resources = Resources;
        resources.RegisterKind("input", (path, root) => InputSettings.Read(path, root, resources));
        if (resources.Exists(InputSettings.ResourcePath))
        {
            InputSettings? settings = resources.Load<InputSettings>(InputSettings.ResourcePath);
            if (settings is not null)
            {
                Input.Configure(settings);
            }
        }
    }
}
