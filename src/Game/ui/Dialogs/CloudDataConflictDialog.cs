using System;
using System.Collections;
using Engine;

namespace Talvane;

/// <summary>
/// The start-up question whether the progress kept in the cloud should replace the progress on the
/// device: a title and two animated buttons, recognised by the layer of their colliders, answered
/// by touch or by pad and keyboard. It takes presses only once shown, and only the first, so one
/// showing raises <see cref="Closed"/> once.
/// </summary>
public sealed class CloudDataConflictDialog : Behaviour, IAwake, IUpdate
{
    public const int YES_BUTTON_LAYER = 18;
    public const int NO_BUTTON_LAYER = 19;

    private const string InClip = "in";
    private const string OutClip = "out";
    private const float PressHideDelay = 0.1f;

    public GameObject? m_Title;
    public GameObject? m_YesButton;
    public GameObject? m_NoButton;
    public AudioClip? m_ButtonPressedSound;
    public AudioClip? m_ShowDialogSound;
    public AudioClip? m_HideDialogSound;
    public Material? m_MaterialSelected;

    private Material? m_MaterialUnselected;
    private GameObject? m_SelectedButton;

    // Presses count only between the showing and the first press.
    private bool _takesPresses;
    private bool _closing;

    /// <summary>The answers the dialog can close with.</summary>
    public enum E_Button
    {
        None = 0,
        Yes = 1,
        No = 2,
    }

    /// <summary>Raised once per closing, with the pressed button.</summary>
    public event Action<E_Button>? Closed;

    /// <summary>The button that OK presses.</summary>
    public GameObject? SelectedButton => m_SelectedButton;

    /// <summary>The look of the button that is not selected, taken from the yes button.</summary>
    public Material? MaterialUnselected => m_MaterialUnselected;

    /// <summary>The dialog is shown and waits for its first press.</summary>
    public bool TakesPresses => _takesPresses;

    public void Awake()
    {
        PlayOnce(m_Title);
        PlayOnce(m_YesButton);
        PlayOnce(m_NoButton);
        m_MaterialUnselected = GetButtonRendered(m_YesButton)?.SharedMaterial;
        SelectButton(m_YesButton);
    }

    public void Update()
    {
        UpdateTouchInput();
        UpdateMenuControllerInput();
    }

    /// <summary>Shows the dialog after <paramref name="delay"/> seconds.</summary>
    public void Show(float delay) => StartCoroutine(ShowRoutine(delay));

    /// <summary>Hides the dialog after <paramref name="delay"/> seconds and then raises <see cref="Closed"/>.</summary>
    public void Hide(float delay, E_Button pressedButton)
    {
        if (_closing)
        {
            return;
        }

        _closing = true;
        _takesPresses = false;
        StartCoroutine(HideRoutine(delay, pressedButton));
    }

    public void SelectButton(GameObject? button)
    {
        if (ReferenceEquals(button, m_SelectedButton))
        {
            return;
        }

        m_SelectedButton = button;
        Highlight();
    }

    public void ButtonPressed(GameObject? button)
    {
        if (!_takesPresses)
        {
            return;
        }

        E_Button result = button is null ? E_Button.None
            : ReferenceEquals(button, m_YesButton) ? E_Button.Yes
            : ReferenceEquals(button, m_NoButton) ? E_Button.No
            : E_Button.None;
        PlaySound(m_ButtonPressedSound);
        Hide(PressHideDelay, result);
    }

    public static void SetButtonMaterial(GameObject? button, Material? material)
    {
        Renderer? renderer = GetButtonRendered(button);
        if (renderer is not null)
        {
            renderer.SharedMaterial = material;
        }
    }

    /// <summary>The first renderer in the button or its children.</summary>
    public static Renderer? GetButtonRendered(GameObject? button) => button?.GetComponentInChildren<Renderer>(true);

    private void Highlight()
    {
        if (MainMenu.HighlightEnabled)
        {
            GameObject? other = ReferenceEquals(m_SelectedButton, m_YesButton) ? m_NoButton : m_YesButton;
            SetButtonMaterial(m_SelectedButton, m_MaterialSelected);
            SetButtonMaterial(other, m_MaterialUnselected);
        }
    }

    private void UpdateTouchInput()
    {
        if (Engine.Input.TouchCount == 0)
        {
            return;
        }

        Touch touch = Engine.Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Ended || Camera.Main is not { } camera)
        {
            return;
        }

        if (!Physics.Raycast(camera.ScreenPointToRay(touch.Position), out RaycastHit hit))
        {
            return;
        }

        switch (hit.GameObject.Layer)
        {
            case NO_BUTTON_LAYER:
                ButtonPressed(m_NoButton);
                break;
            case YES_BUTTON_LAYER:
                ButtonPressed(m_YesButton);
                break;
            default:
                break;
        }
    }

    private void UpdateMenuControllerInput()
    {
        MenuController controller = MenuController.Instance;

        // The game object, when the scene has one, already advanced it this frame.
        if (Game.Instance is not { IsDestroyed: false, MenuController: not null })
        {
            controller.Update();
        }

        if (!_takesPresses)
        {
            return;
        }

        if (controller.PressedLeft())
        {
            SelectButton(m_YesButton);
        }
        else if (controller.PressedRight())
        {
            SelectButton(m_NoButton);
        }
        else if (controller.ButtonOK())
        {
            ButtonPressed(m_SelectedButton);
        }
    }

    private IEnumerator ShowRoutine(float delay)
    {
        yield return new WaitForSeconds(delay);
        PlaySound(m_ShowDialogSound);

        // A pad found after the dialog was made still sees the selection from the start.
        Highlight();
        Play(m_Title, InClip);
        Play(m_YesButton, InClip);
        Play(m_NoButton, InClip);
        _takesPresses = !_closing;
    }

    private IEnumerator HideRoutine(float delay, E_Button pressedButton)
    {
        yield return new WaitForSeconds(delay);
        PlaySound(m_HideDialogSound);
        Play(m_Title, OutClip);
        Play(m_YesButton, OutClip);
        Play(m_NoButton, OutClip);
        var endOfFrame = new WaitForEndOfFrame();
        do
        {
            yield return endOfFrame;
        }
        while (PlaysOut(m_Title) || PlaysOut(m_YesButton) || PlaysOut(m_NoButton));

        // Closed for this showing; a later showing may close again.
        _closing = false;
        Closed?.Invoke(pressedButton);
    }

    private void PlaySound(AudioClip? clip)
    {
        if (clip is not null)
        {
            AudioSource.PlayClipAtPoint(clip, Transform.Position);
        }
    }

    private static void PlayOnce(GameObject? part)
    {
        if (part?.GetComponent<Animation>() is not { } animation)
        {
            return;
        }

        foreach (AnimationState state in animation)
        {
            state.WrapMode = WrapMode.Once;
        }
    }

    private static void Play(GameObject? part, string clip) => part?.GetComponent<Animation>()?.Play(clip);

    private static bool PlaysOut(GameObject? part) => part?.GetComponent<Animation>()?.IsPlaying(OutClip) == true;
}
