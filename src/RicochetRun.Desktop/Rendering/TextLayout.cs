using System.Numerics;
using RicochetRun.Platform.UI;

namespace RicochetRun.Desktop.Rendering;

/// <summary>Breaks text into lines that fit a width and places them by an alignment; measuring is handed in.</summary>
internal static class TextLayout
{
    /// <summary>Lines of <paramref name="text"/> no wider than <paramref name="maxWidth"/>, breaking at spaces (a word wider than the line stays whole).</summary>
    public static void Wrap(string text, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = "";
            foreach (var w in words)
            {
                var candidate = line.Length == 0 ? w : line + " " + w;
                if (line.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(line);
                    line = w;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
    }

    /// <summary>The top-left corner (y down, as drawn) of a line of <paramref name="lineWidth"/> in a block.</summary>
    public static Vector2 LineOrigin(TextAlignment alignment, float left, float top, float width, float height,
        float lineWidth, float lineHeight, int lineIndex, int lineCount)
    {
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float blockHeight = lineHeight * lineCount;
        float x = column switch
        {
            0 => left,
            1 => left + (width - lineWidth) / 2f,
            _ => left + width - lineWidth,
        };
        float y = row switch
        {
            0 => top,
            1 => top + (height - blockHeight) / 2f,
            _ => top + height - blockHeight,
        };
        return new Vector2(x, y + lineIndex * lineHeight);
    }
}
