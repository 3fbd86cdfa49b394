using Engine;

namespace Talvane;

/// <summary>
/// Adds the comic's page content for the device's screen: the scene named like the active one with
/// the phone or tablet suffix, loaded beside it.
/// </summary>
public sealed class ComicsLoader : Behaviour, IAwake
{
    /// <summary>Suffix of the phone page scenes.</summary>
    public readonly string SCENE_SUFFIX_IPHONE;

    /// <summary>Suffix of the tablet page scenes.</summary>
    public readonly string SCENE_SUFFIX_IPAD;

    public ComicsLoader()
    {
        SCENE_SUFFIX_IPHONE = "_iPhone";
        SCENE_SUFFIX_IPAD = "_iPad";
    }

    public void Awake()
    {
        string suffix = Game.DeviceScreenSize == E_DeviceScreenSize.Tablet ? SCENE_SUFFIX_IPAD : SCENE_SUFFIX_IPHONE;
        SceneUtility.Load(Scenes.ActiveSceneName + suffix, LoadSceneMode.Additive);
    }
}
