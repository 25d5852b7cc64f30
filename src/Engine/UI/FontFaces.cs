namespace Engine;

/// <summary>A font file a label can name: where it lies and, when only a few glyphs are used, which ones.</summary>
public sealed record FontFace(string Name, string Path, IReadOnlyList<int>? Codepoints = null);

/// <summary>
/// The font faces labels pick by name (<see cref="Label.Font"/>), registered by the game before its
/// first frame is drawn. The backend loads each file when a label first needs it and draws a face
/// that is missing, or whose file is missing, in its default font with a warning. A label without
/// a face uses the backend's default font.
/// </summary>
public static class FontFaces
{
    static readonly Dictionary<string, FontFace> faces = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers (or replaces) a face. <paramref name="codepoints"/> limits the glyphs loaded, for an
    /// icon font; without them the backend loads its text set (ASCII, Latin-1 and a few symbols).
    /// </summary>
    public static void Register(string name, string path, IReadOnlyList<int>? codepoints = null) =>
        faces[name] = new FontFace(name, path, codepoints);

    public static bool TryGet(string name, out FontFace face) => faces.TryGetValue(name, out face!);
}
