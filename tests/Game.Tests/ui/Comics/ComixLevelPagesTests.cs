/*
 * Checks the comic viewer's pages: turning them by key, stick and tap, the look of the buttons,
 * click sounds, buy links and scenes with missing content. Tests open Comics01 through the stage,
 * act on it and read the viewer's state, its animations and the recorded sounds. Values the viewer
 * reads when it starts have to be changed between OpenUnstarted and AwaitViewer. Act and Buttons
 * turn the short names used in the test rows into input and game objects.
 */
using System;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.Ui.Comics;

public sealed class ComixLevelPagesTests : IDisposable
{
    private readonly ComicsStage _stage = new();

    public void Dispose() => _stage.Dispose();

    // From the first, a middle and the last of eight pages: each key or tap gives the page, the
    // clips the book and the counter play, the alphas of previous, first-page and next, whether a
    // click sounded and which button played its press.
    [Theory]
    [InlineData(0, "left", 0, "ComixIdle", "CounterIdle", 0.2f, 0.2f, 1f, "")]
    [InlineData(0, "tap prev", 0, "ComixIdle", "CounterIdle", 0.2f, 0.2f, 1f, "")]
    [InlineData(0, "tap rew", 0, "ComixIdle", "CounterIdle", 0.2f, 0.2f, 1f, "")]
    [InlineData(0, "tap book", 0, "ComixIdle", "CounterIdle", 0.2f, 0.2f, 1f, "")]
    [InlineData(0, "right", 1, "ComixPag1to2", "CountPag1to2", 1f, 1f, 1f, "next")]
    [InlineData(0, "ok", 1, "ComixPag1to2", "CountPag1to2", 1f, 1f, 1f, "next")]
    [InlineData(0, "tap next", 1, "ComixPag1to2", "CountPag1to2", 1f, 1f, 1f, "next")]
    [InlineData(3, "left", 2, "ComixPag4to3", "CountPag4to3", 1f, 1f, 1f, "prev")]
    [InlineData(3, "tap prev", 2, "ComixPag4to3", "CountPag4to3", 1f, 1f, 1f, "prev")]
    [InlineData(3, "tap rew", 0, "ComixRewind", "CounterIdle", 0.2f, 0.2f, 1f, "rew")]
    [InlineData(3, "right", 4, "ComixPag4to5", "CountPag4to5", 1f, 1f, 1f, "next")]
    [InlineData(3, "tap next", 4, "ComixPag4to5", "CountPag4to5", 1f, 1f, 1f, "next")]
    [InlineData(1, "left", 0, "ComixPag2to1", "CountPag2to1", 0.2f, 0.2f, 1f, "prev")]
    [InlineData(6, "right", 7, "ComixPag7to8", "CountPag7to8", 1f, 1f, 0.2f, "next")]
    [InlineData(7, "right", 7, "ComixPag7to8", "CountPag7to8", 1f, 1f, 0.2f, "")]
    [InlineData(7, "tap next", 7, "ComixPag7to8", "CountPag7to8", 1f, 1f, 0.2f, "")]
    [InlineData(7, "left", 6, "ComixPag8to7", "CountPag8to7", 1f, 1f, 1f, "prev")]
    [InlineData(7, "tap rew", 0, "ComixRewind", "CounterIdle", 0.2f, 0.2f, 1f, "rew")]
    [InlineData(7, "ok", 7, "ComixPag7to8", "CountPag7to8", 1f, 1f, 0.2f, "done")]
    [InlineData(7, "tap done", 7, "ComixPag7to8", "CountPag7to8", 1f, 1f, 0.2f, "done")]
    public void Keys_and_taps_turn_the_pages(int from, string action, int page, string book, string counter, float prev, float rew, float next, string pressed)
    {
        ComixLevel viewer = _stage.Open("Comics01");
        // Each push of the stick turns one page, so the start page is reached by real input and
        // leaves the clips and alphas a player would get.
        for (int i = 0; i < from; i++)
        {
            _stage.Stick(1f);
        }

        Assert.Equal(from, viewer.CurrentPage);
        // Lets the button press from the way here run out; otherwise next would still seem pressed
        // in rows where the action does nothing. The last page clip still counts as playing, which
        // is why "right" on page 7 expects ComixPag7to8.
        _stage.Host.StepSeconds(1f);
        // Taken after the way to the start page, whose turns click as well, so only the action's
        // own click is compared.
        int clicks = _stage.Clicks;

        Act(viewer, action);

        // CurrentPage counts from 0 but the clip names count from 1: "left" from index 3 gives
        // index 2 and plays ComixPag4to3.
        Assert.Equal(page, viewer.CurrentPage);
        Assert.True(viewer.Background!.GetComponent<Animation>()!.IsPlaying(book), book);
        Assert.True(viewer.Counter!.GetComponent<Animation>()!.IsPlaying(counter), counter);
        // An alpha of 0.2 marks a button with nothing to do and 1 a usable one: previous and
        // first-page are dim on the first page, next is dim on the last.
        Assert.Equal(prev, viewer.MatPrev!.Color.A, 3);
        Assert.Equal(rew, viewer.MatRew!.Color.A, 3);
        Assert.Equal(next, viewer.MatNext!.Color.A, 3);
        Assert.Equal(pressed.Length > 0 ? clicks + 1 : clicks, _stage.Clicks);
        // All four buttons are looked at, so a press shown on the wrong one fails too. An empty
        // name expects none.
        foreach ((string name, GameObject button) in Buttons(viewer))
        {
            Assert.Equal(name == pressed, button.GetComponent<Animation>()!.IsPlaying("ComixButtonPress"));
        }

        Assert.Equal(pressed == "done", viewer.IsLoadNextLevelInProgress);
        Assert.Empty(_stage.Host.Errors);
    }

    [Fact]
    public void The_button_materials_are_the_viewers_own_copies()
    {
        ComixLevel viewer = _stage.Open("Comics01");

        Renderer prev = viewer.ButtonPrev!.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Renderer next = viewer.ButtonNext!.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // The viewer must hold the very material that is drawn, or changing its alpha would not
        // show. Previous and next need separate ones, since on the first page one is dim and the
        // other is not.
        Assert.Same(viewer.MatPrev, prev.SharedMaterial);
        Assert.NotSame(prev.SharedMaterial, next.SharedMaterial);
        Assert.Equal(0.2f, viewer.MatPrev!.Color.A, 3);
        Assert.Equal(1f, viewer.MatNext!.Color.A, 3);
    }

    [Theory]
    [InlineData(12, 8)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void A_page_count_outside_the_clips_is_limited_to_them(int asked, int pages)
    {
        ComixLevel viewer = _stage.OpenUnstarted("Comics01");
        // Has to be set before the viewer starts, which is when the count is limited and the
        // warning logged.
        viewer.MaxPages = asked;
        _stage.AwaitViewer();

        // More rounds than any count needs. Eight pages take seven turns, finished in the fourth
        // round, and the rest push against the end, where OK starts the leave.
        for (int i = 0; i < 14; i++)
        {
            _stage.Key(KeyCode.Return);
            _stage.Stick(1f);
        }

        Assert.Equal(pages, viewer.MaxPages);
        Assert.Equal(pages - 1, viewer.CurrentPage);
        Assert.Empty(_stage.Host.Errors);
        // The warning has to name the number asked for, not the limited one, and come only once.
        Assert.Single(_stage.Host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("MaxPages " + asked, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Without_a_click_sound_a_press_still_turns_the_page(int emptySlots)
    {
        ComixLevel viewer = _stage.OpenUnstarted("Comics01");
        // Covers both ways to have no sound: 0 gives an empty list, 1 a list whose single slot is
        // null.
        viewer.NextPage = new AudioClip?[emptySlots];
        _stage.AwaitViewer();

        _stage.Stick(1f);
        _stage.Tap(viewer.ButtonNext!);

        Assert.Equal(2, viewer.CurrentPage);
        Assert.Equal(0, _stage.Clicks);
        Assert.Null(viewer.ClickSound);
        Assert.Empty(_stage.Host.Errors);
    }

    [Fact]
    public void The_click_sounds_are_drawn_from_the_list()
    {
        ComixLevel viewer = _stage.Open("Comics01");
        // Seven turns are all that eight pages allow, so there are seven draws. Both sounds must
        // come up among them, which makes the check depend on the sequence of random numbers.
        for (int i = 0; i < 7; i++)
        {
            _stage.Stick(1f);
        }

        string[] played = _stage.Runtime.Audio.Plays.Where(p => p.Clip.StartsWith("ComixClick", StringComparison.Ordinal)).Select(p => p.Clip).Distinct().Order().ToArray();
        Assert.Equal(["ComixClick", "ComixClick2"], played);
        // The clicks must come from the same audio source object as the music.
        Assert.All(_stage.Runtime.Audio.Plays.Where(p => p.Clip.StartsWith("ComixClick", StringComparison.Ordinal)), p => Assert.Equal(viewer.Music!.Name, p.Source));
    }

    [Fact]
    public void Buy_opens_the_link_of_the_page_where_there_is_one()
    {
        ComixLevel viewer = _stage.Open("Comics01");
        // The scene's own buy button is replaced by a plain collider on the buy layer, so that a
        // tap can hit it.
        var buy = new GameObject("Buy") { Layer = ComixLevel.BuyID };
        buy.Transform.Position = new Vector3(0f, 0f, -2f);
        buy.AddComponent<BoxCollider>();
        viewer.Buy = buy;
        // Links go by page index: the first page has one, the second an empty text, and the third
        // lies past the end of the list. Only the first tap may open anything.
        viewer.BuyLink = ["https://example.invalid/one", string.Empty];
        _stage.Host.Step();

        _stage.Tap(buy);
        _stage.Stick(1f);
        _stage.Tap(buy);
        _stage.Stick(1f);
        _stage.Tap(buy);

        Assert.Equal(["https://example.invalid/one"], _stage.Runtime.Platform.OpenedUrls);
        Assert.Equal(2, viewer.CurrentPage);
        // Three taps and two page turns: buy clicks even where it has no link to open.
        Assert.Equal(5, _stage.Clicks);
    }

    [Fact]
    public void Buy_without_links_opens_nothing_and_only_clicks()
    {
        ComixLevel viewer = _stage.Open("Comics01");
        var buy = new GameObject("Buy") { Layer = ComixLevel.BuyID };
        buy.Transform.Position = new Vector3(0f, 0f, -2f);
        buy.AddComponent<BoxCollider>();
        viewer.Buy = buy;
        // A null list, unlike the short one above, must also be taken as no links at all.
        viewer.BuyLink = null!;
        _stage.Host.Step();

        _stage.Tap(buy);

        Assert.Empty(_stage.Runtime.Platform.OpenedUrls);
        Assert.Equal(1, _stage.Clicks);
        Assert.Empty(_stage.Host.Errors);
    }

    [Fact]
    public void A_page_scene_without_its_buttons_or_clips_is_reported_when_it_loads_and_still_runs()
    {
        // Drops the start-up messages, so that the warnings counted below belong to this scene
        // alone.
        _stage.Host.ClearLogs();
        // The book gets a button's clips in place of the page clips, the counter list stops at
        // three, and no button is set. The AudioSource is kept because the stage takes a viewer as
        // started only once its Music is set.
        _stage.Host.LoadSceneJson("""
            { "objects": [
              { "id": "book", "name": "Book", "components": [
                  { "type": "Animation", "fields": { "Clips": { "resource": "Comics/ComixButton" }, "PlayAutomatically": false } } ] },
              { "id": "viewer", "name": "ComixLevel", "components": [
                  { "type": "AudioSource" },
                  { "type": "ComixLevel", "fields": { "Background": { "ref": "book" }, "CountForward": ["CountPag1to2", "CountPag2to3", "CountPag3to4"] } } ] }
            ] }
            """);
        string[] warnings = _stage.Host.Logs.Where(l => l.Type == LogType.Warning).Select(l => l.Message).ToArray();

        Assert.All(["ButtonGame", "ButtonNext", "ButtonPrev", "ButtonRewind", "Counter"], f => Assert.Single(warnings, w => w.Contains("'" + f + "'", StringComparison.Ordinal) && w.Contains("not set", StringComparison.Ordinal)));
        // Eight pages need 7 clips forward and 7 back, 14 in all, and the book has none of them.
        Assert.Equal(14, warnings.Count(w => w.Contains("the animation of 'Book' has no clip 'ComixPag", StringComparison.Ordinal)));
        Assert.Single(warnings, w => w.Contains("3 clips, 7 needed", StringComparison.Ordinal));

        ComixLevel viewer = _stage.AwaitViewer();
        _stage.Stick(1f);
        _stage.Key(KeyCode.Escape);
        // The page still turns without its clip, and the cancel that follows must get by without a
        // continue button.
        Assert.Equal(1, viewer.CurrentPage);
        Assert.Empty(_stage.Host.Errors);
    }

    /// <summary>
    /// These names are shared by the "pressed" column of the page test and by the actions that
    /// begin with "tap ".
    /// </summary>
    private static (string Name, GameObject Button)[] Buttons(ComixLevel viewer) =>
        [("prev", viewer.ButtonPrev!), ("next", viewer.ButtonNext!), ("rew", viewer.ButtonRewind!), ("done", viewer.ButtonGame!)];

    private void Act(ComixLevel viewer, string action)
    {
        switch (action)
        {
            case "left":
                _stage.Stick(-1f);
                break;
            case "right":
                _stage.Stick(1f);
                break;
            case "ok":
                _stage.Key(KeyCode.Return);
                break;
            case "tap book":
                _stage.Tap(viewer.Background!);
                break;
            default:
                // Takes what follows "tap ", so "tap next" looks up "next". Single throws on a
                // name that is not in the list, so a misspelt row fails instead of doing nothing.
                string name = action["tap ".Length..];
                _stage.Tap(Buttons(viewer).Single(b => b.Name == name).Button);
                break;
        }
    }
}
