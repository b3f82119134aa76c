using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Placement of an interface element inside its parent's rectangle: anchors (fractions of the parent
/// rectangle), a pivot (fraction of its own), the pivot's offset from the anchors and a size in canvas
/// units, plus the object's local scale about the pivot. Rectangles are computed on demand, in screen
/// pixels with the origin at the bottom left.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    private float _z;

    public Vector2 AnchorMin { get; set; } = Middle;
    public Vector2 AnchorMax { get; set; } = Middle;
    public Vector2 Pivot { get; set; } = Middle;

    /// <summary>Offset of the pivot from the anchors' reference point, in parent units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the span of the anchors, in parent units (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>The pivot in screen pixels; z is kept for callers that carry it along.</summary>
    public Vector3 Position
    {
        get
        {
            var frame = ComputeFrame();
            return new Vector3(frame.Origin, _z);
        }
        set
        {
            var parent = ParentFrame();
            var local = new Vector2(
                parent.Scale.X == 0f ? 0f : (value.X - parent.Origin.X) / parent.Scale.X,
                parent.Scale.Y == 0f ? 0f : (value.Y - parent.Origin.Y) / parent.Scale.Y);
            AnchoredPosition = local - AnchorReference(parent);
            _z = value.Z;
        }
    }

    /// <summary>The element's rectangle in screen pixels, local scale included.</summary>
    public Rect ScreenRect
    {
        get
        {
            var frame = ComputeFrame();
            return Rect.FromMinMax(frame.ToScreen(frame.Min), frame.ToScreen(frame.Min + frame.Size));
        }
    }

    /// <summary>Size in its own units (before scale).</summary>
    public Vector2 Size => ComputeFrame().Size;

    /// <summary>Screen pixels per canvas unit of this element (canvas scale times every local scale).</summary>
    public Vector2 PixelScale => ComputeFrame().Scale;

    /// <summary>Anchors and size in one call; anchors at one point make <paramref name="size"/> the plain size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? Middle;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent rectangle, inset by <paramref name="inset"/> units on each side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Middle;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset);
        return this;
    }

    internal Frame ComputeFrame()
    {
        var parent = ParentFrame();
        var span = parent.Size * (AnchorMax - AnchorMin);
        var size = span + SizeDelta;
        var pivotInParent = AnchorReference(parent) + AnchoredPosition;
        var scale = Transform.LocalScale;
        return new Frame(
            parent.ToScreen(pivotInParent),
            parent.Scale * new Vector2(scale.X, scale.Y),
            -size * Pivot,
            size);
    }

    private Vector2 AnchorReference(Frame parent)
    {
        var anchorMin = parent.Min + parent.Size * AnchorMin;
        var span = parent.Size * (AnchorMax - AnchorMin);
        return anchorMin + span * Pivot;
    }

    private Frame ParentFrame()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas.RootFrame;
            }

            if (t.GameObject.GetComponent<RectTransform>() is { } rect)
            {
                return rect.ComputeFrame();
            }
        }

        // An element outside any canvas lives on the bare screen.
        return new Frame(Vector2.Zero, Vector2.One, Vector2.Zero, Canvas.ScreenSizeOf(GameObject.Scene));
    }

    /// <summary>
    /// A coordinate frame of the layout: local point p lies at <c>Origin + p * Scale</c> on screen;
    /// the rectangle spans Min .. Min + Size in local units.
    /// </summary>
    internal readonly record struct Frame(Vector2 Origin, Vector2 Scale, Vector2 Min, Vector2 Size)
    {
        public Vector2 ToScreen(Vector2 local) => Origin + local * Scale;
    }
}
