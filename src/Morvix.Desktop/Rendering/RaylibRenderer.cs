using System.Numerics;
using Morvix.Engine.Rendering;
using Raylib_cs;
using Color = Morvix.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using Rect = Morvix.Engine.Rendering.Rect;

namespace Morvix.Desktop.Rendering;

/// <summary>Draws a frame's command list with Raylib: rounded rectangles, sprites, nine slices, text and nested clips.</summary>
internal sealed class RaylibRenderer(GlyphCache glyphs, TextureCache textures, RoundedShapes rounded)
{
    private readonly List<Rect> clips = [];
    private Rect? area;

    // Texture edits as of the last time a list was found to need no upload.
    private int editsSeen = -1;

    /// <summary>
    /// True when the list would upload a texture that changed since it was last drawn. A list already seen
    /// is looked through again only after some texture changed, so a still screen costs no walk of its list.
    /// </summary>
    public bool TexturesChanged(DrawList list, bool seenBefore)
    {
        var edits = Texture.Edits;
        if (seenBefore && edits == editsSeen) return false;
        foreach (ref readonly var c in list.Commands)
            if (c.Sprite is { } s && textures.NeedsUpload(s.Texture)) return true;
        editsSeen = edits;
        return false;
    }

    /// <summary>
    /// Draws the list over the whole target, or with <paramref name="only"/> set, redraws just that area
    /// (cleared first) and leaves the rest of the picture as it is; commands that cannot reach it are skipped.
    /// </summary>
    public void Render(DrawList list, Color clear, Rect? only = null)
    {
        clips.Clear();
        area = only;
        Scissor();
        Raylib.ClearBackground(Convert(clear));
        foreach (ref readonly var c in list.Commands)
        {
            if (only is { } a && c.Kind is not (DrawKind.PushClip or DrawKind.PopClip) && !c.Reach.Overlaps(a)) continue;
            switch (c.Kind)
            {
                case DrawKind.Rect: FillRect(c); break;
                case DrawKind.Outline: Outline(c); break;
                case DrawKind.Sprite: Sprite(c); break;
                case DrawKind.SlicedSprite: Sliced(c); break;
                case DrawKind.Text:
                    glyphs.Draw(c.TextSpan, new Vector2(c.Bounds.X, c.Bounds.Y), c.FontSize, c.Bold, Convert(c.Color));
                    break;
                case DrawKind.PushClip:
                    clips.Add(clips.Count > 0 ? clips[^1].Intersect(c.Bounds) : area?.Intersect(c.Bounds) ?? c.Bounds);
                    Scissor();
                    break;
                case DrawKind.PopClip:
                    if (clips.Count > 0) clips.RemoveAt(clips.Count - 1);
                    Scissor();
                    break;
            }
        }
        if (clips.Count > 0 || area != null) Raylib.EndScissorMode();
    }

    private void Scissor()
    {
        if ((clips.Count > 0 ? clips[^1] : area) is not { } r)
        {
            Raylib.EndScissorMode();
            return;
        }
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }

    private void FillRect(in DrawCommand c)
    {
        var rec = ToRec(c.Bounds);
        if (c.Radius <= 0.5f) Raylib.DrawRectangleRec(rec, Convert(c.Color));
        else rounded.Draw(rec, c.Radius, 0, Convert(c.Color));
    }

    private void Outline(in DrawCommand c)
    {
        var rec = ToRec(c.Bounds);
        if (c.Radius <= 0.5f) Raylib.DrawRectangleLinesEx(rec, c.Thickness, Convert(c.Color));
        else rounded.Draw(rec, c.Radius, c.Thickness, Convert(c.Color));
    }

    private void Sprite(in DrawCommand c)
    {
        var sprite = c.Sprite!;
        var tex = textures.Get(sprite.Texture);
        Raylib.DrawTexturePro(tex, ToRec(sprite.Region), ToRec(c.Bounds), Vector2.Zero, 0, Convert(c.Color));
    }

    // Corners keep their size, edges stretch one way, the middle both ways.
    private void Sliced(in DrawCommand c)
    {
        var sprite = c.Sprite!;
        var tex = textures.Get(sprite.Texture);
        var src = sprite.Region;
        var b = sprite.Border;
        var d = c.Bounds;
        var db = c.Border;
        float[] sx = [src.X, src.X + b.X, src.XMax - b.Z, src.XMax];
        float[] sy = [src.Y, src.Y + b.W, src.YMax - b.Y, src.YMax];
        var left = MathF.Min(db.X, d.Width / 2);
        var right = MathF.Min(db.Z, d.Width / 2);
        var top = MathF.Min(db.W, d.Height / 2);
        var bottom = MathF.Min(db.Y, d.Height / 2);
        float[] dx = [d.X, d.X + left, d.XMax - right, d.XMax];
        float[] dy = [d.Y, d.Y + top, d.YMax - bottom, d.YMax];
        var tint = Convert(c.Color);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var source = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var dest = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (source.Width > 0 && source.Height > 0 && dest.Width > 0 && dest.Height > 0)
                    Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0, tint);
            }
    }

    private static Rectangle ToRec(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static RColor Convert(Color c) => new(c.R, c.G, c.B, c.A);
}
