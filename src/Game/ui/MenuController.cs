namespace Talvane;

/// <summary>The menu input object, made on first use. Stand-in: reads no input yet.</summary>
public sealed class MenuController
{
    private static MenuController? s_instance;

    private MenuController()
    {
    }

    /// <summary>The one menu input object.</summary>
    public static MenuController Instance => s_instance ??= new MenuController();

    /// <summary>Advances the menu input by one frame.</summary>
    public void Update()
    {
    }
}
