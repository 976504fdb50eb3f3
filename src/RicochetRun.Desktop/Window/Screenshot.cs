using Raylib_cs;
using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Window;

/// <summary>Writes the game's area of the window (the letterbox bars left out) to a PNG.</summary>
internal static class Screenshot
{
    /// <summary>Call after drawing and before the frame is presented; <paramref name="box"/> is in window units.</summary>
    public static bool Capture(string path, Letterbox box)
    {
        box = box.Scaled(PixelRatio.Current());
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // raylib's own screenshot call drops the directory from the path, so read the pixels ourselves.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var crop = new Rectangle(MathF.Round(box.OffsetX), MathF.Round(box.OffsetY),
                MathF.Round(box.LogicalWidth * box.Scale), MathF.Round(box.LogicalHeight * box.Scale));
            crop.Width = Math.Min(crop.Width, image.Width - crop.X);
            crop.Height = Math.Min(crop.Height, image.Height - crop.Y);
            if (crop.X > 0 || crop.Y > 0 || crop.Width < image.Width || crop.Height < image.Height) Raylib.ImageCrop(ref image, crop);
            var full = Path.GetFullPath(path);
            return RaylibFiles.Export(full, () => Raylib.ExportImage(image, full));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
