/*
 * Starts the game on a file system that refuses new files and checks that the player is told at
 * the main menu. NoRoomDisk passes reads, appends, moves and deletes to the real disk and fails in
 * Create, so earlier progress loads but a save cannot be written. The check on the running host
 * looks for the notice itself, and the pixels of the final shot show that its strip was drawn.
 */
using System.Numerics;
using Game;
using Platform.Engine;
using EColor = Platform.Engine.Color;

namespace Window.Tests;

public class NoticeTests
{
    /// <summary>The real disk, where no new file can be written: what a full disk looks like to the game.</summary>
    private sealed class NoRoomDisk : IFileSystem
    {
        /// <summary>
        /// Reads must work, or the prefs.json written by the test would not be found and the game
        /// would not start as for a returning player.
        /// </summary>
        public byte[] ReadAllBytes(string path) => DiskFileSystem.Instance.ReadAllBytes(path);
        /// <summary>
        /// Fails before anything is created, whatever the path; the number is carried as the
        /// exception's HResult.
        /// </summary>
        public Stream Create(string path, bool exclusive) => throw new IOException("No space left on device", 28);
        public Stream Append(string path) => DiskFileSystem.Instance.Append(path);
        public void Move(string from, string to, bool overwrite) => DiskFileSystem.Instance.Move(from, to, overwrite);
        public void Delete(string path) => DiskFileSystem.Instance.Delete(path);
        public void SyncFolder(string folder) { }
    }

    [WindowFact]
    public void A_disk_that_takes_no_writes_is_told_in_a_strip_below_the_menus_controls()
    {
        var data = Directory.CreateTempSubdirectory("hh-notice").FullName;
        try
        {
            // A returning player: the consent was given, so the start goes straight to the menu.
            File.WriteAllText(Path.Combine(data, "prefs.json"), """{"ints": {"IsFirsttime": 1}, "strings": {"Json": "{\"Coins\": 4321}"}}""");
            var options = GameOptions.Parse(["--offline", "--ads", "fill=0"], out _)!;
            using var shot = Screenshots.Take("notice-disk-full", h =>
            {
                Game.services.ServiceSdks.Install(h, options.Services);
                Assert.True(Program.Start(h, options));
            }, seconds: 9, options: new HostOptions { DataDir = data, LogToConsole = false, FileSystem = new NoRoomDisk() },
            check: h =>
            {
                // Confirms the scene first, since the strip's place is judged against the menu.
                Assert.Equal("MainMenu", h.Scenes.GetActiveScene().name);
                Assert.Contains(h.Notices.Current, n => n.Text.StartsWith("Progress cannot be saved: the disk is full", StringComparison.Ordinal));
            });
            // The strip's panel sits in the bottom margin, with light text across its middle.
            Assert.True(Distance(shot.Pixel(300, 712), EColor.Hex("#1E2A38")) < 0.2f, $"strip at 300,712 is {shot.Pixel(300, 712)}");
            // The second argument of Range is a count, so the scan covers x from 380 to 899 on one
            // row. A pixel is light when all three channels exceed 180.
            int light = Enumerable.Range(380, 520).Count(x => shot.Pixel(x, 704) is { R: > 180, G: > 180, B: > 180 });
            Assert.True(light > 20, $"only {light} light pixels along the strip's text");
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// Scales bytes to 0..1 before measuring, so black to white is about 1.73 and the 0.2 allowed
    /// above is a small shift in colour.
    /// </summary>
    private static float Distance(Raylib_cs.Color c, EColor e) =>
        Vector3.Distance(new Vector3(c.R, c.G, c.B) / 255f, new Vector3(e.r, e.g, e.b));
}
