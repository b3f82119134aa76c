using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Fonts for text. raylib's default font holds only the first 256 characters, so a text with others (the
/// no-connection window's Japanese and Chinese lines) is drawn with a system font that has them,
/// loaded once for the characters that text needs. Without such a font the default one draws "?".
/// </summary>
internal sealed class GlyphFonts : IDisposable
{
    private const int GlyphSize = 64;
    private const char LastDefaultCharacter = '\u00FF';
    private const int MaxRememberedTexts = 256;

    // Where desktops keep fonts with CJK glyphs; the first one present is used.
    private static readonly string[] KnownFiles =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc",
        "/System/Library/Fonts/PingFang.ttc",
        "C:\\Windows\\Fonts\\msgothic.ttc",
        "C:\\Windows\\Fonts\\msyh.ttc",
    ];

    private readonly Dictionary<string, Font> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font> _byText = new(StringComparer.Ordinal);
    private string? _file;
    private bool _searched;

    public Font For(string text)
    {
        if (InDefaultFont(text))
        {
            return GetFontDefault();
        }

        // Labels keep their text from frame to frame: look the text up before working out its characters.
        if (_byText.TryGetValue(text, out var known))
        {
            return known;
        }

        var key = new string(text.Where(c => c > LastDefaultCharacter).Distinct().Order().ToArray());
        if (!_fonts.TryGetValue(key, out var font))
        {
            font = Load(key);
            _fonts[key] = font;
        }

        if (_byText.Count < MaxRememberedTexts)
        {
            _byText[text] = font;
        }

        return font;
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            if (font.Texture.Id != GetFontDefault().Texture.Id)
            {
                UnloadFont(font);
            }
        }

        _fonts.Clear();
        _byText.Clear();
    }

    private Font Load(string wideCharacters)
    {
        if (!_searched)
        {
            _searched = true;
            _file = KnownFiles.FirstOrDefault(File.Exists);
            if (_file is null)
            {
                Log.Warning("[GlyphFonts] no system font with CJK glyphs found: such text shows as '?'");
            }
        }

        if (_file is null)
        {
            return GetFontDefault();
        }

        var codepoints = Enumerable.Range(' ', LastDefaultCharacter - ' ' + 1).Concat(wideCharacters.Select(c => (int)c)).ToArray();
        var font = LoadFontEx(_file, GlyphSize, codepoints, codepoints.Length);
        if (!IsFontValid(font))
        {
            Log.Warning("[GlyphFonts] cannot load {0}: such text shows as '?'", _file);
            _file = null;
            return GetFontDefault();
        }

        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static bool InDefaultFont(string text)
    {
        foreach (var c in text)
        {
            if (c > LastDefaultCharacter)
            {
                return false;
            }
        }

        return true;
    }
}
