namespace Kestrin.Realtime.Hosting;

/// <summary>
/// Reads an environment file of NAME=value lines (the format of a systemd EnvironmentFile: blank lines and lines starting
/// with # or ; are skipped, a value may stand in single or double quotes), so the realtime servers, the game server and their admin commands read the
/// settings an operator keeps there without either having to be started by the service manager.
/// </summary>
public static class EnvironmentFile
{
    public static Dictionary<string, string> Read(string path)
    {
        Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);
        int number = 0;
        foreach (string raw in File.ReadLines(path))
        {
            number++;
            string line = raw.Trim();
            if (line.Length == 0 || line[0] is '#' or ';') continue;
            if (line.StartsWith("export ", StringComparison.Ordinal)) line = line[7..].TrimStart();
            int eq = line.IndexOf('=');
            if (eq <= 0) throw new InvalidOperationException($"{path} line {number}: expected NAME=value");
            string value = line[(eq + 1)..].Trim();
            if (value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0]) value = value[1..^1];
            values[line[..eq].Trim()] = value;
        }
        return values;
    }
}
