/*
 * Turns play script text into ScriptAction records. Parse hands each line with its number to
 * ParseLine, which takes the first word as the verb and lets the matching case check the rest,
 * with Expect and Coordinate as helpers. Bad input surfaces as a ScriptParseException carrying the
 * line number, so one bad line means the caller gets no list at all. Lines are judged separately:
 * nothing here checks that a release follows a press or that a clicked object exists.
 */
using System.Globalization;
using System.Numerics;
using Kestrin.Engine.Input;

namespace Kestrin.Desktop.Scripting;

/// <summary>
/// Reads a play script: one action per line ("wait FRAMES", "press X Y", "release", "click OBJECTNAME",
/// "key NAME", "type TEXT", "screenshot PATH", "quit"); blank lines and lines starting with '#' are skipped.
/// </summary>
public static class ScriptParser
{
    private const float ScreenWidth = 1080f, ScreenHeight = 1920f;

    /// <summary>Every action of a script, in order; throws <see cref="ScriptParseException"/> at the first bad line.</summary>
    public static List<ScriptAction> Parse(string text)
    {
        var actions = new List<ScriptAction>();
        // Null text becomes one empty line and so an empty list. Splitting on '\n' alone leaves a
        // '\r' on Windows line ends, which the Trim in ParseLine removes.
        var lines = (text ?? "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Skipped lines still count, so the numbers, starting at 1, match what a text editor
            // shows.
            var action = ParseLine(lines[i], i + 1);
            if (action != null) actions.Add(action);
        }
        return actions;
    }

    /// <summary>One line as an action, or null for a blank line or a comment.</summary>
    public static ScriptAction ParseLine(string raw, int lineNumber)
    {
        var line = (raw ?? "").Trim();
        if (line.Length == 0 || line[0] == '#') return null;
        int space = line.IndexOfAny(new[] { ' ', '\t' });
        var verb = space < 0 ? line : line[..space];
        // Keeps the spacing inside the text: "click Play  Button" gives "Play  Button", which
        // click, type and screenshot use whole, while the other verbs use the split args.
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        // A null separator splits on any white space, so tabs and repeated spaces between
        // arguments are fine.
        var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);

        switch (verb.ToLowerInvariant())
        {
            case "wait":
                Expect(args, 1, lineNumber, "wait FRAMES");
                // NumberStyles.None allows digits only, so "-1", "+5" and "1.5" are refused, as is
                // a number too large for an int.
                if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frames))
                    throw new ScriptParseException(lineNumber, $"'wait' needs a whole number of frames (0 or more), got '{args[0]}'.");
                return new ScriptAction(ScriptCommand.Wait, lineNumber) { Frames = frames };

            case "press":
                Expect(args, 2, lineNumber, "press X Y");
                float x = Coordinate(args[0], lineNumber, "X");
                float y = Coordinate(args[1], lineNumber, "Y");
                // The edges count as on screen: "press 1080 1920" passes, "press 1080.5 0" does
                // not.
                if (x < 0 || x > ScreenWidth || y < 0 || y > ScreenHeight)
                    throw new ScriptParseException(lineNumber, FormattableString.Invariant($"'press {x} {y}' lies off the screen; X runs from 0 to {ScreenWidth}, Y from 0 (bottom) to {ScreenHeight}."));
                return new ScriptAction(ScriptCommand.Press, lineNumber) { Position = new Vector2(x, y) };

            case "release":
                Expect(args, 0, lineNumber, "release");
                return new ScriptAction(ScriptCommand.Release, lineNumber);

            case "click":
                if (rest.Length == 0) throw new ScriptParseException(lineNumber, "'click' needs the name of an interface element: click OBJECTNAME.");
                return new ScriptAction(ScriptCommand.Click, lineNumber) { Text = rest };

            case "key":
                Expect(args, 1, lineNumber, "key NAME");
                // Enum.TryParse also accepts numbers, so the digit test refuses "13" even if a key
                // has that value. Expect has already ensured that args[0] exists, and splitting
                // leaves no empty entries, so reading its first character cannot fail.
                if (!Enum.TryParse(args[0], true, out KeyCode key) || key == KeyCode.None || !Enum.IsDefined(key) || char.IsDigit(args[0][0]))
                    throw new ScriptParseException(lineNumber, $"unknown key '{args[0]}'; known keys: {string.Join(", ", Enum.GetNames<KeyCode>().Where(n => n != nameof(KeyCode.None)))}.");
                return new ScriptAction(ScriptCommand.Key, lineNumber) { Key = key };

            case "type":
                if (rest.Length == 0) throw new ScriptParseException(lineNumber, "'type' needs the text to type: type TEXT.");
                return new ScriptAction(ScriptCommand.Type, lineNumber) { Text = rest };

            case "screenshot":
                if (rest.Length == 0) throw new ScriptParseException(lineNumber, "'screenshot' needs a file path: screenshot PATH.");
                if (!rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    throw new ScriptParseException(lineNumber, $"screenshots are PNG files; the path must end in .png, got '{rest}'.");
                return new ScriptAction(ScriptCommand.Screenshot, lineNumber) { Text = rest };

            case "quit":
                Expect(args, 0, lineNumber, "quit");
                return new ScriptAction(ScriptCommand.Quit, lineNumber);

            default:
                throw new ScriptParseException(lineNumber, $"unknown action '{verb}'; expected wait, press, release, click, key, type, screenshot or quit.");
        }
    }

    private static void Expect(string[] args, int count, int lineNumber, string usage)
    {
        if (args.Length != count)
            throw new ScriptParseException(lineNumber, $"expected '{usage}', got {args.Length} argument{(args.Length == 1 ? "" : "s")}.");
    }

    private static float Coordinate(string s, int lineNumber, string which)
    {
        // The invariant culture keeps '.' as the decimal point on every machine. TryParse accepts
        // "NaN", which would slip through the range comparisons in the press case, so IsFinite
        // stops it here.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new ScriptParseException(lineNumber, $"'press' needs numbers for {which}, got '{s}'.");
        return v;
    }
}
