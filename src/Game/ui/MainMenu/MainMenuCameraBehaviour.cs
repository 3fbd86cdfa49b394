using Engine;

namespace Talvane;

/// <summary>Fits the menu camera to the screen's shape: its height and orthographic size follow the aspect ratio.</summary>
public sealed class MainMenuCameraBehaviour : Behaviour, IAwake
{
    public void Awake()
    {
        // Two lines through (4:3, height 0.02, size 0.7568) and (16:9, height -0.02, size 0.67).
        float a = (float)Screen.Width / Screen.Height;
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, (-0.09f * a) + 0.14000002f, p.Z);
        if (GetComponent<Camera>() is { } camera)
        {
            camera.OrthographicSize = (-0.19528374f * a) + 1.0171711f;
        }
    }
}
