using System.Text;
using RicochetRun.Platform.UI;

namespace RicochetRun.Platform.Tweening.Internal;

/// <summary>
/// Reveals a text one character at a time. Rich-text tags (<c>&lt;b&gt;</c>, <c>&lt;color=#fff&gt;</c>) are
/// not characters: they show whole, as soon as the text before them has shown, and they take no time.
/// </summary>
internal sealed class TextReveal(TextLabel label, string text, float duration) : Tween(duration, label)
{
    private readonly int _visible = CountVisible(text);

    protected override void ReadStart() => label.Text = "";

    protected override void Apply(float progress) =>
        label.Text = Prefix(text, (int)MathF.Round(Math.Clamp(progress, 0f, 1f) * _visible));

    internal static int CountVisible(string text)
    {
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int end = TagEnd(text, i);
            if (end > i) i = end;
            else count++;
        }
        return count;
    }

    /// <summary>The text up to its <paramref name="visible"/>-th character, with every tag that comes before the next one.</summary>
    internal static string Prefix(string text, int visible)
    {
        var sb = new StringBuilder(text.Length);
        int shown = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int end = TagEnd(text, i);
            if (end > i)
            {
                sb.Append(text, i, end - i + 1);
                i = end;
                continue;
            }
            if (shown == visible) break;
            sb.Append(text[i]);
            shown++;
        }
        return sb.ToString();
    }

    /// <summary>The index of the '&gt;' that closes a tag starting at <paramref name="i"/>, or -1.</summary>
    private static int TagEnd(string text, int i)
    {
        if (text[i] != '<') return -1;
        int close = text.IndexOf('>', i + 1);
        if (close < 0) return -1;
        // "a < b" is not a tag: a tag name starts right after the bracket.
        if (close == i + 1 || char.IsWhiteSpace(text[i + 1])) return -1;
        return close;
    }
}
