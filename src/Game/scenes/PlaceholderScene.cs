using System.Numerics;
using Platform.Engine;
using Platform.UI;
using Color = Platform.Engine.Color;
using static Platform.UI.UiFactory;

namespace Game.scenes;

/// <summary>A plain titled screen for a scene of the chain whose real screen is still to come.</summary>
public static class PlaceholderScene
{
    public static Action<Scene> Builder(string title) => _ =>
    {
        var root = Canvas(title + " Canvas").transform;
        Image(root, "Background", Sprite.Rect, Color.Hex("#1E2A38")).rectTransform.Stretch();
        Text(root, "Title", title, UiTheme.Default.titleSize, Color.white, TextAnchor.MiddleCenter, bold: true, rectSize: new Vector2(1200, 120))
            .rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 120));
    };
}
