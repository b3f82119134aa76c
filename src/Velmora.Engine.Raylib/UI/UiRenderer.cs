/*
 * Paints a scene's visible images and labels onto the raylib frame in progress. Draw collects
 * canvases, then each canvas's graphics, into reused lists and hands each graphic to DrawImage or
 * DrawLabel. Those two draw from a texture cache and a font store that fill on first use, so files
 * may be loaded in the middle of a frame. Draw therefore needs an open window and a begun frame,
 * and Dispose has to run before the window closes; WindowHost keeps that order.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws the scene's canvases over the 3D frame: canvases by sort order, each one's graphics in
/// hierarchy order. Engine rectangles have y up from the bottom; raylib's screen has y down.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const int RoundedSegments = 12;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    /// <summary>
    /// Keyed by the path as the image gives it. A null value records a failed load, so a missing
    /// file is searched for and logged once, not on every frame.
    /// </summary>
    private readonly Dictionary<string, RlTexture?> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch corners, tips and notches alternating, overwritten by each DrawStar call.
    /// </summary>
    private readonly Vector2[] _star = new Vector2[10];
    private readonly GlyphFonts _fonts = new();

    /// <summary>Graphics drawn by the latest frame.</summary>
    public int DrawnLastFrame { get; private set; }

    public void Draw(Scene scene)
    {
        // Read on each draw, so a resized window is placed correctly on its next frame.
        var screenHeight = (float)GetScreenHeight();
        DrawnLastFrame = 0;
        _canvases.Clear();
        Canvas.CollectDrawOrder(scene, _canvases);
        foreach (var canvas in _canvases)
        {
            _graphics.Clear();
            canvas.GameObject.GetComponentsInChildren(_graphics);
            foreach (var graphic in _graphics)
            {
                if (!graphic.IsDrawn)
                {
                    continue;
                }

                var rect = graphic.RectTransform.ScreenRect;
                // The rectangle's upper edge becomes its on-screen Y: with a 720 pixel screen, Y
                // 100 and height 50 give 720 - 100 - 50 = 570.
                var onScreen = new Rectangle(rect.X, screenHeight - rect.Y - rect.Height, rect.Width, rect.Height);
                var scale = graphic.RectTransform.PixelScale;
                // Borders and font sizes take one factor, the smaller axis, with the sign of a
                // mirrored axis dropped: a scale of (2, -1.5) gives 1.5.
                var pixels = MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                switch (graphic)
                {
                    case Image image:
                        DrawImage(image, onScreen, pixels);
                        break;
                    case Text text:
                        DrawLabel(text, onScreen, pixels);
                        break;
                }

                DrawnLastFrame++;
            }
        }
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            // Null entries are failed loads and own no texture.
            if (texture is { } loaded)
            {
                UnloadTexture(loaded);
            }
        }

        _textures.Clear();
        _fonts.Dispose();
    }

    private void DrawImage(Image image, Rectangle r, float pixels)
    {
        var fill = ToRaylib(image.DrawColor);
        // The outline fades with the image: an outline alpha of 0.5 on an image alpha of 0.5 draws
        // at 0.25.
        var outline = ToRaylib(image.OutlineColor with { A = image.OutlineColor.A * image.DrawColor.A });
        var border = image.OutlineWidth * pixels;
        // A loaded texture replaces both shape and outline, stretched over the rectangle and
        // tinted by the fill colour. If it cannot be loaded, the shape below is drawn instead.
        if (image.TexturePath is { } path && Texture(path) is { } texture)
        {
            DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), r, Vector2.Zero, 0f, fill);
            return;
        }

        var center = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                DrawRectangleRec(r, fill);
                // These lines lie inside the rectangle, so they come after the fill, which would
                // otherwise cover them.
                if (border > 0f)
                {
                    DrawRectangleLinesEx(r, border, outline);
                }

                break;
            case ImageShape.RoundedRectangle:
                // The outline here is a larger shape painted first; the fill then covers its
                // middle and leaves a ring. The ellipse, star and triangle need the same order.
                if (border > 0f)
                {
                    DrawRectangleRounded(Grow(r, border), Roundness(image.Roundness, r, border), RoundedSegments, outline);
                }

                DrawRectangleRounded(r, Math.Clamp(image.Roundness, 0f, 1f), RoundedSegments, fill);
                break;
            case ImageShape.Ellipse:
                if (border > 0f)
                {
                    // raylib takes a whole-pixel centre for ellipses, so the fraction is cut off,
                    // equally for outline and fill.
                    DrawEllipse((int)center.X, (int)center.Y, r.Width / 2f + border, r.Height / 2f + border, outline);
                }

                DrawEllipse((int)center.X, (int)center.Y, r.Width / 2f, r.Height / 2f, fill);
                break;
            case ImageShape.Star:
                if (border > 0f)
                {
                    // Slanted edges move outwards by less than the radius grows. With equal radii,
                    // a factor of 1.6 leaves a band about 0.6 borders wide across an edge, where 1
                    // would leave about 0.4.
                    DrawStar(center, r.Width / 2f + border * 1.6f, r.Height / 2f + border * 1.6f, outline);
                }

                DrawStar(center, r.Width / 2f, r.Height / 2f, fill);
                break;
            case ImageShape.Triangle:
                if (border > 0f)
                {
                    DrawUpTriangle(Grow(r, border * 1.6f), outline);
                }

                DrawUpTriangle(r, fill);
                break;
            case ImageShape.Check:
                // Check and cross are open strokes: the outline width sets their thickness, at
                // least one pixel, and the fill colour paints them.
                var stroke = MathF.Max(1f, border);
                // In a 100 by 100 box the tick runs from (8, 50) down to the knee at (38, 85) and
                // up to (95, 12).
                var knee = new Vector2(r.X + r.Width * 0.38f, r.Y + r.Height * 0.85f);
                DrawLineEx(new Vector2(r.X + r.Width * 0.08f, r.Y + r.Height * 0.5f), knee, stroke, fill);
                DrawLineEx(knee, new Vector2(r.X + r.Width * 0.95f, r.Y + r.Height * 0.12f), stroke, fill);
                break;
            case ImageShape.Cross:
                var width = MathF.Max(1f, border);
                DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), width, fill);
                DrawLineEx(new Vector2(r.X + r.Width, r.Y), new Vector2(r.X, r.Y + r.Height), width, fill);
                break;
        }
    }

    private void DrawLabel(Text text, Rectangle r, float pixels)
    {
        if (string.IsNullOrEmpty(text.Value))
        {
            return;
        }

        var font = _fonts.For(text.Value);
        var size = MathF.Max(1f, text.FontSize * pixels);
        // The pixel font's glyphs sit edge to edge; a system font's carry their own side bearings.
        var spacing = font.Texture.Id == GetFontDefault().Texture.Id ? size / 10f : 0f;
        // Measured with the same font, size and spacing as the drawing below; a difference would
        // shift centred and right-aligned text.
        var measured = MeasureTextEx(font, text.Value, size, spacing);
        // Relies on the alignment values running left to right, then top to bottom: 5 gives column
        // 2 and row 1, the right edge at middle height.
        var column = (int)text.Alignment % 3;
        var row = (int)text.Alignment / 3;
        var x = column switch
        {
            0 => r.X,
            1 => r.X + (r.Width - measured.X) / 2f,
            _ => r.X + r.Width - measured.X,
        };
        var y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - measured.Y) / 2f,
            _ => r.Y + r.Height - measured.Y,
        };
        var position = new Vector2(MathF.Round(x), MathF.Round(y));
        var alpha = text.DrawColor.A;
        if (text.ShadowColor.A > 0f)
        {
            var shadow = text.ShadowColor with { A = text.ShadowColor.A * alpha };
            // Six percent of the size, at least one pixel: size 50 gives 3, size 8 rounds to 0 and
            // is raised to 1. The shadow is drawn first so the text lies over it.
            var offset = MathF.Max(1f, MathF.Round(size * 0.06f));
            DrawTextEx(font, text.Value, position + new Vector2(offset, offset), size, spacing, ToRaylib(shadow));
        }

        DrawTextEx(font, text.Value, position, size, spacing, ToRaylib(text.DrawColor));
    }

    private void DrawStar(Vector2 center, float radiusX, float radiusY, RlColor color)
    {
        for (var i = 0; i < 10; i++)
        {
            // Starting straight up; y grows downwards on screen.
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            // Corners are 36 degrees apart; even ones are the five tips, odd ones the notches at
            // 0.45 of the radius.
            var reach = i % 2 == 0 ? 1f : 0.45f;
            _star[i] = center + new Vector2(MathF.Cos(angle) * radiusX * reach, MathF.Sin(angle) * radiusY * reach);
        }

        // A fan from the centre fills the star, since each edge is visible from there. The modulo
        // joins the last corner to the first.
        for (var i = 0; i < 10; i++)
        {
            Triangle(center, _star[i], _star[(i + 1) % 10], color);
        }
    }

    private static void DrawUpTriangle(Rectangle r, RlColor color) =>
        Triangle(new Vector2(r.X + r.Width / 2f, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height), color);

    /// <summary>Raylib fills only triangles wound one way: put any three corners in its order.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        // With y down, a positive cross product means clockwise on screen, and raylib wants
        // counter-clockwise. Corners (0,0), (1,0), (0,1) give 1, so the last two are swapped.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        DrawTriangle(a, b, c, color);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    // Keeps the outline's corner radius concentric with the fill's.
    private static float Roundness(float roundness, Rectangle inner, float border)
    {
        // A 100 by 40 rectangle with roundness 0.5 has a corner radius of 10; a border of 4 makes
        // it 14. The outer short side is 48, so the result is 28 / 48, about 0.58.
        var radius = Math.Clamp(roundness, 0f, 1f) * MathF.Min(inner.Width, inner.Height) / 2f + border;
        var outerMin = MathF.Min(inner.Width, inner.Height) + 2f * border;
        return outerMin <= 0f ? 0f : Math.Clamp(2f * radius / outerMin, 0f, 1f);
    }

    private RlTexture? Texture(string path)
    {
        if (!_textures.TryGetValue(path, out var texture))
        {
            var file = ContentLocation.PathOf(path);
            texture = null;
            if (File.Exists(file))
            {
                var loaded = LoadTexture(file);
                // A file raylib cannot read is treated like a missing one.
                texture = IsTextureValid(loaded) ? loaded : null;
            }

            if (texture is null)
            {
                Log.Warning("[UiRenderer] texture not found: {0}", path);
            }

            _textures[path] = texture;
        }

        return texture;
    }

    /// <summary>
    /// Clamping comes before the cast because a byte cast wraps: 1.2 scales to 306, which would
    /// turn into 50.
    /// </summary>
    private static RlColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
