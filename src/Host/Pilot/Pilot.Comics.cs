using Engine;

namespace Talvane.Host;

// The comic pages: the pilot taps the next-page button where the screen shows it until the last
// page, then continue once it shows, as a reader's thumb would; it leaves the book alone while the
// comic closes.
internal sealed partial class Pilot
{
    // Seconds between taps: long enough to see each page turn.
    private const double PageInterval = 0.5;

    private const int ComicFinger = 7;

    private Vector2? _comicTouch;
    private ComixLevel? _comicRead;
    private double _nextPageTap;

    /// <summary>Reads the comic on the screen, if one is; false when there is none and play goes on as usual.</summary>
    private bool PassComics(double now, InputEventBuffer events)
    {
        if (_comicTouch is { } down)
        {
            // The finger lifts the frame after it came down: the viewer acts on the lift.
            events.Add(InputEvent.TouchEnded(ComicFinger, down));
            _comicTouch = null;
            return true;
        }

        if (EngineObject.FindObjectOfType<ComixLevel>() is not { Music: not null } comic || Camera.Main is not { } camera)
        {
            return false;
        }

        Stick(Vector3.Zero, events);
        if (!ReferenceEquals(comic, _comicRead))
        {
            // A new comic: its first page is read before the first turn.
            _comicRead = comic;
            _nextPageTap = After(now, PageInterval);
        }

        if (comic.IsLoadNextLevelInProgress)
        {
            Doing = "closing the comic";
            return true;
        }

        bool last = comic.CurrentPage + 1 >= comic.MaxPages;
        GameObject? target = last ? comic.ButtonGame : comic.ButtonNext;
        if (target is null || !target.ActiveInHierarchy)
        {
            Doing = last ? "waiting for continue" : "reading";
            return true;
        }

        Doing = last ? "continuing" : "turning pages";
        if (now < _nextPageTap)
        {
            return true;
        }

        _nextPageTap = After(now, PageInterval);
        Vector3 screen = camera.WorldToScreenPoint(target.Transform.Position);
        var at = new Vector2(screen.X, screen.Y);
        events.Add(InputEvent.TouchBegan(ComicFinger, at));
        _comicTouch = at;
        return true;
    }
}
