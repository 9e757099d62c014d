/*
 * Walks through the game's screens at several window sizes and checks that banners, controls and
 * texts do not get in each other's way. The long test opens each screen and hands it to
 * AdvertProbe.Check, which puts the banners up, collects what can be reached on the top layer and
 * notes each problem in a list. The lists are asserted only at the end, so one run reports the
 * problems of all screens together. The second test looks at the layout itself: how far a screen
 * moves down for the top banner and when the banner is dimmed.
 */
using System.Numerics;
using Game.core;
using Game.gameplay;
using Game.menus;
using Game.services;
using Platform.Engine;
using Platform.UI;

namespace Game.Tests.menus;

/// <summary>
/// Every screen and panel, opened headless with both banners up, at 16:9, 16:10 and 4:3: no control a player can
/// reach and no title may lie under an advert.
/// </summary>
public class AdvertSlotTests
{
    public static TheoryData<int, int> Windows => new() { { 1920, 1080 }, { 1280, 800 }, { 1024, 768 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_control_or_title_of_any_screen_lies_under_an_advert(int width, int height)
    {
        using var f = new MenusFixture(s => { s.OffroadModeLevels = 5; s.Coins = 5000; });
        f.Host.Screen.SetSize(width, height);
        // One probe serves the whole walk, because its lists and counters add up over the screens.
        var probe = new AdvertProbe(f);

        f.Open<HVN_MainMenu>("MainMenu", 2);
        var menu = f.Controller<HVN_MainMenu>();
        probe.Check("main menu");
        probe.Check("main menu settings", () => probe.Click("SETTINGS"));
        probe.Check("settings panel general", () => probe.Click("More Settings"));
        // The tabs belong to one panel, so each is pressed in turn without closing anything in
        // between.
        foreach (var tab in new[] { "CONTROLS", "KEYS", "GRAPHICS", "CREDITS" })
            probe.Check("settings panel " + tab, () => probe.Click(tab));
        // Two steps back: the first leaves the settings panel, the second the smaller settings
        // window it was opened from.
        probe.Close();
        probe.Close();
        // From here each window is closed again after its check, so that the next one opens from
        // the bare main menu.
        probe.CheckOpened("achievements", () => probe.Click("ACHIEVEMENTS"));
        probe.CheckOpened("daily rewards", () => probe.Click("DAILY REWARDS"));
        probe.CheckOpened("exit dialogue", () => menu.ExitDialogue!.SetActive(true));
        probe.CheckOpened("reset dialogue", () => menu.AskResetSaveData());
        probe.CheckOpened("free coins", () => f.Host.Scenes.Search(g => g.name == "Free Coins Panel", true)!.SetActive(true));
        // Left open on purpose, since the locked-mode window is opened from a button on this
        // screen.
        probe.Check("mode screen", () => probe.Click("Play"));
        probe.CheckOpened("locked mode", () => MenusFixture.Press(menu.snowModeBtn));

        f.Open<HVN_LevelSelection>("LevelSelection", 2);
        probe.Check("level selection");
        f.Open<HVN_PlayerSelection>("PlayerSelection", 2);
        probe.Check("showroom trucks");
        probe.Check("showroom trailers", () => MenusFixture.Press(f.Controller<HVN_PlayerSelection>().Selection_UI.PlayLevelsBtn));

        GameManager.Instance.currentGameMode = GameMode.offroad;
        GameManager.Instance.CurrentLevel = 1;
        f.Host.Scenes.LoadScene("GamePlay");
        f.RunUntilScene("GamePlay");
        var gc = f.Controller<HVN_GameController>();
        Assert.True(f.Host.RunUntil(() => gc.Game_Elements.startObjectiveScreen?.activeSelf == true, 20), "the objective did not show");
        f.Host.RunFor(1);
        probe.Check("objective");
        // The order matters: pressing OK leaves the objective for driving, Pause is on the driving
        // screen and Help is in the pause panel.
        probe.Check("driving", () => MenusFixture.Press(gc.Game_Elements.objScreenOk));
        probe.Check("pause", () => probe.Click("Pause"));
        probe.Check("help", () => probe.Click("Help"));
        foreach (var panel in new[] { gc.Game_Elements.LevelCompletePanel, gc.Game_Elements.LevelFailed, gc.Game_Elements.rewardedPanel })
        {
            // Help and pause are still open from the checks before, and would lie over the result
            // panels if they were not put away.
            gc.Game_Elements.HelpScreen!.SetActive(false);
            gc.Game_Elements.PauseMenu!.SetActive(false);
            // The panel is switched on directly, without playing to a result, and off again
            // afterwards so that the next one is checked alone.
            probe.Check(panel!.name, () => panel.SetActive(true));
            panel.SetActive(false);
        }

        // The farming level's screens come from the same builders, with the field's progress bar added.
        GameManager.Instance.currentGameMode = GameMode.farming;
        f.Host.Scenes.LoadScene("FarmingMode");
        f.RunUntilScene("FarmingMode");
        Assert.True(f.Host.RunUntil(() => Game.farming.FarmingGameController.instance?.objectivePanel?.activeSelf == true, 30), "the farming objective did not show");
        f.Host.RunFor(1);
        probe.Check("farming objective");
        probe.Check("farming", () => Game.farming.FarmingGameController.instance!.ObjectiveOkClick());

        // These two minimums guard against a walk that passes because it saw too little: a missing
        // corner box or skipped screens would leave the lists below empty.
        Assert.True(probe.withCornerBox >= 8, $"the corner box was up on only {probe.withCornerBox} screens");
        Assert.True(probe.checkedScreens >= 20, $"only {probe.checkedScreens} screens were checked");
        Assert.True(probe.overlaps.Count == 0, string.Join("\n", probe.overlaps));
        Assert.True(probe.unreachable.Count == 0, string.Join("; ", probe.unreachable));
        Assert.True(probe.crowded.Count == 0, "controls covering each other: " + string.Join("\n", probe.crowded.Distinct()));
        // Entries carry no screen label, so a text seen on several screens would be listed several
        // times without Distinct.
        Assert.True(probe.badTexts.Count == 0, "texts that read badly: " + string.Join("; ", probe.badTexts.Distinct()));
        Assert.True(probe.sharedNames.Count == 0, "controls sharing a name: " + string.Join("; ", probe.sharedNames.Distinct()));
    }

    [Fact]
    public void A_screen_moves_below_the_top_banner_while_it_shows_and_a_modal_dims_it()
    {
        using var f = new MenusFixture();
        f.Host.Screen.SetSize(1920, 1080);
        f.Open<HVN_MainMenu>("MainMenu", 2);
        var title = f.Host.Scenes.Search(g => g.name == "Title" && g.transform.parent?.gameObject.name == "Menu Screen", false)!.GetComponent<RectTransform>()!;
        // The height without a banner is measured first, as the reference for the shift.
        HVN_AdsManager.HideBanner();
        f.Host.RunFor(0.5);
        float topWithout = title.worldRect.yMax;
        HVN_AdsManager.ShowBanner();
        f.Host.RunFor(0.5);
        var reserved = ScreenReservations.Of(f.Host);
        Assert.True(reserved.topInset > 128);
        // The title's top edge must drop by the reserved height, to within one unit.
        Assert.Equal(topWithout - reserved.topInset, title.worldRect.yMax, 1f);

        // The parent's name is part of the search because the name "Shade" alone does not say
        // which object is meant. The shade belongs to the banner and must be active only while a
        // modal window is open.
        var shade = f.Host.Scenes.Search(g => g.name == "Shade" && g.transform.parent?.gameObject.name == "TopBanner", true)!;
        Assert.False(shade.activeInHierarchy);
        f.Controller<HVN_MainMenu>().ExitDialogue!.SetActive(true);
        f.Host.RunFrames(2);
        Assert.True(shade.activeInHierarchy);
        f.Controller<HVN_MainMenu>().ExitDialogue!.SetActive(false);
        f.Host.RunFrames(2);
        Assert.False(shade.activeInHierarchy);
    }
}

/// <summary>Puts both banners up and intersects what a player can reach with them.</summary>
internal sealed class AdvertProbe(MenusFixture f)
{
    /// <summary>
    /// The lists collect findings instead of failing at once; the calling test decides what to do
    /// with them.
    /// </summary>
    public readonly List<string> overlaps = new();
    public readonly List<string> sharedNames = new();
    public readonly List<string> badTexts = new();
    public readonly List<string> crowded = new();
    public readonly List<string> unreachable = new();
    // A double space, or a name from the code (camelCase, an underscore) shown to the player.
    private static readonly System.Text.RegularExpressions.Regex Unreadable = new(@"  |[a-z][A-Z]|\w_\w");
    /// <summary>
    /// The first counts completed checks, the second those in which both banners were showing.
    /// </summary>
    public int checkedScreens, withCornerBox;
    private HeadlessHost Host => f.Host;

    public void Click(string name)
    {
        // Asking for a Selectable passes over a plain caption that has the same name as its
        // control.
        var target = Host.Scenes.Search(g => g.name == name && g.activeInHierarchy && g.GetComponent<Selectable>() != null, false);
        Assert.True(target != null, $"no control named {name}");
        var s = target!.GetComponent<Selectable>()!;
        // A toggle is set on, not pressed, so a tab that is already chosen stays chosen.
        if (s is Toggle t) t.isOn = true;
        else MenusFixture.Press(target);
        Host.RunFrames(2);
    }

    /// <summary>Opens something, checks it, then closes it again as Escape does.</summary>
    public void CheckOpened(string label, Action open)
    {
        Check(label, open);
        Close();
    }

    public void Close()
    {
        // Goes through the UI's own Back step, so closing is tested along the way; the half second
        // lets the window go.
        UiSystem.For(Host).Back();
        Host.RunFor(0.5);
    }

    /// <summary>
    /// Opens the screen if asked, waits for any advert to end, puts both banners up and compares
    /// rectangles. Findings go into the lists, while a set-up that would make the check pointless
    /// fails at once.
    /// </summary>
    public void Check(string label, Action? open = null)
    {
        open?.Invoke();
        var presenter = ServiceSdks.Of(Host).Presenter;
        // Opening a screen may bring up an advert of its own, which has to be gone before the
        // screen below is judged.
        Assert.True(Host.RunUntil(() => presenter.Current == null, 30), "an advert stayed up");
        HVN_AdsManager.ShowBanner();
        HVN_AdsManager.ShowAdaptiveBanner();
        Host.RunFor(0.6);
        var adverts = AdvertRects();
        // The top banner is required on every screen. The corner box is not, which is why it is
        // only counted, further down.
        Assert.Contains(adverts, a => a.Item1 == "TopBanner");
        var reachable = Reachable();
        // An empty list would pass each comparison below, so it counts as a failure.
        Assert.True(reachable.Count > 0, label + ": nothing to check");
        // A script reaches a control by its name, so two that can be clicked on one screen must not share one.
        var controls = reachable.Where(r => r.Item3).Select(r => r.Item1[(r.Item1.LastIndexOf('/') + 1)..]).ToList();
        // Spaces and case are ignored, so "Free Coins" and "freecoins" count as one name. Titles
        // have been left out before, since they cannot be clicked.
        sharedNames.AddRange(controls.GroupBy(n => n.Replace(" ", "").ToLowerInvariant()).Where(g => g.Count() > 1).Select(g => label + ": " + g.First()));
        // Nor may two controls of one screen cover each other.
        var clickable = reachable.Where(r => r.Item3).ToList();
        for (int i = 0; i < clickable.Count; i++)
            for (int j = i + 1; j < clickable.Count; j++)
            {
                var (a, ra, _) = clickable[i];
                var (b, rb, _) = clickable[j];
                // A control inside another is meant to overlap it. The added slash keeps
                // "Panel/Row2" from being taken for a child of "Panel/Row".
                if (a.StartsWith(b + "/", StringComparison.Ordinal) || b.StartsWith(a + "/", StringComparison.Ordinal)) continue;
                // Both sides of the overlap must exceed 2 units, so neighbours that only touch, or
                // meet in a thin strip, are let through.
                if (ra.Intersect(rb) is { width: > 2f, height: > 2f }) crowded.Add($"{Host.Screen.width}x{Host.Screen.height} {label}: '{a}' and '{b}'");
            }
        // Titles are included here, unlike in the comparison above, and the tolerance is smaller:
        // half a unit each way.
        foreach (var (name, rect, _) in reachable)
            foreach (var (ad, adRect) in adverts)
                if (rect.Intersect(adRect) is { width: > 0.5f, height: > 0.5f })
                    overlaps.Add($"{Host.Screen.width}x{Host.Screen.height} {label}: '{name}' lies under the {ad}");
        // Done last, because it moves the focus and runs further frames, while the rectangles
        // above belong to the moment they were read.
        GamepadReaches(label);
        checkedScreens++;
        if (adverts.Count == 2) withCornerBox++;
    }

    /// <summary>The gamepad's d-pad puts the focus on a control of the topmost layer, so the screen can be used without a mouse.</summary>
    private void GamepadReaches(string label)
    {
        // While driving the pad drives the truck; Start opens the pause panel, which is checked on its own.
        if (UiSystem.For(Host).navigateOnlyInWindows && TopLayer(UiSystem.For(Host)) == null) return;
        var source = Platform.Input.InputState.Of(Host).source;
        // The game may wrap its input in the key remapper, so the scripted source is taken from
        // inside it. Any other kind of source makes the cast throw.
        var input = (Platform.Input.ScriptedInput)(source is Game.settings.KeyRemapSource remap ? remap.inner : source);
        var ui = UiSystem.For(Host);
        // Clears the focus first; a control left selected earlier would otherwise pass for one the
        // d-pad had found.
        ui.SetSelected(null);
        input.ConnectGamepad(0);
        // Down for one frame and up for the next makes a single press, and leaves the button free
        // for the next check.
        input.SetButton(0, Platform.Input.GamepadButton.DpadDown, true);
        Host.RunFrames(1);
        input.SetButton(0, Platform.Input.GamepadButton.DpadDown, false);
        Host.RunFrames(1);
        var layer = TopLayer(ui);
        // With a window open the focus must lie inside it; without one, any selected control will
        // do. The && binds before the ||, so the layer is looked at only when something is
        // selected.
        if (ui.selected == null || layer != null && !IsUnder(ui.selected.transform, layer.transform))
            unreachable.Add($"{label}: the d-pad found no control");
        ui.SetSelected(null);
    }

    private static GameObject? TopLayer(UiSystem ui)
    {
        // Each match replaces the one before, so the last enabled modal window in drawing-list
        // order wins. Its parent is returned, which takes in what surrounds the window as well;
        // null means that no window is open.
        GameObject? layer = null;
        foreach (var c in ui.canvases.Where(c => c.gameObject.name != "AdOverlay"))
            foreach (var g in c.graphics)
                if (g.GetComponent<ModalWindow>() is { isActiveAndEnabled: true } m) layer = m.transform.parent!.gameObject;
        return layer;
    }

    private List<(string, UiRect)> AdvertRects()
    {
        var list = new List<(string, UiRect)>();
        // A banner that is hidden or absent is left out, so the length of the list tells how many
        // are showing.
        foreach (var name in new[] { "TopBanner", "RectBanner" })
            if (Host.Scenes.Search(g => g.name == name && g.activeInHierarchy, false)?.GetComponent<RectTransform>() is { } rt) list.Add((name, rt.worldRect));
        return list;
    }

    /// <summary>The controls and titles of the topmost layer: the newest modal window's shade, or the whole screen.</summary>
    private List<(string, UiRect, bool)> Reachable()
    {
        // The banners' own canvas is left out; its graphics would otherwise be reported as lying
        // under themselves.
        var ui = UiSystem.For(Host);
        var canvases = ui.canvases.Where(c => c.gameObject.name != "AdOverlay").ToList();
        var layer = TopLayer(ui);
        var found = new List<(string, UiRect, bool)>();
        foreach (var c in canvases)
            foreach (var g in c.graphics)
            {
                var rt = g.rectTransform;
                bool control = g.GetComponent<Selectable>() is { } s && s.IsInteractable();
                // A text counts as a title from font size 48 up, unless it is blank.
                bool title = g is Text { fontSize: >= 48 } text && text.text.Trim().Length > 0;
                // Comes before the filters below, so small texts and those scrolled out of view
                // are read too.
                if (g is Text shown && (layer == null || IsUnder(g.transform, layer.transform)) && Unreadable.IsMatch(Plain(shown.text)))
                    badTexts.Add($"'{shown.text}' ({Path(g.transform)})");
                if (!control && !title) continue;
                if (layer != null && !IsUnder(g.transform, layer.transform)) continue;
                // Only the visible part counts. An entry scrolled out of its list has an empty
                // rectangle left and is dropped on the next line.
                var r = rt.worldRect.Intersect(rt.clipRect);
                if (r.width <= 0 || r.height <= 0) continue;
                found.Add((Path(g.transform), r, control));
            }
        return found;
    }

    // Markup and the one proper name written in mixed case are not the code's names.
    private static string Plain(string text) => System.Text.RegularExpressions.Regex.Replace(text, "<[^>]+>", "").Replace("DejaVu", "Dejavu");

    /// <summary>
    /// An object counts as lying under itself, so the layer's root is part of the layer.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Joins the names from the root down, as in "Canvas/Panel/Play". The check for nested controls
    /// relies on this form.
    /// </summary>
    private static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
