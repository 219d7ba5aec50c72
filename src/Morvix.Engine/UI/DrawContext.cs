using System.Numerics;
using Morvix.Engine.Platform;
using Morvix.Engine.Rendering;

namespace Morvix.Engine.UI;

/// <summary>What a UI element needs to add its drawing commands: the list, the window height, fonts and time.</summary>
public sealed class DrawContext
{
    internal DrawContext(ITextMeasurer measurer) => Measurer = measurer;

    public DrawList List { get; internal set; } = new();
    public ITextMeasurer Measurer { get; internal set; }
    public float ScreenHeight { get; internal set; }
    /// <summary>The engine's time; what reads it is animated, so the list is built again next frame.</summary>
    public double Time
    {
        get
        {
            DrawsEveryFrame = true;
            return field;
        }
        internal set;
    }

    /// <summary>Set while building when something drawn may look different next frame without any repaint mark.</summary>
    internal bool DrawsEveryFrame { get; set; }

    /// <summary>Opacity of the groups above the element being drawn.</summary>
    public float Alpha { get; internal set; } = 1;

    /// <summary>A world rectangle (Y up) in window pixels from the top left (Y down).</summary>
    public Rect ToScreen(Rect world) => new(world.X, ScreenHeight - world.YMax, world.Width, world.Height);

    public void FillRect(Rect world, Color color, float radiusPixels = 0)
    {
        if (color.A == 0 || world.IsEmpty) return;
        List.Add(new DrawCommand { Kind = DrawKind.Rect, Bounds = ToScreen(world), Color = color.WithAlpha(Alpha), Radius = radiusPixels });
    }

    public void OutlineRect(Rect world, Color color, float thicknessPixels, float radiusPixels = 0)
    {
        if (color.A == 0 || world.IsEmpty || thicknessPixels <= 0) return;
        List.Add(new DrawCommand
        {
            Kind = DrawKind.Outline,
            Bounds = ToScreen(world),
            Color = color.WithAlpha(Alpha),
            Radius = radiusPixels,
            Thickness = thicknessPixels,
        });
    }

    /// <summary>One line of text whose line box has its top left at <paramref name="topLeftWorld"/>.</summary>
    public void Text(string text, int start, int length, Vector2 topLeftWorld, float widthWorld, float fontPixels, Color color, bool bold)
    {
        if (length <= 0 || color.A == 0) return;
        var lineHeight = Measurer.LineHeight(fontPixels);
        List.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Bounds = new Rect(topLeftWorld.X, ScreenHeight - topLeftWorld.Y, widthWorld, lineHeight),
            Color = color.WithAlpha(Alpha),
            Text = text,
            TextStart = start,
            TextLength = length,
            FontSize = fontPixels,
            Bold = bold,
        });
    }

    public void PushClip(Rect world) => List.Add(new DrawCommand { Kind = DrawKind.PushClip, Bounds = ToScreen(world) });

    public void PopClip() => List.Add(new DrawCommand { Kind = DrawKind.PopClip });
}
