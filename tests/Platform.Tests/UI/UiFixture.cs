using System.Numerics;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A headless host with a window size, scripted pointer and keys, and one canvas to build on.</summary>
public sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ScriptedUiInput Input = new();
    public readonly UiSystem Ui;
    public readonly Canvas Canvas;

    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(new HostOptions { LogToConsole = false });
        Host.Screen.SetSize(width, height);
        Ui = UiSystem.For(Host);
        Ui.input = Input;
        Canvas = UiFactory.Canvas();
    }

    public Transform Root => Canvas.transform;

    /// <summary>An image placed by anchor (fractions of the parent), anchored position and size.</summary>
    public Image Box(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var img = UiFactory.Image(parent ?? Root, name, Sprite.Rect, Color.white);
        img.rectTransform.Place(anchor, position, size);
        return img;
    }

    /// <summary>The window pixel at the centre of a laid-out rectangle.</summary>
    public Vector2 CentreOf(Component c)
    {
        Ui.UpdateLayout();
        var r = c.gameObject.GetComponent<RectTransform>()!.screenRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    public void Frame(int n = 1) => Host.RunFrames(n);

    public void Click(Vector2 screen)
    {
        Input.Press(screen);
        Frame();
        Input.Release();
        Frame();
    }

    public void Click(Component c) => Click(CentreOf(c));

    public void Key(UiKey key)
    {
        Input.HoldKey(key);
        Frame();
        Input.ReleaseKey(key);
        Frame();
    }

    public void Dispose() => Host.Dispose();
}
