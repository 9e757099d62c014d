using Platform.Engine;

namespace Game.settings;

/// <summary>
/// Watches the frame rate in windows of a few seconds and, when it stays low, draws the 3D view at a lower
/// resolution once (the window keeps its size; the view is scaled up), then caps the frame rate at 40. It stands
/// aside while a benchmark measures, whose figures must be those of the view as the player chose it.
/// </summary>
public sealed class ResolutionHandler : Component
{
    public float height, width;
    public int timeToStartChecking = 4;
    public int maxCheckingCount = 1;
    public float m_deltaTime;
    public float fps;
    public int m_frameCount;
    /// <summary>Downgrades made in this run, shared by every guard.</summary>
    public static int atempts;
    public float nextAtempt;

    private int _displayWidth, _displayHeight;

    protected override void Start()
    {
        _displayWidth = Host.Screen.width;
        _displayHeight = Host.Screen.height;
        width = _displayWidth * Host.Screen.renderScale;
        height = _displayHeight * Host.Screen.renderScale;
    }

    protected override void Update()
    {
        if (Host.Screen.measuring) return;
        m_deltaTime += Time.unscaledDeltaTime;
        m_frameCount++;
        if (m_deltaTime <= timeToStartChecking) return;
        fps = m_frameCount / m_deltaTime;
        m_deltaTime = 0;
        m_frameCount = 0;
        if (fps >= 40)
        {
            nextAtempt = 0;
            return;
        }
        nextAtempt += Time.deltaTime;
        if (nextAtempt > 0.2f && atempts < maxCheckingCount) Downgrade();
        if (atempts >= maxCheckingCount) Host.Application.targetFrameRate = 40;
    }

    private void Downgrade()
    {
        atempts++;
        nextAtempt = 0;
        height /= 1.2f;
        width /= 1.2f;
        Host.Screen.renderScale = _displayWidth > 0 ? (int)width / (float)_displayWidth : 1f;
        Debug.Log($"Frame rate {fps:F0} fps: the 3D view is drawn at {(int)width}x{(int)height}.");
    }
}
