using System;
using System.Collections;
using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>
/// The comic viewer: a book of up to eight pages turned by named clips of the background object,
/// with a page counter and 3D buttons for previous, next, first page, continue and (where there is
/// one) buy. A button's collider layer is its id; touches are read by ray cast, pad and keyboard
/// through <see cref="MenuController"/>. Continue hands over to the <see cref="Game"/>.
/// </summary>
public sealed class ComixLevel : Behaviour, IStart, IUpdate, ICheckData
{
    /// <summary>Highest volume of the comic's music.</summary>
    public const float MaxMusicVolume = 0.4f;

    /// <summary>Collider layer of the first-page button.</summary>
    public const int RewID = 20;

    /// <summary>Collider layer of the previous-page button.</summary>
    public const int PrevID = 21;

    /// <summary>Collider layer of the next-page button.</summary>
    public const int NextID = 22;

    /// <summary>Collider layer of the continue button.</summary>
    public const int GameID = 23;

    /// <summary>Collider layer of the buy button.</summary>
    public const int BuyID = 24;

    // The page-turn clips stop at the eighth page.
    private const int PageLimit = 8;
    private const float DimmedAlpha = 0.2f;
    private const float TurnFade = 0.1f;
    private const string ButtonPressClip = "ComixButtonPress";
    private const string PagesPath = "Comics_iPhone_Background/ComixRoot/Comix_Pages_Bone";
    private const string Of3Name = "Comics_iPhone_of3";
    private const string Of4Name = "Comics_iPhone_of4";
    private const string LabelBone = "/ComixRoot/Comix_of8_Bone";

    // Slots of the pages mesh in the order its pages are shown.
    private static readonly int[] s_pageSlots = [1, 0, 3, 4, 5, 6, 7, 8, 2];

    /// <summary>Level scene loaded after a story comic.</summary>
    public string NextLevel = string.Empty;

    /// <summary>The book; its clips turn the pages.</summary>
    public GameObject? Background;

    /// <summary>The continue button.</summary>
    public GameObject? ButtonGame;

    /// <summary>The next-page button.</summary>
    public GameObject? ButtonNext;

    /// <summary>The previous-page button.</summary>
    public GameObject? ButtonPrev;

    /// <summary>The first-page button.</summary>
    public GameObject? ButtonRewind;

    /// <summary>The page counter; its clips show the page number.</summary>
    public GameObject? Counter;

    /// <summary>The label with the number of pages.</summary>
    public GameObject? Counter8;

    /// <summary>The buy button, where the scene has one.</summary>
    public GameObject? Buy;

    /// <summary>Number of pages, 1 to 8.</summary>
    public int MaxPages = PageLimit;

    /// <summary>Page shown, from 0.</summary>
    public int CurrentPage;

    /// <summary>Click sounds.</summary>
    public AudioClip?[] NextPage = new AudioClip?[1];

    /// <summary>Whether the leaving routine runs.</summary>
    public bool IsLoadNextLevelInProgress;

    /// <summary>A link per page for the buy button.</summary>
    public string[] BuyLink = [];

    /// <summary>Page-turn clips of the book, by the page turned from.</summary>
    public string[] AnimForward = ["ComixPag1to2", "ComixPag2to3", "ComixPag3to4", "ComixPag4to5", "ComixPag5to6", "ComixPag6to7", "ComixPag7to8"];

    /// <summary>Backward clips of the book, by the page turned to.</summary>
    public string[] AnimBackward = ["ComixPag2to1", "ComixPag3to2", "ComixPag4to3", "ComixPag5to4", "ComixPag6to5", "ComixPag7to6", "ComixPag8to7"];

    /// <summary>Counter clips forward, by the page turned from.</summary>
    public string[] CountForward = ["CountPag1to2", "CountPag2to3", "CountPag3to4", "CountPag4to5", "CountPag5to6", "CountPag6to7", "CountPag7to8"];

    /// <summary>Counter clips backward, by the page turned to.</summary>
    public string[] CountBackward = ["CountPag2to1", "CountPag3to2", "CountPag4to3", "CountPag5to4", "CountPag6to5", "CountPag7to6", "CountPag8to7"];

    private Animation? _backgroundAnim;
    private Animation? _counterAnim;

    /// <summary>Seconds before the continue button shows; every comic uses it once and sets it back to 0.</summary>
    public static float DoneButtonShowDelay { get; set; }

    /// <summary>The comic's music: this object's own audio source.</summary>
    public AudioSource? Music { get; private set; }

    /// <summary>Own material of the previous-page button.</summary>
    public Material? MatPrev { get; private set; }

    /// <summary>Own material of the next-page button.</summary>
    public Material? MatNext { get; private set; }

    /// <summary>Own material of the first-page button.</summary>
    public Material? MatRew { get; private set; }

    /// <summary>A click sound picked at random; none when there is none to pick.</summary>
    public AudioClip? ClickSound => NextPage is { Length: > 0 } sounds ? sounds[Engine.Random.Range(0, sounds.Length)] : null;

    private bool OnFirstPage => CurrentPage == 0;

    private bool OnLastPage => CurrentPage + 1 >= MaxPages;

    public void Start()
    {
        if (Game.Instance is { } game && game.GameType == E_GameType.SinglePlayer)
        {
            game.Save_Save();
        }

        Music = GetComponent<AudioSource>();
        StartCoroutine(FadeInMusic(4f));

        MatPrev = OwnMaterial(ButtonPrev);
        MatNext = OwnMaterial(ButtonNext);
        MatRew = OwnMaterial(ButtonRewind);
        SetAlpha(MatPrev, DimmedAlpha);
        SetAlpha(MatRew, DimmedAlpha);

        LimitPages();
        SetupComicsPages();
        LimitPages();

        _backgroundAnim = AnimOf(Background);
        _counterAnim = AnimOf(Counter);
        PlayDefault(Background);
        PlayDefault(ButtonGame);
        PlayDefault(ButtonNext);
        PlayDefault(ButtonPrev);
        PlayDefault(ButtonRewind);
        PlayDefault(Counter);
        PlayDefault(Counter8);

        if (ButtonGame is { } done)
        {
            done.SetActive(false);
            StartCoroutine(ShowAfter(done, DoneButtonShowDelay));
        }

        DoneButtonShowDelay = 0f;
    }

    public void Update()
    {
        int id = GetKeyboardPress();
        if (id == -1 && !TryTouchedButton(out id))
        {
            return;
        }

        if ((OnFirstPage && id is RewID or PrevID) || (OnLastPage && id == NextID))
        {
            return;
        }

        switch (id)
        {
            case RewID:
                Press(ButtonRewind);
                CurrentPage = 0;
                _backgroundAnim?.CrossFade("ComixRewind", TurnFade);
                _counterAnim?.Play("CounterIdle");
                SetAlpha(MatPrev, DimmedAlpha);
                SetAlpha(MatRew, DimmedAlpha);
                SetAlpha(MatNext, 1f);
                break;
            case PrevID:
                Press(ButtonPrev);
                CurrentPage--;
                Turn(_backgroundAnim, AnimBackward, CurrentPage);
                Turn(_counterAnim, CountBackward, CurrentPage);
                if (CurrentPage == 0)
                {
                    SetAlpha(MatPrev, DimmedAlpha);
                    SetAlpha(MatRew, DimmedAlpha);
                }

                SetAlpha(MatNext, 1f);
                break;
            case NextID:
                Press(ButtonNext);
                Turn(_backgroundAnim, AnimForward, CurrentPage);
                Turn(_counterAnim, CountForward, CurrentPage);
                if (CurrentPage == 0)
                {
                    SetAlpha(MatPrev, 1f);
                    SetAlpha(MatRew, 1f);
                }

                CurrentPage++;
                if (OnLastPage)
                {
                    SetAlpha(MatNext, DimmedAlpha);
                }

                break;
            case GameID:
                if (ButtonGame is { ActiveSelf: true } && !IsLoadNextLevelInProgress)
                {
                    Press(ButtonGame);
                    StartCoroutine(LoadNextLevel());
                }

                break;
            case BuyID:
                PlayClick();
                if (BuyLink is { } links && CurrentPage < links.Length && !string.IsNullOrEmpty(links[CurrentPage]))
                {
                    Application.OpenURL(links[CurrentPage]);
                }

                break;
        }
    }

    /// <summary>In the tutorial: the page count for the platform and pad, the pad's page first.</summary>
    public void SetupComicsPages()
    {
        if (Scenes.ActiveSceneName != "tutorial")
        {
            return;
        }

        MaxPages = 4;
        if (Gamepad.IsNvidiaController())
        {
            SetControllerImage(6);
        }
        else if (Gamepad.IsMogaProController())
        {
            SetControllerImage(7);
        }
        else if (Gamepad.IsAndroidTVController())
        {
            SetControllerImage(8);
        }
        else if (Application.Platform != RuntimePlatform.IPhonePlayer)
        {
            MaxPages = 3;
        }
        else if (Gamepad.IsConnected)
        {
            SetControllerImage(4);
        }

        SetPagesCountLabel(MaxPages);
    }

    /// <summary>Makes the page of material slot <paramref name="controllerMatIndex"/> (4 to 8) the first page; the pages before it move one on.</summary>
    public void SetControllerImage(int controllerMatIndex)
    {
        if (controllerMatIndex < 4 || controllerMatIndex > 8)
        {
            Log.Warning("ComixLevel :: SetControllerImage : Unsupported controllerMatIndex " + controllerMatIndex.ToString(CultureInfo.InvariantCulture), this);
            return;
        }

        SkinnedMeshRenderer? pages = GameObject.Find(PagesPath)?.GetComponent<SkinnedMeshRenderer>();
        if (pages is null)
        {
            Log.Warning("ComixLevel :: SetControllerImage : no pages mesh at " + PagesPath, this);
            return;
        }

        Material?[] materials = pages.SharedMaterials;
        if (materials.Length < s_pageSlots.Length)
        {
            Log.Warning("ComixLevel :: SetControllerImage : the pages mesh has " + materials.Length.ToString(CultureInfo.InvariantCulture)
                + " materials, " + s_pageSlots.Length.ToString(CultureInfo.InvariantCulture) + " needed", this);
            return;
        }

        int last = Array.IndexOf(s_pageSlots, controllerMatIndex);
        Material? controller = materials[controllerMatIndex];
        for (int i = last; i > 0; i--)
        {
            materials[s_pageSlots[i]] = materials[s_pageSlots[i - 1]];
        }

        materials[s_pageSlots[0]] = controller;
        pages.SharedMaterials = materials;
    }

    /// <summary>Shows the three- or four-page label and makes it the counter label; other counts change nothing.</summary>
    public void SetPagesCountLabel(int count)
    {
        GameObject? of3 = GameObject.Find(Of3Name);
        GameObject? of4 = GameObject.Find(Of4Name);
        MeshRenderer? label3 = GameObject.Find(Of3Name + LabelBone)?.GetComponent<MeshRenderer>();
        MeshRenderer? label4 = GameObject.Find(Of4Name + LabelBone)?.GetComponent<MeshRenderer>();
        if (of3 is null || of4 is null || label3 is null || label4 is null)
        {
            Log.Warning("ComixLevel :: SetPagesCountLabel : the page count labels " + Of3Name + " and " + Of4Name + " are not both there", this);
            return;
        }

        if (count == 4)
        {
            label4.Enabled = true;
            label3.Enabled = false;
            Counter8 = of4;
        }
        else if (count == 3)
        {
            label3.Enabled = true;
            label4.Enabled = false;
            Counter8 = of3;
        }
    }

    /// <summary>The button the pad or keyboard pressed this frame; -1 for none.</summary>
    public int GetKeyboardPress()
    {
        MenuController menu = MenuController.Instance;
        if (menu.PressedLeft())
        {
            return PrevID;
        }

        if (menu.PressedRight())
        {
            return NextID;
        }

        if (menu.ButtonCancel())
        {
            return GameID;
        }

        if (menu.ButtonOK())
        {
            return CurrentPage + 1 == MaxPages ? GameID : NextID;
        }

        return -1;
    }

    /// <summary>Raises the music from silence to its full volume, then ends.</summary>
    public IEnumerator FadeInMusic(float speed)
    {
        if (Music is null)
        {
            yield break;
        }

        Music.Volume = 0f;
        while (Music.Volume < MaxMusicVolume)
        {
            yield return WaitForEndOfFrame.Instance;
            Music.Volume = Math.Min(MaxMusicVolume, Music.Volume + (speed * Time.DeltaTime * MaxMusicVolume));
        }
    }

    /// <summary>Lowers the music from its full volume to silence, then ends.</summary>
    public IEnumerator FadeOutMusic(float speed)
    {
        if (Music is null)
        {
            yield break;
        }

        Music.Volume = MaxMusicVolume;
        while (Music.Volume > 0f)
        {
            yield return WaitForEndOfFrame.Instance;
            Music.Volume = Math.Max(0f, Music.Volume - (speed * Time.DeltaTime * MaxMusicVolume));
        }
    }

    /// <summary>Plays the buttons out and the book closed, then leaves the comic the way the game type asks.</summary>
    public IEnumerator LoadNextLevel()
    {
        IsLoadNextLevelInProgress = true;
        StartCoroutine(FadeOutMusic(4f));
        yield return new WaitForSeconds(0.2f);

        PlayClip(ButtonGame, "ComixButtonOut");
        PlayClip(ButtonPrev, "ComixButtonOut");
        PlayClip(ButtonNext, "ComixButtonOut");
        PlayClip(ButtonRewind, "ComixButtonOut");
        Counter?.SetActive(false);
        Counter8?.SetActive(false);
        Buy?.SetActive(false);
        yield return new WaitForSeconds(0.1f);

        _backgroundAnim?.Play("ComixPag8toLoad");
        yield return new WaitForSeconds(0.3f);

        IsLoadNextLevelInProgress = false;
        Game? game = Game.Instance;
        if (game is null)
        {
            Log.Warning("ComixLevel :: LoadNextLevel : no game to hand over to", this);
            yield break;
        }

        switch (game.GameType)
        {
            case E_GameType.Tutorial:
                game.LoadMainMenu();
                break;
            case E_GameType.FirstTimeTutorial:
                game.StartNewGame(game.GameDifficulty);
                break;
            default:
                game.LoadNextLevel(NextLevel, 0);
                break;
        }
    }

    /// <summary>Switches <paramref name="target"/> on after <paramref name="delay"/> seconds (at the earliest the next frame).</summary>
    public IEnumerator ShowAfter(GameObject target, float delay)
    {
        ArgumentNullException.ThrowIfNull(target);
        yield return new WaitForSeconds(delay);
        target.SetActive(true);
    }

    // A page scene that lacks a button or a turn clip still runs; it is reported when it loads.
    void ICheckData.CheckData(DataCheck check)
    {
        Required(check, nameof(Background), Background);
        Required(check, nameof(ButtonGame), ButtonGame);
        Required(check, nameof(ButtonNext), ButtonNext);
        Required(check, nameof(ButtonPrev), ButtonPrev);
        Required(check, nameof(ButtonRewind), ButtonRewind);
        Required(check, nameof(Counter), Counter);
        CheckClips(check, nameof(AnimForward), Background, AnimForward);
        CheckClips(check, nameof(AnimBackward), Background, AnimBackward);
        CheckClips(check, nameof(CountForward), Counter, CountForward);
        CheckClips(check, nameof(CountBackward), Counter, CountBackward);
    }

    private static void Required(DataCheck check, string field, GameObject? target)
    {
        if (target is null)
        {
            check.Warning(field, "not set");
        }
    }

    private static void CheckClips(DataCheck check, string field, GameObject? target, string?[]? clips)
    {
        clips ??= [];
        if (clips.Length < PageLimit - 1)
        {
            check.Warning(field, clips.Length.ToString(CultureInfo.InvariantCulture) + " clips, " + (PageLimit - 1).ToString(CultureInfo.InvariantCulture) + " needed for " + PageLimit.ToString(CultureInfo.InvariantCulture) + " pages");
        }

        if (target?.GetComponent<Animation>()?.Clips is not { } table)
        {
            return;
        }

        foreach (string? clip in clips)
        {
            if (clip is null || table.GetClip(clip) is null)
            {
                check.Warning(field, "the animation of '" + target.Name + "' has no clip '" + clip + "'");
            }
        }
    }

    private static Material? OwnMaterial(GameObject? button) => button?.GetComponentInChildren<SkinnedMeshRenderer>(true)?.Material;

    private static Animation? AnimOf(GameObject? target) => target is null ? null : target.GetComponent<Animation>();

    private static void SetAlpha(Material? material, float alpha)
    {
        if (material is not null)
        {
            material.SetColor(Material.ColorProperty, new Color(1f, 1f, 1f, alpha));
        }
    }

    private static void PlayDefault(GameObject? target)
    {
        Animation? anim = AnimOf(target);
        if (anim is not null && !string.IsNullOrEmpty(anim.DefaultClip))
        {
            anim.Play();
        }
    }

    private void Turn(Animation? anim, string?[]? clips, int page)
    {
        if (anim is null)
        {
            return;
        }

        if (clips is null || page < 0 || page >= clips.Length || clips[page] is not { } clip)
        {
            Log.Warning("ComixLevel : no clip for page " + page.ToString(CultureInfo.InvariantCulture) + " on " + anim.Name, this);
            return;
        }

        anim.CrossFade(clip, TurnFade);
    }

    private static void PlayClip(GameObject? target, string clip) => AnimOf(target)?.Play(clip);

    // A count the clips cannot show is brought back within them.
    private void LimitPages()
    {
        int limited = Math.Clamp(MaxPages, 1, PageLimit);
        if (limited != MaxPages)
        {
            Log.Warning("ComixLevel : MaxPages " + MaxPages.ToString(CultureInfo.InvariantCulture) + " is outside 1 to "
                + PageLimit.ToString(CultureInfo.InvariantCulture) + "; " + limited.ToString(CultureInfo.InvariantCulture) + " pages are shown", this);
            MaxPages = limited;
        }

        CurrentPage = Math.Clamp(CurrentPage, 0, MaxPages - 1);
    }

    private bool TryTouchedButton(out int id)
    {
        id = -1;
        if (Engine.Input.TouchCount == 0)
        {
            return false;
        }

        Touch touch = Engine.Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Ended || Camera.Main is not { } camera)
        {
            return false;
        }

        Ray ray = camera.ScreenPointToRay(new Vector3(touch.Position.X, touch.Position.Y, 0f));
        if (!Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, Physics.AllLayers))
        {
            return false;
        }

        id = hit.GameObject.Layer;
        return true;
    }

    private void Press(GameObject? button)
    {
        PlayClick();
        Animation? anim = AnimOf(button);
        if (anim is null)
        {
            return;
        }

        if (anim.IsPlaying(ButtonPressClip))
        {
            anim.Stop(ButtonPressClip);
        }

        anim.Play(ButtonPressClip);
    }

    private void PlayClick()
    {
        if (Music is not null && ClickSound is { } click)
        {
            Music.PlayOneShot(click);
        }
    }
}
