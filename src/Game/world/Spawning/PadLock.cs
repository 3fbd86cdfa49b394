using System.Collections;
using Engine;

namespace Talvane;

/// <summary>A gate that closes a zone during its fight: locking shows it and its collision, unlocking plays it away and hides it.</summary>
public sealed class PadLock : Behaviour, IAwake, IOnEnable
{
    public enum E_State
    {
        E_OFF = 0,
        E_ON = 1,
    }

    private const float HideDelay = 0.3f;

    // PERF: a wait carries no state, so every gate shares one.
    private static readonly WaitForSeconds s_hideDelay = new(HideDelay);

    /// <summary>What blocks the way while the gate is locked; none for a gate that only shows.</summary>
    public GameObject? Collision;

    public AnimationClip? AnimON;

    public AnimationClip? AnimOFF;

    public AnimationClip? AnimLoop;

    public AudioClip? SoundOn;

    public AudioClip? SoundOff;

    public E_State State = E_State.E_OFF;

    public bool HideWhenUnlock = true;

    private Animation? _animation;
    private AudioSource? _audio;
    private Coroutine? _hide;

    public void Awake()
    {
        _animation = GetComponent<Animation>();
        _audio = GetComponent<AudioSource>();
        Reset();
    }

    public void OnEnable()
    {
        if (State == E_State.E_OFF)
        {
            HideOwn();
        }
    }

    /// <summary>Off at once, without the opening.</summary>
    public void Reset()
    {
        State = E_State.E_OFF;
        StopHide();
        _animation?.Stop();
        HideOwn();
    }

    public void Lock()
    {
        if (State == E_State.E_ON)
        {
            return;
        }

        // A hide still pending from an earlier unlock would switch the locked gate off.
        StopHide();
        State = E_State.E_ON;
        GameObject.SetActive(true);
        Collision?.SetActive(true);
        if (_animation is not null)
        {
            if (AnimON is not null)
            {
                _animation.Play(AnimON.Name);
            }

            if (AnimLoop is not null)
            {
                _animation.PlayQueued(AnimLoop.Name);
            }
        }

        if (SoundOn is not null)
        {
            _audio?.PlayOneShot(SoundOn);
        }
    }

    public void Unlock()
    {
        if (State == E_State.E_OFF)
        {
            return;
        }

        State = E_State.E_OFF;
        if (GameObject.ActiveInHierarchy)
        {
            _hide = StartCoroutine(Hide());
        }
        else
        {
            Collision?.SetActive(false);
        }
    }

    public IEnumerator Hide()
    {
        yield return s_hideDelay;
        _animation?.Stop();
        if (AnimOFF is not null)
        {
            _animation?.Play(AnimOFF.Name);
        }

        if (SoundOff is not null)
        {
            _audio?.PlayOneShot(SoundOff);
        }

        float clip = AnimOFF?.Length ?? 0f;
        float sound = SoundOff?.Length ?? 0f;
        float t = sound > clip ? sound : clip;
        if (t > 0f)
        {
            // The way is free when the gate's movement ends, even while its sound still plays.
            if (sound >= clip)
            {
                Invoke(nameof(CollisionOff), clip);
            }

            yield return WaitForSeconds.Of(t);
        }

        _hide = null;
        HideOwn();
    }

    public void CollisionOff() => Collision?.SetActive(false);

    private void HideOwn()
    {
        if (HideWhenUnlock)
        {
            GameObject.SetActive(false);
        }

        Collision?.SetActive(false);
    }

    private void StopHide()
    {
        if (_hide is not null)
        {
            StopCoroutine(_hide);
            _hide = null;
        }

        CancelInvoke(nameof(CollisionOff));
    }
}
