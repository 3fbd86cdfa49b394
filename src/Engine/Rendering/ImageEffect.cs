namespace Engine;

/// <summary>
/// Base of post-processing effects: a component on a camera's object that would change the
/// camera's finished picture. Here it is data only (its fields and <see cref="Behaviour.Enabled"/>);
/// the camera lists its effects in component order, which is the order they would apply.
/// </summary>
public abstract class ImageEffect : Behaviour
{
    /// <summary>The camera on the same object; none when there is none.</summary>
    public Camera? Camera => GameObject.GetComponent<Camera>();
}
