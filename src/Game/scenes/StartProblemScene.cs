using System.Numerics;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes;

/// <summary>
/// A start that cannot go on, said in a window for a player who started the game from the desktop and sees no
/// terminal: a heading, what happened and what to do, and one button that closes the window.
/// </summary>
public static class StartProblemScene
{
    public const string Name = "StartProblem";
    private static readonly UiTheme Theme = UiTheme.Default;

    public static void Open(GameHost host, string heading, string message)
    {
        host.Scenes.Register(Name, _ => Build(host, heading, message));
        host.Scenes.LoadScene(Name);
    }

    private static void Build(GameHost host, string heading, string message)
    {
        var canvas = Canvas("Start Problem Canvas");
        Image(canvas.transform, "Backdrop", Sprite.Rect, Color.Hex("#1B2D45")).rectTransform.Stretch();
        var size = new Vector2(1200, 520);
        var panel = Panel(canvas.transform, "Panel", size);
        panel.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, size);
        Text(panel.transform, "Heading", heading, Theme.headingSize, Theme.text, TextAnchor.MiddleCenter, bold: true, rectSize: new Vector2(1100, 80))
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(1100, 80));
        Text(panel.transform, "Message", message, Theme.bodySize, Theme.mutedText, TextAnchor.MiddleCenter, rectSize: new Vector2(1060, 200))
            .rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1060, 200));
        var ok = Button(panel.transform, "OK", "OK", ButtonStyle.Primary, new Vector2(360, 104));
        ok.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(360, 104));
        ok.onClick.AddListener(host.Application.Quit);
    }
}
