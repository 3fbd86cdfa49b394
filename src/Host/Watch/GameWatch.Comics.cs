using System.Collections.Generic;
using Engine;

namespace Talvane.Host;

// The comic pages on the timeline: each comic scene reached, each page it shows, the press of
// continue, and the end of a run of comics when a scene without one follows ("empty" and the
// next comic load in one frame, so the run goes on through them).
internal sealed partial class GameWatch
{
    private readonly List<string> _comicScenes = new(4);
    private ComixLevel? _comic;
    private string _comicScene = string.Empty;
    private int _comicPage = -1;
    private int _comicPages;
    private bool _comicLeaving;

    private void WatchComics()
    {
        // A level never shows a comic; not looking there keeps the level's frames as they were.
        ComixLevel? comic = Mission.Instance is null ? EngineObject.FindObjectOfType<ComixLevel>() : null;
        if (comic is null)
        {
            if (_comic is not null)
            {
                Add("comicsEnd", "comics end (" + string.Join(", ", _comicScenes) + ", " + Text(_comicPages) + " pages shown) on to " + _runtime.Scenes.ActiveSceneName,
                    ("scenes", string.Join(",", _comicScenes)), ("pages", _comicPages), ("next", _runtime.Scenes.ActiveSceneName));
                _comicScenes.Clear();
                _comicPages = 0;
                _comic = null;
            }

            return;
        }

        if (comic.Music is null)
        {
            // Its page scene is in, but it has not started.
            return;
        }

        if (!ReferenceEquals(comic, _comic))
        {
            _comic = comic;
            _comicScene = _runtime.Scenes.ActiveSceneName;
            _comicScenes.Add(_comicScene);
            _comicPage = -1;
            _comicLeaving = false;
            Add("comic", "comic " + _comicScene + " (" + Text(comic.MaxPages) + " pages)", ("scene", _comicScene), ("pages", comic.MaxPages));
        }

        if (comic.CurrentPage != _comicPage)
        {
            _comicPage = comic.CurrentPage;
            _comicPages++;
            Add("comicPage", "comic " + _comicScene + " page " + Text(_comicPage + 1) + " of " + Text(comic.MaxPages),
                ("scene", _comicScene), ("page", _comicPage + 1), ("pages", comic.MaxPages));
        }

        if (comic.IsLoadNextLevelInProgress && !_comicLeaving)
        {
            _comicLeaving = true;
            Add("comicContinue", "comic " + _comicScene + " continue at page " + Text(_comicPage + 1), ("scene", _comicScene), ("page", _comicPage + 1));
        }
    }
}
