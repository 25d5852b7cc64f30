using Raylib_cs;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// The TrueType fonts text is drawn with: DejaVu Sans (regular and bold) rasterised at a few
/// pixel sizes, the nearest larger one picked and scaled with mipmaps. Falls back to raylib's
/// built-in font, with a warning, when the files are missing.
/// </summary>
sealed class FontLibrary : IDisposable
{
    public const string REGULAR_PATH = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BOLD_PATH = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    static readonly int[] sizes = { 24, 48, 96 };
    static readonly int[] codepoints = BuildCodepoints();

    readonly Font[] regular;
    readonly Font[] bold;
    readonly bool ownsFonts;

    public FontLibrary()
    {
        if (File.Exists(REGULAR_PATH))
        {
            regular = LoadSizes(REGULAR_PATH);
            bold = File.Exists(BOLD_PATH) ? LoadSizes(BOLD_PATH) : regular;
            ownsFonts = true;
        }
        else
        {
            Log.Warning($"Font \"{REGULAR_PATH}\" not found (install fonts-dejavu-core); text uses raylib's default font.");
            var fallback = Raylib.GetFontDefault();
            regular = bold = new[] { fallback };
        }
    }

    /// <summary>The font to draw text of the given pixel height with.</summary>
    public Font Pick(float pixelSize, bool isBold = false)
    {
        var set = isBold ? bold : regular;
        for (var i = 0; i < set.Length; i++)
        {
            if (set[i].BaseSize >= pixelSize)
            {
                return set[i];
            }
        }
        return set[^1];
    }

    public void Dispose()
    {
        if (!ownsFonts)
        {
            return;
        }
        foreach (var font in regular)
        {
            Raylib.UnloadFont(font);
        }
        if (bold != regular)
        {
            foreach (var font in bold)
            {
                Raylib.UnloadFont(font);
            }
        }
    }

    static Font[] LoadSizes(string path)
    {
        var fonts = new Font[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            var font = Raylib.LoadFontEx(path, sizes[i], codepoints, codepoints.Length);
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            fonts[i] = font;
        }
        return fonts;
    }

    // Printable ASCII, Latin-1 and the few symbols the game's texts use.
    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }
}
