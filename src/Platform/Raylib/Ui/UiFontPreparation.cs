using System.Diagnostics;
using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Raylib.Ui;

/// <summary>
/// Rasterises, behind a loading screen, the font sizes that the loaded scenes' texts are drawn at, the panels not
/// shown yet included (HUD, objective, pause, result), so a panel opened in play finds its fonts ready. A hidden
/// panel's rectangles are placed from their anchors first, so each text is measured at the size its canvas shows it.
/// The sizes found are held for as long as those scenes stay loaded. The loading screen's own texts come first.
/// </summary>
internal sealed class UiFontPreparation
{
    private readonly List<Text> _texts = new();
    private int _next;
    private bool _stale = true;
    // A scene built over frames shows its screens' own loading screen once they are built: a new one means a new pass.
    private int _loadingScreensSeen;
    private readonly GameHost _host;

    public UiFontPreparation(GameHost host)
    {
        _host = host;
        host.Scenes.sceneLoaded += (_, _) => _stale = true;
    }

    /// <summary>Whether texts are left to measure: a scene opened or a loading screen shown since the last pass counts.</summary>
    public bool pending => _stale || _next < _texts.Count || _loadingScreensSeen != _host.Scenes.loadingScreensShown;

    /// <summary>
    /// Rasterises the sizes of the texts for at most <paramref name="budgetMs"/>, one size a step (a step may run over
    /// it by one size), going on next time where it stopped.
    /// </summary>
    public void Run(UiFonts fonts, double budgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        bool OutOfTime() => Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs;
        if (_loadingScreensSeen != _host.Scenes.loadingScreensShown) _stale = true;
        if (_stale) Collect(fonts);
        // Fitting a text to its box measures it at the measuring size first: the largest atlases, one a frame.
        foreach (bool bold in new[] { false, true })
            if (!fonts.Ready(bold, UiFonts.MeasureSize))
            {
                if (!OutOfTime()) fonts.Hold(bold, UiFonts.MeasureSize);
                return;
            }
        while (_next < _texts.Count && !OutOfTime())
        {
            var text = _texts[_next];
            if (text.IsDestroyed || text.rectTransform.canvas is not { } canvas)
            {
                _next++;
                continue;
            }
            // A text set later (a timer, a reward) keeps its size; one fitted to its box is measured as it reads now.
            int size = Text.PixelSize(text.fontSize, canvas.scaleFactor);
            bool ready = fonts.Ready(text.bold, size);
            fonts.Hold(text.bold, size);
            if (!ready) continue;
            _next++;
            if (text.text.Length == 0) continue;
            var layout = text.GetLayout(fonts);
            foreach (var piece in layout.pieces) fonts.Hold(piece.bold, Text.PixelSize(layout.fontSize, canvas.scaleFactor));
        }
    }

    private void Collect(UiFonts fonts)
    {
        _stale = false;
        _loadingScreensSeen = _host.Scenes.loadingScreensShown;
        _texts.Clear();
        _next = 0;
        fonts.ReleaseHeld();
        foreach (var scene in _host.Scenes.loadedScenes.Append(_host.Scenes.persistentScene).Distinct())
            foreach (var root in scene.rootObjects)
                foreach (var canvas in root.GetComponentsInChildren<Canvas>(true))
                {
                    if (!canvas.isRoot) continue;
                    PlaceHidden(canvas, _host.Screen.width, _host.Screen.height);
                    _texts.AddRange(canvas.GetComponentsInChildren<Text>(true));
                }
        // What the player sees now first: the loading screen's own texts wait for their fonts like the rest.
        var onScreen = _texts.Where(OnLoadingScreen).ToList();
        _texts.RemoveAll(OnLoadingScreen);
        _texts.InsertRange(0, onScreen);
    }

    private static bool OnLoadingScreen(Text text)
    {
        for (var t = text.transform; t != null; t = t.parent)
            if (t.gameObject.activeInHierarchy && t.gameObject.GetComponent<LoadingScreen>() != null) return true;
        return false;
    }

    /// <summary>Gives the rectangles the layout pass skipped (hidden canvases and panels) their canvas and size.</summary>
    private static void PlaceHidden(Canvas canvas, int screenWidth, int screenHeight)
    {
        var root = canvas.rectTransform;
        if (!canvas.isActiveAndEnabled)
        {
            canvas.UpdateScale(screenWidth, screenHeight);
            root.canvas = canvas;
            root.localSize = new Vector2(canvas.pixelWidth, canvas.pixelHeight) / canvas.scaleFactor;
            root.worldOrigin = Vector2.Zero;
            root.worldScale = Vector2.One;
        }
        PlaceChildren(root, canvas);
    }

    private static void PlaceChildren(RectTransform parent, Canvas canvas)
    {
        var t = parent.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            if (go.GetComponent<RectTransform>() is not { } rt) continue;
            if (!go.activeInHierarchy || rt.canvas == null)
            {
                rt.canvas = canvas;
                rt.Resolve(parent.worldOrigin, parent.worldScale, parent.localSize);
            }
            PlaceChildren(rt, canvas);
        }
    }
}
