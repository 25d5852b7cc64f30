using Raylib_cs;

namespace Engine.RaylibBackend.Drawing;

/// <summary>
/// The fonts text is drawn with: DejaVu Sans (regular and bold) by default, and the faces the game
/// registers in <see cref="FontFaces"/>. Each is rasterised at a few pixel sizes, the nearest larger
/// one picked and scaled with mipmaps. A size is loaded the first time text needs it, so opening the
/// window costs no font work. A face that is not registered, whose file is missing or does not load
/// is drawn in DejaVu, with one warning; without DejaVu, text uses raylib's built-in font.
/// </summary>
sealed class FontLibrary : IDisposable
{
    public const string REGULAR_PATH = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BOLD_PATH = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    static readonly int[] sizes = { 24, 48, 64, 96, 128 };
    static readonly int[] textCodepoints = BuildCodepoints();

    readonly FontSet regular;
    readonly FontSet bold;
    readonly Dictionary<string, FontSet?> faces = new(StringComparer.Ordinal);

    public FontLibrary()
    {
        if (File.Exists(REGULAR_PATH))
        {
            regular = new FontSet("DejaVu Sans", REGULAR_PATH, textCodepoints, null);
            bold = File.Exists(BOLD_PATH) ? new FontSet("DejaVu Sans Bold", BOLD_PATH, textCodepoints, null) : regular;
        }
        else
        {
            Log.Warning($"Font \"{REGULAR_PATH}\" not found (install fonts-dejavu-core); text uses raylib's default font.");
            regular = bold = new FontSet("raylib", null, textCodepoints, null);
        }
    }

    /// <summary>The font to draw text of the given pixel height with, in the named face or the default one.</summary>
    public Font Pick(float pixelSize, bool isBold = false, string? face = null)
    {
        var fallback = isBold ? bold : regular;
        return (face == null ? fallback : Face(face, fallback) ?? fallback).At(pixelSize);
    }

    /// <summary>True when the font has a drawable glyph for the codepoint (not raylib's stand-in '?').</summary>
    public static bool HasGlyph(Font font, int codepoint)
    {
        var index = Raylib.GetGlyphIndex(font, codepoint);
        unsafe
        {
            var info = font.Glyphs[index];
            return info.Value == codepoint && (info.AdvanceX > 0 || font.Recs[index].Width > 0f);
        }
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
        foreach (var set in faces.Values)
        {
            set?.Dispose();
        }
    }

    FontSet? Face(string name, FontSet fallback)
    {
        if (faces.TryGetValue(name, out var known))
        {
            return known;
        }
        FontSet? set = null;
        if (!FontFaces.TryGet(name, out var face))
        {
            Log.Warning($"Font face \"{name}\" is not registered; its text is drawn in DejaVu Sans.");
        }
        else if (!File.Exists(face.Path))
        {
            Log.Warning($"Font \"{face.Path}\" of face \"{name}\" not found (run scripts/install-deps.sh); its text is drawn in DejaVu Sans.");
        }
        else
        {
            set = new FontSet(name, face.Path, face.Codepoints?.ToArray() ?? textCodepoints, fallback);
        }
        faces[name] = set;
        return set;
    }

    // Printable ASCII, Latin-1, typographic punctuation and the few symbols the game's texts use.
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
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x25B6, 0x25C6, 0x2605, 0x2665, 0x2699, 0x2713, 0x2715,
        });
        return list.ToArray();
    }

    /// <summary>One font file at the library's sizes, each rasterised on first use.</summary>
    sealed class FontSet : IDisposable
    {
        readonly string name;
        readonly string? path;
        readonly int[] codepoints;
        readonly FontSet? fallback;
        readonly Font?[] loaded = new Font?[sizes.Length];
        bool failed;

        /// <param name="path">The file, or null for raylib's built-in font.</param>
        /// <param name="fallback">Drawn instead when the file does not load; null for the default font.</param>
        public FontSet(string name, string? path, int[] codepoints, FontSet? fallback)
        {
            this.name = name;
            this.path = path;
            this.codepoints = codepoints;
            this.fallback = fallback;
        }

        public Font At(float pixelSize)
        {
            if (path == null)
            {
                return Raylib.GetFontDefault();
            }
            if (failed && fallback != null)
            {
                return fallback.At(pixelSize);
            }
            var i = 0;
            while (i < sizes.Length - 1 && sizes[i] < pixelSize)
            {
                i++;
            }
            if (loaded[i] is { } font)
            {
                return font;
            }
            // raylib warns for every glyph taller than the nominal size (accents, brackets, icons);
            // the packed atlas holds them whole, so the warnings are noise.
            using (RaylibLog.OnlyErrors())
            {
                font = LoadPacked(path, sizes[i], codepoints);
            }
            if (font.Texture.Id == Raylib.GetFontDefault().Texture.Id && fallback != null)
            {
                Log.Warning($"Font \"{path}\" of face \"{name}\" could not be read; its text is drawn in DejaVu Sans.");
                failed = true;
                return fallback.At(pixelSize);
            }
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            loaded[i] = font;
            return font;
        }

        /// <summary>
        /// What raylib's LoadFontEx does, but with the atlas packed by glyph rectangles. LoadFontEx
        /// packs rows of the nominal height and copies taller glyphs (icon glyphs, accented capitals
        /// of display faces) past the end of its atlas, which corrupts memory at large sizes.
        /// raylib's default font stands for a file that cannot be read.
        /// </summary>
        static unsafe Font LoadPacked(string file, int size, int[] codepoints)
        {
            const int PADDING = 4;
            const int PACK_BY_RECTANGLES = 1;
            var dataSize = 0;
            var data = Raylib.LoadFileData(file, ref dataSize);
            if (data == null)
            {
                return Raylib.GetFontDefault();
            }
            try
            {
                GlyphInfo* glyphs;
                fixed (int* points = codepoints)
                {
                    glyphs = Raylib.LoadFontData(data, dataSize, size, points, codepoints.Length, FontType.Default);
                }
                if (glyphs == null)
                {
                    return Raylib.GetFontDefault();
                }
                Rectangle* recs;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, PADDING, PACK_BY_RECTANGLES);
                var font = new Font
                {
                    BaseSize = size,
                    GlyphCount = codepoints.Length,
                    GlyphPadding = PADDING,
                    Glyphs = glyphs,
                    Recs = recs,
                    Texture = Raylib.LoadTextureFromImage(atlas),
                };
                for (var g = 0; g < codepoints.Length; g++)
                {
                    Raylib.UnloadImage(glyphs[g].Image);
                    glyphs[g].Image = Raylib.ImageFromImage(atlas, recs[g]);
                }
                Raylib.UnloadImage(atlas);
                return font;
            }
            finally
            {
                Raylib.UnloadFileData(data);
            }
        }

        public void Dispose()
        {
            for (var i = 0; i < loaded.Length; i++)
            {
                if (loaded[i] is { } font)
                {
                    Raylib.UnloadFont(font);
                    loaded[i] = null;
                }
            }
        }
    }
}
