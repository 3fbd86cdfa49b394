namespace Engine;

/// <summary>How a sound was started.</summary>
public enum AudioPlayKind
{
    /// <summary><see cref="AudioSource.Play"/> (or play-on-awake).</summary>
    Play = 0,

    /// <summary><see cref="AudioSource.PlayOneShot"/>.</summary>
    OneShot = 1,

    /// <summary><see cref="AudioSource.PlayClipAtPoint"/>.</summary>
    AtPoint = 2,
}
