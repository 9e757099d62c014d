using System.Numerics;
using Game.core;
using Game.gameplay;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.Timeline;
using Platform.UI;
using Color = Platform.Engine.Color;

namespace Game.scenes.gameplay;

/// <summary>
/// The camera flights of the truck levels: an intro over the level's job, from high above the start along the way
/// to the finish, ending with the events that switch the level on and spawn the truck; and an end scenario that
/// circles the finish and completes the level. Both carry a Skip button (Escape and Enter skip too).
/// </summary>
public static class CityCutScenes
{
    /// <summary>Seconds before the end at which the closing events sit; a skip jumps to just before them.</summary>
    private const double EventLead = 0.1;

    /// <summary>A root object of its own: its closing event switches off its root.</summary>
    public static GameObject Intro(LevelEntry e, IReadOnlyList<Vector3> route, float seconds)
    {
        var root = new GameObject("Intro " + e.number);
        root.SetActive(false);
        seconds = Math.Clamp(seconds, 5f, 10f);
        var cam = CutSceneCamera(root);
        var asset = new TimelineAsset();
        var track = asset.Add(new TransformTrack { target = cam.transform });
        var start = route[0]; var finish = route[^1]; var middle = route[route.Count / 2];
        var keys = new[]
        {
            (0.0, start + new Vector3(-40, 70, -40), start),
            (seconds * 0.45, middle + new Vector3(-30, 85, -50), middle),
            (seconds * 0.85, finish + new Vector3(-30, 45, -35), finish),
            (seconds, finish + new Vector3(-18, 28, -22), finish),
        };
        foreach (var (t, from, at) in keys) track.Key(t, from, Look(from, at));
        Events(asset, root, seconds, "isAnimationEnd", "Nextsceneriocallingatstart");
        Caption(root, "CITY LEVEL " + e.number, e.objective);
        return root;
    }

    /// <summary>The end scenario: the camera circles the finish, then the level completes through the same events as the intro.</summary>
    public static GameObject EndScene(LevelEntry e, float seconds)
    {
        var root = new GameObject("End Scene " + e.number);
        root.SetActive(false);
        var cam = CutSceneCamera(root);
        var asset = new TimelineAsset();
        var track = asset.Add(new TransformTrack { target = cam.transform });
        var finish = new Vector3(e.finish.x, 0, e.finish.z);
        for (int i = 0; i <= 4; i++)
        {
            float a = MathF.PI * 0.25f + i * MathF.PI * 0.35f;
            var from = finish + new Vector3(MathF.Cos(a) * 40f, 22f + i * 4f, MathF.Sin(a) * 40f);
            track.Key(seconds * i / 4, from, Look(from, finish + new Vector3(0, 3, 0)));
        }
        Events(asset, root, seconds, "isAnimationEnd", "DeactivatethisEndofAnim");
        Caption(root, "DELIVERED", "The ship is loaded and the town is yours. Well driven!");
        return root;
    }

    private static Camera CutSceneCamera(GameObject root)
    {
        var cam = new GameObject("Cutscene Camera", root.transform).AddComponent<Camera>(c => { c.depth = 10; c.fieldOfView = 55f; c.farClipPlane = 420f; });
        var rain = new GameObject("Rain", cam.transform); rain.AddComponent<ParticleSystem>(p => { ParticlePresets.Rain(p, 40f); p.playOnAwake = false; });
        new GameObject("Snow", cam.transform).AddComponent<ParticleSystem>(p => { ParticlePresets.Snow(p, 40f); p.playOnAwake = false; });
        return cam;
    }

    private static void Events(TimelineAsset asset, GameObject root, float seconds, string first, string second)
    {
        asset.Add(new MarkerTrack { boundObject = root })
            .Add(seconds - EventLead, new Message { method = first })
            .Add(seconds - EventLead + 0.005, new Message { method = second });
        root.AddComponent<TimeLineAnimationEvents>();
        root.AddComponent<MessageReceiver>();
        root.AddComponent<PlayableDirector>(d => d.playableAsset = asset);
        root.AddComponent<CutSceneSkip>();
    }

    /// <summary>A title and the job at the bottom of the screen, and the Skip button at the bottom right.</summary>
    private static void Caption(GameObject root, string title, string body)
    {
        var canvasObject = new GameObject("Cutscene Canvas", root.transform);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>(c => c.sortingOrder = 20);
        var band = UiFactory.Image(canvasObject.transform, "Band", Sprite.Rect, Color.Hex("#1E2A38").WithAlpha(0.82f), new Vector2(1920, 200));
        band.rectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1920, 200), new Vector2(0.5f, 0));
        var heading = UiFactory.Text(band.transform, "Title", title, 48, Color.Hex("#F2A007"), TextAnchor.MiddleLeft, bold: true, rectSize: new Vector2(1300, 70));
        heading.rectTransform.Place(new Vector2(0, 1), new Vector2(48, -24), new Vector2(1300, 70), new Vector2(0, 1));
        var text = UiFactory.Text(band.transform, "Objective", body, 32, Color.white, TextAnchor.UpperLeft, rectSize: new Vector2(1300, 90));
        text.wrap = true;
        text.rectTransform.Place(new Vector2(0, 1), new Vector2(48, -96), new Vector2(1300, 90), new Vector2(0, 1));
        var skip = UiFactory.Button(band.transform, "Skip", "SKIP", ButtonStyle.Primary, new Vector2(280, 104), Sprite.ArrowRight);
        skip.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-48, 0), new Vector2(280, 104), new Vector2(1, 0.5f));
        skip.onClick.AddListener(root.GetComponent<CutSceneSkip>()!.Skip);
        // Letterbox bars draw the eye to the flight.
        var top = UiFactory.Image(canvasObject.transform, "Letterbox", Sprite.Rect, Color.Hex("#0B0F14").WithAlpha(0.9f), new Vector2(1920, 70));
        top.rectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1920, 70), new Vector2(0.5f, 1));
    }

    private static Quaternion Look(Vector3 from, Vector3 to) => Transform.LookRotation(to - from, Vector3.UnitY);
}

/// <summary>
/// Jumps a cut scene to just before its closing events, once: from the Skip button, Escape or Enter. While the
/// scene plays, the driving screen is out of the way.
/// </summary>
public sealed class CutSceneSkip : Component
{
    protected override void OnEnable()
    {
        if (HVN_GameController.instance is { } gc)
        {
            gc.Game_Elements.hud?.SetActive(false);
            gc.uiMiniMap?.SetActive(false);
        }
    }

    /// <summary>Just ahead of the closing events, so the next frame plays them.</summary>
    private const double Lead = 0.105;

    public bool skipped { get; private set; }

    public void Skip()
    {
        var director = GetComponent<PlayableDirector>();
        if (director == null || skipped || director.time >= director.duration - Lead) return;
        skipped = true;
        director.SetTime(director.duration - Lead);
    }

    protected override void Update()
    {
        var input = InputState.Of(Host);
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter)) Skip();
    }
}
