using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>Placed in a scene, logs the loaded textures and objects one second after it starts.</summary>
public sealed class LogResources : Behaviour, IStart
{
    private const float LogDelay = 1f;

    public void Start() => Invoke(nameof(Log), LogDelay);

    /// <summary>Every loaded texture with its size, then every loaded object, each as one information line.</summary>
    public void Log()
    {
        Texture2D[] textures = Resources.FindObjectsOfTypeAll<Texture2D>();
        Engine.Log.Info("number of textures " + textures.Length.ToString(CultureInfo.InvariantCulture));
        foreach (Texture2D texture in textures)
        {
            Engine.Log.Info(texture.Name + " " + texture.Width.ToString(CultureInfo.InvariantCulture) + "x"
                + texture.Height.ToString(CultureInfo.InvariantCulture));
        }

        EngineObject[] objects = Resources.FindObjectsOfTypeAll<EngineObject>();
        Engine.Log.Info("number of objects " + objects.Length.ToString(CultureInfo.InvariantCulture));
        foreach (EngineObject obj in objects)
        {
            Engine.Log.Info(obj.Name);
        }
    }
}
