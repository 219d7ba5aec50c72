using Morvix.Engine.Rendering;

namespace Morvix.Engine.UI;

/// <summary>
/// A picture, or a plain colour when there is none, tinted by <see cref="Graphic.Color"/>. A sprite with
/// borders is drawn as nine slices; otherwise corners can be rounded (plain colours only).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite
    {
        get;
        set => SetDrawn(ref field, value);
    }

    /// <summary>Keeps the picture's proportions inside the rectangle, centred.</summary>
    public bool PreserveAspect
    {
        get;
        set => SetDrawn(ref field, value);
    }

    /// <summary>Corner radius in UI units.</summary>
    public float CornerRadius
    {
        get;
        set => SetDrawn(ref field, value);
    }

    public Color OutlineColor
    {
        get;
        set => SetDrawn(ref field, value);
    } = Color.Transparent;

    /// <summary>Outline thickness in UI units; 0 draws none.</summary>
    public float OutlineWidth
    {
        get;
        set => SetDrawn(ref field, value);
    }

    protected internal override void Draw(DrawContext context)
    {
        var world = Rect.LaidWorldRect;
        var scale = Rect.LaidScale.Y;
        var color = EffectiveColor;
        if (Sprite is not { } sprite)
        {
            context.FillRect(world, color, CornerRadius * scale);
        }
        else if (sprite.IsSliced)
        {
            context.List.Add(new DrawCommand
            {
                Kind = DrawKind.SlicedSprite,
                Bounds = context.ToScreen(world),
                Color = color.WithAlpha(context.Alpha),
                Sprite = sprite,
                Border = sprite.Border * scale,
            });
        }
        else
        {
            if (PreserveAspect) world = Fit(world, sprite.AspectRatio);
            if (color.A > 0)
                context.List.Add(new DrawCommand
                {
                    Kind = DrawKind.Sprite,
                    Bounds = context.ToScreen(world),
                    Color = color.WithAlpha(context.Alpha),
                    Sprite = sprite,
                    Radius = CornerRadius * scale,
                });
        }
        if (OutlineWidth > 0) context.OutlineRect(world, OutlineColor.Multiply(StateTint), OutlineWidth * scale, CornerRadius * scale);
    }

    private static Rendering.Rect Fit(Rendering.Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rendering.Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rendering.Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }
}
