using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Game.Tests.core;

/// <summary>The built game started as its own process, the way a player's start runs it.</summary>
public sealed class GameProcess : IDisposable
{
    public sealed record Result(int ExitCode, string Output, string Errors, bool TimedOut);

    private readonly Process _process;
    private readonly Task<string> _out, _err;

    private GameProcess(string gameFolder, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(gameFolder, "HaulHarvest.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        _out = _process.StandardOutput.ReadToEndAsync();
        _err = _process.StandardError.ReadToEndAsync();
    }

    public static GameProcess Start(params string[] args) => new(AppContext.BaseDirectory, args);

    /// <summary>Runs the game to its end; a run still going after <paramref name="limit"/> is killed and reported.</summary>
    public static Task<Result> RunAsync(TimeSpan limit, params string[] args) => Start(args).WaitAsync(limit);

    /// <summary>As <see cref="RunAsync"/>, for a copy of the game in <paramref name="gameFolder"/>.</summary>
    public static Task<Result> RunCopyAsync(string gameFolder, TimeSpan limit, params string[] args) => new GameProcess(gameFolder, args).WaitAsync(limit);

    public int Id => _process.Id;

    public async Task<Result> WaitAsync(TimeSpan limit)
    {
        using var cts = new CancellationTokenSource(limit);
        bool timedOut = false;
        try { await _process.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            timedOut = true;
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        return new Result(_process.ExitCode, await _out, await _err, timedOut);
    }

    public void Signal(int signal) => _ = kill(_process.Id, signal);

    public const int SIGKILL = 9, SIGTERM = 15, SIGINT = 2;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    /// <summary>Waits until the data folder's log holds <paramref name="text"/>.</summary>
    public static async Task<bool> LogShowsAsync(string dataDir, string text, TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        var log = Path.Combine(dataDir, "game.log");
        while (DateTime.UtcNow < end)
        {
            if (File.Exists(log))
            {
                using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(s).ReadToEnd().Contains(text, StringComparison.Ordinal)) return true;
            }
            await Task.Delay(50);
        }
        return false;
    }

    /// <summary>The saved game stored in a data folder's preference file, or null when there is none to read.</summary>
    public static JsonElement? StoredSave(string dataDir)
    {
        var path = Path.Combine(dataDir, "prefs.json");
        if (!File.Exists(path)) return null;
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(path));
        if (!prefs.RootElement.TryGetProperty("strings", out var strings) || !strings.TryGetProperty("Json", out var json)) return null;
        using var save = JsonDocument.Parse(json.GetString()!);
        return save.RootElement.Clone();
    }

    /// <summary>Runs <paramref name="work"/> over every case, a few at a time, and lists every case that failed.</summary>
    public static async Task AllPassAsync<T>(IEnumerable<T> cases, Func<T, Task> work, int parallel = 4)
    {
        using var gate = new SemaphoreSlim(parallel);
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        await Task.WhenAll(cases.Select(async c =>
        {
            await gate.WaitAsync();
            try { await work(c); }
            catch (Exception e) { failures.Add($"{c}: {e.Message}"); }
            finally { gate.Release(); }
        }));
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }
}
