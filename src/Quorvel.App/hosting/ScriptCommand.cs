namespace Quorvel.App.Hosting;

/// <summary>One line of a --script file: a verb and its arguments.</summary>
public sealed record ScriptCommand(int Line, string Verb, string[] Args)
{
    /// <summary>Splits a line into words; double quotes keep spaces inside one argument.</summary>
    public static ScriptCommand? Parse(int lineNumber, string line)
    {
        var text = line.Trim();
        if (text.Length == 0 || text.StartsWith('#')) return null;
        var words = new List<string>();
        var cur = new System.Text.StringBuilder();
        bool quoted = false, any = false;
        foreach (char ch in text)
        {
            if (ch == '"') { quoted = !quoted; any = true; continue; }
            if (char.IsWhiteSpace(ch) && !quoted)
            {
                if (cur.Length > 0 || any) { words.Add(cur.ToString()); cur.Clear(); any = false; }
                continue;
            }
            cur.Append(ch);
        }
        if (cur.Length > 0 || any) words.Add(cur.ToString());
        return new ScriptCommand(lineNumber, words[0].ToLowerInvariant(), words.Skip(1).ToArray());
    }
}
