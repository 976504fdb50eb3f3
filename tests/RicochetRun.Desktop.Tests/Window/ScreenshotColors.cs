/*
 * Judges a screenshot by its colours: pixels are compared by hue, so light and shadow on an object
 * still count as its colour, and their mean position tells where it stands. Find leans on Hue for
 * both the target and each pixel.
 */
namespace RicochetRun.Desktop.Tests.Window;

/// <summary>Finds where strongly coloured pixels of a given hue are in a screenshot, whatever their shading.</summary>
internal static class ScreenshotColors
{
    public const float MinSaturation = 0.55f;
    public const float MinValue = 0.2f;
    public const float HueTolerance = 10f;

    /// <summary>
    /// Hue in degrees, 0 up to 360. Hue and saturation are ratios, so the scale of the input
    /// cancels out; value keeps that scale, so callers comparing it with MinValue must pass 0..1.
    /// </summary>
    public static float Hue(float r, float g, float b, out float saturation, out float value)
    {
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        value = max;
        saturation = max <= 0 ? 0 : (max - min) / max;
        // Greys have no hue; the 0 returned equals red's, and only their zero saturation keeps
        // Find from counting them.
        if (max == min) return 0;
        float h = max == r ? (g - b) / (max - min) : max == g ? 2 + (b - r) / (max - min) : 4 + (r - g) / (max - min);
        h *= 60f;
        return h < 0 ? h + 360f : h;
    }

    /// <summary>How many pixels have the hue of <paramref name="color"/>, and their mean position.</summary>
    public static (int Count, float MeanX, float MeanY) Find(PngImage image, RicochetRun.Platform.Rgba color)
    {
        float target = Hue(color.R, color.G, color.B, out _, out _);
        int count = 0;
        double sx = 0, sy = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                float h = Hue(r / 255f, g / 255f, b / 255f, out float s, out float v);
                if (s < MinSaturation || v < MinValue) continue;
                float d = MathF.Abs(h - target);
                // Hue is a circle: 355 against 5 differs by 350 one way but 10 the other, which is
                // within tolerance.
                if (MathF.Min(d, 360f - d) > HueTolerance) continue;
                count++;
                sx += x;
                sy += y;
            }
        }
        return count == 0 ? (0, -1, -1) : (count, (float)(sx / count), (float)(sy / count));
    }

    public static int DistinctColors(PngImage image)
    {
        var set = new HashSet<int>();
        for (int i = 0; i < image.Rgba.Length; i += 4) set.Add(image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2]);
        return set.Count;
    }
}
