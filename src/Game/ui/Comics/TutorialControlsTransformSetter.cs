using Engine;

namespace Talvane;

/// <summary>Fits the controls picture of the tutorial comic to the screen size.</summary>
public sealed class TutorialControlsTransformSetter : Behaviour, IAwake
{
    public void Awake()
    {
        if (Game.DeviceScreenSize == E_DeviceScreenSize.Tablet)
        {
            Transform.LocalPosition = new Vector3(0f, -0.52f, 0f);
            Transform.LocalScale = new Vector3(0.56f, 0.56f, 0.7f);
        }
        else
        {
            Transform.LocalPosition = new Vector3(0f, -0.37f, 0f);
            Transform.LocalScale = new Vector3(0.7f, 0.7f, 0.7f);
        }
    }
}
