using System.Text;

namespace Ramparts.Engine;

public enum RichTextRunKind { Text, Sprite }

/// <summary>
/// One piece of a rich text: text drawn in one style, or an inline sprite by name.
/// A null <see cref="Color"/> means the label's own colour.
/// </summary>
public readonly record struct RichTextRun(RichTextRunKind Kind, string Text, Color? Color, bool Bold, string? SpriteName = null)
{
    public static RichTextRun Plain(string text, Color? color = null, bool bold = false) => new(RichTextRunKind.Text, text, color, bold);
    public static RichTextRun Sprite(string name, Color? color = null, bool bold = false) => new(RichTextRunKind.Sprite, "", color, bold, name);
}

/// <summary>
/// The rich-text tags interface texts use: &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a few colour
/// names) … &lt;/color&gt;, &lt;b&gt; … &lt;/b&gt;, &lt;sprite name=X&gt; and &lt;noparse&gt; … &lt;/noparse&gt;,
/// whose inside is shown as it is written. Anything else that looks like a tag is kept as text, so
/// a typo shows on screen instead of silently eating words.
/// </summary>
public static class RichText
{
    const string NoParse = "<noparse>";
    const string EndNoParse = "</noparse>";

    /// <summary>
    /// The text as rich text that shows it exactly as written: what a player typed (a name) may
    /// look like a tag and must not colour or hide anything. Text without a '&lt;' is its own form.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('<')) return text ?? "";
        var sb = new StringBuilder(text.Length + NoParse.Length + EndNoParse.Length + 8);
        sb.Append(NoParse);
        int from = 0;
        for (int at = text.IndexOf(EndNoParse, StringComparison.OrdinalIgnoreCase); at >= 0;
             at = text.IndexOf(EndNoParse, from, StringComparison.OrdinalIgnoreCase))
        {
            // The section is closed and opened again just after the '<', so what follows cannot end it.
            sb.Append(text, from, at + 1 - from).Append(EndNoParse).Append(NoParse);
            from = at + 1;
        }
        sb.Append(text, from, text.Length - from).Append(EndNoParse);
        return sb.ToString();
    }

    static readonly Dictionary<string, Color> _named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new(1f, 0.5f, 0f), ["purple"] = new(0.63f, 0.13f, 0.94f),
    };

    public static List<RichTextRun> Parse(string? text)
    {
        var runs = new List<RichTextRun>();
        if (string.IsNullOrEmpty(text)) return runs;

        var colors = new Stack<Color>();
        int bold = 0;
        var pending = new StringBuilder();

        void Flush()
        {
            if (pending.Length == 0) return;
            Color? c = colors.Count > 0 ? colors.Peek() : null;
            if (runs.Count > 0 && runs[^1] is { Kind: RichTextRunKind.Text } last && last.Color == c && last.Bold == bold > 0)
                runs[^1] = last with { Text = last.Text + pending };
            else runs.Add(RichTextRun.Plain(pending.ToString(), c, bold > 0));
            pending.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // A '<' that opens another tag before this one closes is plain text.
                int nextOpen = text.IndexOf('<', i + 1);
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = Classify(text.Substring(i + 1, close - i - 1));
                    if (tag.Kind == TagKind.NoParse)
                    {
                        // Everything up to the closing tag (or the end) is text as written.
                        int end = text.IndexOf(EndNoParse, close + 1, StringComparison.OrdinalIgnoreCase);
                        int stop = end < 0 ? text.Length : end;
                        pending.Append(text, close + 1, stop - close - 1);
                        i = end < 0 ? text.Length : end + EndNoParse.Length;
                        continue;
                    }
                    if (tag.Kind != TagKind.NotATag)
                    {
                        Flush();
                        switch (tag.Kind)
                        {
                            case TagKind.Bold: bold++; break;
                            case TagKind.EndBold: if (bold > 0) bold--; break;
                            case TagKind.Color: colors.Push(tag.Color); break;
                            case TagKind.EndColor: if (colors.Count > 0) colors.Pop(); break;
                            case TagKind.Sprite:
                                runs.Add(RichTextRun.Sprite(tag.Sprite!, colors.Count > 0 ? colors.Peek() : null, bold > 0));
                                break;
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            pending.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its tags (sprites left out): for measuring and counting characters.</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text))
            if (run.Kind == RichTextRunKind.Text) sb.Append(run.Text);
        return sb.ToString();
    }

    enum TagKind { NotATag, Bold, EndBold, Color, EndColor, Sprite, NoParse }

    readonly record struct Tag(TagKind Kind, Color Color = default, string? Sprite = null);

    static Tag Classify(string tag)
    {
        var t = tag.Trim();
        if (t.Equals("b", StringComparison.OrdinalIgnoreCase)) return new Tag(TagKind.Bold);
        if (t.Equals("/b", StringComparison.OrdinalIgnoreCase)) return new Tag(TagKind.EndBold);
        if (t.Equals("/color", StringComparison.OrdinalIgnoreCase)) return new Tag(TagKind.EndColor);
        if (t.Equals("noparse", StringComparison.OrdinalIgnoreCase)) return new Tag(TagKind.NoParse);

        if (StartsWithName(t, "color") is { } colorValue)
        {
            var v = Unquote(colorValue);
            if (v.StartsWith('#') && Color.TryParseHex(v, out var hex)) return new Tag(TagKind.Color, hex);
            if (_named.TryGetValue(v, out var named)) return new Tag(TagKind.Color, named);
            return default;
        }

        string? name = null;
        if (t.Length > 6 && t.StartsWith("sprite", StringComparison.OrdinalIgnoreCase) && char.IsWhiteSpace(t[6]))
            name = StartsWithName(t[7..].Trim(), "name") is { } v ? Unquote(v) : null;
        else if (StartsWithName(t, "sprite") is { } bare)
            name = Unquote(bare);
        return name is { Length: > 0 } && !name.Any(char.IsWhiteSpace) ? new Tag(TagKind.Sprite, Sprite: name) : default;
    }

    /// <summary>For "name=value" (spaces allowed around '='), the value; else null.</summary>
    static string? StartsWithName(string t, string name)
    {
        if (!t.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return null;
        var rest = t[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return null;
        return rest[1..].Trim();
    }

    static string Unquote(string v) =>
        v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;
}
