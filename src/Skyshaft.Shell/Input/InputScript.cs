using System.Globalization;
using System.Numerics;

namespace Skyshaft.Shell.Input;

/// <summary>
/// The input script: one timed event a line, in frames counted from 1.
/// <code>
/// # comment
/// 120 release world 0 0.5      pointer up at a world point (through the main camera)
/// 130 press screen 270 480     pointer down at a view pixel (origin bottom left)
/// 131 move world 1 2           pointer moves while held
/// 300 press ui "Store"         pointer down at the centre of the button labelled Store
/// 400 key M                    a key press: M, Escape, F3, F11
/// 900 end                      the run ends after this frame (unless --frames says otherwise)
/// </code>
/// Events of one frame apply in the order written.
/// </summary>
internal static class InputScript
{
    public static IReadOnlyList<ScriptEvent> Load(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"cannot read the script {file}: {FileTrouble.Reading(e, file)}");
        }
        return Parse(text, file);
    }

    public static IReadOnlyList<ScriptEvent> Parse(string text, string source = "script")
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = i + 1;
            var tokens = Tokenize(lines[i], source, line);
            if (tokens.Count == 0) continue;
            events.Add(ParseLine(tokens, source, line));
        }
        // Stable: events of the same frame keep their written order.
        return events.OrderBy(e => e.Frame).ToArray();
    }

    private static ScriptEvent ParseLine(List<string> t, string source, int line)
    {
        ScriptException Bad(string why) => new($"{source}:{line}: {why}");

        if (!int.TryParse(t[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw Bad($"\"{t[0]}\" is not a frame number (a whole number from 1)");
        if (t.Count < 2) throw Bad("an action must follow the frame number (press, release, move, key or end)");
        var action = t[1].ToLowerInvariant() switch
        {
            "press" => ScriptAction.Press,
            "release" => ScriptAction.Release,
            "move" => ScriptAction.Move,
            "key" => ScriptAction.Key,
            "end" => ScriptAction.End,
            _ => throw Bad($"unknown action \"{t[1]}\" (press, release, move, key or end)"),
        };
        if (action == ScriptAction.End)
        {
            if (t.Count != 2) throw Bad("end takes nothing more, as in: 900 end");
            return new ScriptEvent(frame, action, ScriptTarget.None, default, "", line);
        }
        if (action == ScriptAction.Key)
        {
            if (t.Count != 3) throw Bad("key takes one key name, as in: 400 key M");
            return new ScriptEvent(frame, action, ScriptTarget.None, default, t[2], line);
        }
        if (t.Count < 3) throw Bad($"{t[1]} needs a target: world X Y, screen X Y or ui \"Label\"");
        switch (t[2].ToLowerInvariant())
        {
            case "world":
            case "screen":
                if (t.Count != 5) throw Bad($"{t[2]} takes two numbers, X and Y");
                var x = Number(t[3]) ?? throw Bad($"\"{t[3]}\" is not a number");
                var y = Number(t[4]) ?? throw Bad($"\"{t[4]}\" is not a number");
                var target = t[2].Equals("world", StringComparison.OrdinalIgnoreCase) ? ScriptTarget.World : ScriptTarget.Screen;
                return new ScriptEvent(frame, action, target, new Vector2(x, y), "", line);
            case "ui":
                if (t.Count != 4) throw Bad("ui takes one button label, as in: 300 press ui \"Store\"");
                return new ScriptEvent(frame, action, ScriptTarget.Ui, default, t[3], line);
            default:
                throw Bad($"unknown target \"{t[2]}\" (world, screen or ui)");
        }
    }

    private static float? Number(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;

    /// <summary>Splits on blanks; "double quotes" keep a label with spaces whole; # starts a comment.</summary>
    private static List<string> Tokenize(string raw, string source, int line)
    {
        var tokens = new List<string>();
        var i = 0;
        while (i < raw.Length)
        {
            var c = raw[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '#') break;
            if (c == '"')
            {
                var end = raw.IndexOf('"', i + 1);
                if (end < 0) throw new ScriptException($"{source}:{line}: a quoted label is not closed");
                tokens.Add(raw[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            var start = i;
            while (i < raw.Length && !char.IsWhiteSpace(raw[i]) && raw[i] != '#') i++;
            tokens.Add(raw[start..i]);
        }
        return tokens;
    }
}
