using Raylib_cs;

namespace Rollway.Platform.Rendering;

/// <summary>
/// Lays pictures out on one sheet: a grid of equal tiles, each picture shrunk to its tile with its label in the
/// corner, on a dark ground. Uses raylib's CPU images; the labels need the window's default font, so call it while
/// the window is open.
/// </summary>
public static class ContactSheet
{
    private const int Gap = 8;
    private const int LabelSize = 20;

    /// <summary>
    /// Writes <paramref name="tiles"/> (picture file, label) as a grid of <paramref name="tileWidth"/>-wide tiles to
    /// <paramref name="path"/>; the tiles take the first picture's shape. Returns the problem, or null when written.
    /// </summary>
    public static string? Write(IReadOnlyList<(string Picture, string Label)> tiles, string path, int tileWidth = 360)
    {
        if (tiles.Count == 0)
        {
            return "there are no pictures to put on the sheet";
        }

        var images = new List<Image>();
        try
        {
            foreach (var (picture, _) in tiles)
            {
                var image = Raylib.LoadImage(picture);
                if (image.Width <= 0 || image.Height <= 0)
                {
                    return $"{picture} could not be read as a picture";
                }

                images.Add(image);
            }

            int tileHeight = Math.Max(1, (int)MathF.Round(tileWidth * images[0].Height / (float)images[0].Width));
            int columns = Math.Min(tiles.Count, Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(tiles.Count * tileHeight / (float)tileWidth))));
            int rows = (tiles.Count + columns - 1) / columns;
            var sheet = Raylib.GenImageColor(Gap + columns * (tileWidth + Gap), Gap + rows * (tileHeight + Gap), new Color(24, 26, 36, 255));
            try
            {
                for (int i = 0; i < tiles.Count; i++)
                {
                    int x = Gap + i % columns * (tileWidth + Gap);
                    int y = Gap + i / columns * (tileHeight + Gap);
                    var source = new Rectangle(0, 0, images[i].Width, images[i].Height);
                    Raylib.ImageDraw(ref sheet, images[i], source, new Rectangle(x, y, tileWidth, tileHeight), Color.White);
                    int textWidth = Raylib.MeasureText(tiles[i].Label, LabelSize);
                    Raylib.ImageDrawRectangle(ref sheet, x, y, textWidth + 16, LabelSize + 10, new Color(14, 16, 24, 255));
                    Raylib.ImageDrawText(ref sheet, tiles[i].Label, x + 8, y + 5, LabelSize, Color.White);
                }

                return Raylib.ExportImage(sheet, path) ? null : $"{path} could not be written";
            }
            finally
            {
                Raylib.UnloadImage(sheet);
            }
        }
        finally
        {
            foreach (var image in images)
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
