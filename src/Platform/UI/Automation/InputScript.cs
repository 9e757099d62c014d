using System.Globalization;
using Platform.Input;

namespace Platform.UI.Automation;

public enum ScriptVerb { Click, Press, Hold, Release, Screenshot, Quit }

/// <summary>One timed action of a script: not before <see cref="at"/> seconds of real time, and after the one before it.</summary>
public readonly record struct ScriptStep(double at, ScriptVerb verb, string argument, Key key, int line);

/// <summary>
/// A text script of timed actions, one per line: <c>SECONDS VERB [ARGUMENT]</c>, for example
/// <c>2.5 click PLAY</c>, <c>4 hold Up</c>, <c>9 release Up</c>, <c>10 press Escape</c>, <c>11 screenshot menu.png</c>,
/// <c>12 quit</c>. Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class InputScript
{
    private InputScript(List<ScriptStep> steps) => this.steps = steps;

    public IReadOnlyList<ScriptStep> steps { get; }

    /// <summary>Reads a script; a line it cannot read throws a <see cref="FormatException"/> naming the line.</summary>
    public static InputScript Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0 || !double.IsFinite(at))
                throw new FormatException($"line {i + 1}: '{parts[0]}' is not a time in seconds");
            if (parts.Length < 2 || !Enum.TryParse<ScriptVerb>(parts[1], ignoreCase: true, out var verb))
                throw new FormatException($"line {i + 1}: expected one of click, press, hold, release, screenshot, quit");
            string argument = parts.Length > 2 ? parts[2].Trim() : "";
            var key = Key.None;
            switch (verb)
            {
                case ScriptVerb.Click or ScriptVerb.Screenshot when argument.Length == 0:
                    throw new FormatException($"line {i + 1}: {parts[1]} needs {(verb == ScriptVerb.Click ? "the name of a control" : "a file name")}");
                case ScriptVerb.Press or ScriptVerb.Hold or ScriptVerb.Release:
                    if (!Enum.TryParse(argument, ignoreCase: true, out key) || key == Key.None)
                        throw new FormatException($"line {i + 1}: '{argument}' is not a key name");
                    break;
            }
            steps.Add(new ScriptStep(at, verb, argument, key, i + 1));
        }
        return new InputScript(steps);
    }
}
