namespace Platform.Engine;

/// <summary>Saves pictures of the window; a host with a window offers it as a service.</summary>
public interface IScreenshots
{
    /// <summary>Saves a PNG of the window at the end of the frame; several asked for in one frame are all written.</summary>
    void TakeScreenshot(string path);

    /// <summary>Raised for each screenshot once written (or not): its path and whether it was saved.</summary>
    event Action<string, bool>? ScreenshotSaved;
}
