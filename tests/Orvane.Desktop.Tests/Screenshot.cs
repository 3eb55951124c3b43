using Raylib_cs;

namespace Orvane.Desktop.Tests;

/// <summary>A PNG's pixels, read through raylib, with (0, 0) at the top-left.</summary>
internal sealed class Screenshot
{
    private readonly Raylib_cs.Color[] _pixels;

    public Screenshot(string path)
    {
        var img = Raylib.LoadImage(path);
        try
        {
            Width = img.Width;
            Height = img.Height;
            _pixels = new Raylib_cs.Color[Width * Height];
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                    _pixels[y * Width + x] = Raylib.GetImageColor(img, x, y);
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public int Width { get; }
    public int Height { get; }

    public Raylib_cs.Color At(int x, int y) => _pixels[y * Width + x];

    /// <summary>Copies a test's screenshot to $ORVANE_SCREENS, where people look at them, when it is set.</summary>
    public static void CopyForPeople(string path)
    {
        var dir = Environment.GetEnvironmentVariable("ORVANE_SCREENS");
        if (string.IsNullOrEmpty(dir) || !File.Exists(path))
            return;
        Directory.CreateDirectory(dir);
        File.Copy(path, Path.Combine(dir, Path.GetFileName(path)), true);
    }

    public static float Brightness(Raylib_cs.Color c) => (c.R + c.G + c.B) / 3f;

    /// <summary>The bounding box (x0, y0, x1, y1) of pixels in a region that match, or null.</summary>
    public (int X0, int Y0, int X1, int Y1)? Find(int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (!match(At(x, y)))
                    continue;
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
                maxX = Math.Max(maxX, x);
                maxY = Math.Max(maxY, y);
            }
        }

        return maxX < 0 ? null : (minX, minY, maxX, maxY);
    }
}
