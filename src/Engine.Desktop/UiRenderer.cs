using System.Numerics;
using Vortana.Engine.Rendering;
using Vortana.Engine.UI;
using Rl = Raylib_cs;

namespace Vortana.Engine.Desktop;

/// <summary>
/// Draws the interface with raylib after the 3D pass: every active canvas in order, each item of the
/// runtime's draw list — shapes with rounded corners, outlines and drop shadows, pictures and render targets
/// (with their fills, radial ones as a pie), text in the game's font with outlines, the input caret — with
/// scroll lists clipped by the scissor. A steady frame allocates nothing.
/// <code>UiRenderer.Install(window.Renderer);   // once, after the window opened</code>
/// </summary>
public static class UiRenderer
{
    static DesktopRenderer? _textures;
    static bool _warnedNoTextures;
    static readonly Vector2[] Fan = new Vector2[8];

    /// <summary>Hooks the interface into the renderer's frame and uses it for pictures and render targets.</summary>
    public static void Install(DesktopRenderer renderer)
    {
        _textures = renderer;
        DesktopRenderer.DrawInterface = Draw;
        DesktopRenderer.DrawWorldInterface = DrawWorld;
    }

    /// <summary>Items drawn in the last frame (for the benchmark).</summary>
    public static int LastItemCount { get; private set; }

    /// <summary>Items of world-space canvases drawn by the last camera that drew any.</summary>
    public static int LastWorldItemCount { get; private set; }

    /// <summary>
    /// Draws the world-space canvases <paramref name="camera"/> sees, inside its 3D pass: each canvas's items
    /// through its placement (canvas pixels to world), far to near, without writing depth, tested against the
    /// world's depth unless the canvas is always on top. The same shapes and glyphs as the screens, from the
    /// same font atlas.
    /// </summary>
    public static void DrawWorld(Runtime rt, Camera camera)
    {
        var ctx = UiContext.Of(rt);
        var list = ctx.BuildWorldDrawList(camera);
        if (list.Count == 0) return;
        var metrics = Fonts.EnsureLoaded(rt.Assets);
        if (!ReferenceEquals(ctx.FontMetrics, metrics))
        {
            ctx.FontMetrics = metrics;
            list = ctx.BuildWorldDrawList(camera);   // laid out again with the real font
        }
        LastWorldItemCount = list.Items.Count;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();   // the mirror into raylib's space turns the quads round
        Rl.Rlgl.DisableDepthMask();
        bool depthTest = true;
        Rl.Rlgl.EnableDepthTest();
        for (int b = 0; b < list.Count; b++)
        {
            ref readonly var batch = ref list[b];
            if (batch.Count == 0) continue;
            if (depthTest == batch.AlwaysOnTop)
            {
                Rl.Rlgl.DrawRenderBatchActive();
                depthTest = !batch.AlwaysOnTop;
                if (depthTest) Rl.Rlgl.EnableDepthTest(); else Rl.Rlgl.DisableDepthTest();
            }
            Rl.Rlgl.PushMatrix();
            try
            {
                Rl.Rlgl.LoadIdentity();
                Rl.Rlgl.MultMatrixf(RlSpace.ToRlModel(batch.Placement.CanvasToWorld));
                int end = batch.Start + batch.Count;
                for (int i = batch.Start; i < end; i++)
                {
                    ref readonly var it = ref list.Items[i];
                    switch (it.Kind)
                    {
                        case UiDrawKind.Image: DrawImage(it, it.Image!); break;
                        case UiDrawKind.Text: DrawLabel(it, it.Label!, metrics); break;
                        case UiDrawKind.Caret: Rl.Raylib.DrawRectangleRec(Rec(it.Rect), ToRl(it.Tint)); break;
                    }
                }
            }
            finally { Rl.Rlgl.PopMatrix(); }
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws every active canvas of <paramref name="rt"/>; call between BeginDrawing and EndDrawing.</summary>
    public static void Draw(Runtime rt, int screenWidth, int screenHeight)
    {
        var ctx = UiContext.Of(rt);
        // lay out for the size being drawn (normally the window's, which the context reads anyway)
        if (screenWidth > 0 && screenHeight > 0 && (ctx.ScreenWidth != screenWidth || ctx.ScreenHeight != screenHeight))
            ctx.SetScreenSize(screenWidth, screenHeight);
        var metrics = Fonts.EnsureLoaded(rt.Assets);
        if (!ReferenceEquals(ctx.FontMetrics, metrics)) ctx.FontMetrics = metrics;

        var list = ctx.BuildDrawList();
        LastItemCount = list.Count;
        bool scissor = false;
        Rect clip = default;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var it = ref list[i];
            if (it.Clipped != scissor || (it.Clipped && it.Clip != clip))
            {
                if (scissor) Rl.Raylib.EndScissorMode();
                scissor = it.Clipped;
                clip = it.Clip;
                if (scissor)
                {
                    // the scissor is in window pixels, outside the play area's shift
                    var at = _textures?.PlayArea ?? default;
                    int x0 = at.X + (int)MathF.Floor(clip.X), y0 = at.Y + (int)MathF.Floor(clip.Y);
                    int x1 = at.X + (int)MathF.Ceiling(clip.XMax), y1 = at.Y + (int)MathF.Ceiling(clip.YMax);
                    Rl.Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                }
            }
            switch (it.Kind)
            {
                case UiDrawKind.Image: DrawImage(it, it.Image!); break;
                case UiDrawKind.Text: DrawLabel(it, it.Label!, metrics); break;
                case UiDrawKind.Caret: Rl.Raylib.DrawRectangleRec(Rec(it.Rect), ToRl(it.Tint)); break;
            }
        }
        if (scissor) Rl.Raylib.EndScissorMode();
    }

    // ---------------------------------------------------------------- images

    static void DrawImage(in UiDrawItem it, Image img)
    {
        var fill = ColorMath.Multiply(img.Color, it.Tint);
        if (img.Sprite != null && _textures == null && !_warnedNoTextures)
        {
            _warnedNoTextures = true;
            Log.Warn("UiRenderer.Install was not called: interface pictures are drawn as plain shapes");
        }
        if (img.Sprite != null && _textures != null && _textures.TryGetTexture(img.Sprite, out var tex, out bool flipped))
        {
            DrawPicture(it, img, tex, flipped, fill);
            return;
        }
        DrawShape(it, img, fill);
    }

    static void DrawPicture(in UiDrawItem it, Image img, Rl.Texture2D tex, bool flipped, Color fill)
    {
        if (fill.A <= 0) return;
        var area = img.FitPicture(it.Rect);
        var color = ToRl(fill);
        if (img.GetLinearFill(area, out var part, out var uv))
        {
            if (part.Width <= 0 || part.Height <= 0) return;
            float tw = tex.Width, th = tex.Height;
            // render targets are stored bottom row first: read the rows from the other end, upside down
            var src = flipped
                ? new Rl.Rectangle(uv.X * tw, (1 - uv.Y - uv.Height) * th, uv.Width * tw, -uv.Height * th)
                : new Rl.Rectangle(uv.X * tw, uv.Y * th, uv.Width * tw, uv.Height * th);
            Rl.Raylib.DrawTexturePro(tex, src, Rec(part), Vector2.Zero, 0f, color);
            return;
        }
        // radial fill of a picture: a textured fan over the rectangle, one quad per triangle with its last
        // corner doubled (textured triangles in raylib's batch lose their texture when the mode changes)
        int n = img.GetRadialPolygon(area, Fan);
        if (n < 3) return;
        Rl.Rlgl.SetTexture(tex.Id);
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        Rl.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i < n - 1; i++)
        {
            // the fan runs clockwise on screen; raylib wants its quads the other way round
            Vertex(area, Fan[0], flipped);
            Vertex(area, Fan[i + 1], flipped);
            Vertex(area, Fan[i], flipped);
            Vertex(area, Fan[i], flipped);
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
    }

    static void Vertex(Rect area, Vector2 p, bool flipped)
    {
        float u = (p.X - area.X) / area.Width, v = (p.Y - area.Y) / area.Height;
        Rl.Rlgl.TexCoord2f(u, flipped ? 1 - v : v);
        Rl.Rlgl.Vertex2f(p.X, p.Y);
    }

    static void DrawShape(in UiDrawItem it, Image img, Color fill)
    {
        float s = it.Scale;
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            img.GetRadialAngles(out float from, out float to);
            if (to - from <= 0.01f) return;
            var c = it.Rect.Center;
            float r = MathF.Min(it.Rect.Width, it.Rect.Height) * 0.5f;
            var shadowC = ColorMath.Multiply(img.ShadowColor, it.Tint);
            if (shadowC.A > 0) Rl.Raylib.DrawCircleSector(c + img.ShadowOffset * s, r, from, to, 0, ToRl(shadowC));
            float ow = img.OutlineWidth * s;
            var outline = ColorMath.Multiply(img.OutlineColor, it.Tint);
            if (ow > 0 && outline.A > 0)
            {
                Rl.Raylib.DrawCircleSector(c, r, from, to, 0, ToRl(outline));
                r = MathF.Max(0, r - ow);
            }
            if (fill.A > 0) Rl.Raylib.DrawCircleSector(c, r, from, to, 0, ToRl(fill));
            return;
        }

        img.GetLinearFill(it.Rect, out var part, out _);
        if (part.Width <= 0.01f || part.Height <= 0.01f) return;
        float radius = MathF.Min(img.CornerRadius * s, MathF.Min(part.Width, part.Height) * 0.5f);

        var shadow = ColorMath.Multiply(img.ShadowColor, it.Tint);
        if (shadow.A > 0)
        {
            var o = img.ShadowOffset * s;
            Rounded(new Rect(part.X + o.X, part.Y + o.Y, part.Width, part.Height), radius, shadow);
        }

        float width = MathF.Min(img.OutlineWidth * s, MathF.Min(part.Width, part.Height) * 0.5f);
        var line = ColorMath.Multiply(img.OutlineColor, it.Tint);
        if (width <= 0 || line.A <= 0)
        {
            if (fill.A > 0) Rounded(part, radius, fill);
            return;
        }
        var inner = part.Inset(width);
        float innerRadius = MathF.Max(0, radius - width);
        if (fill.A >= 0.999f)
        {
            // opaque: the outline colour underneath, the fill inset on top (no seams at the corners)
            Rounded(part, radius, line);
            Rounded(inner, innerRadius, fill);
            return;
        }
        // see-through or no fill: the ring alone around it
        Rounded(inner, innerRadius, fill);
        if (innerRadius <= 0)
            Rl.Raylib.DrawRectangleLinesEx(Rec(part), width, ToRl(line));
        else
            Rl.Raylib.DrawRectangleRoundedLinesEx(Rec(inner), Roundness(inner, innerRadius), 0, width, ToRl(line));
    }

    static void Rounded(Rect r, float radius, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A <= 0) return;
        if (radius < 0.5f) Rl.Raylib.DrawRectangleRec(Rec(r), ToRl(c));
        else Rl.Raylib.DrawRectangleRounded(Rec(r), Roundness(r, radius), 0, ToRl(c));
    }

    // raylib's roundness: the radius as a share of half the shorter side
    static float Roundness(Rect r, float radius)
    {
        float half = MathF.Min(r.Width, r.Height) * 0.5f;
        return half <= 0 ? 0 : Math.Clamp(radius / half, 0f, 1f);
    }

    // ---------------------------------------------------------------- text

    static void DrawLabel(in UiDrawItem it, Label label, RaylibFontMetrics metrics)
    {
        var layout = label.Layout;
        if (layout.LineCount == 0) return;
        var face = metrics.Face(label.Bold);
        float s = it.Scale;
        float size = layout.FontSize * s, lineH = layout.LineHeight * s;
        string text = label.Text;

        var outline = ColorMath.Multiply(label.OutlineColor, it.Tint);
        float ow = label.OutlineWidth * s;
        if (ow > 0.2f && outline.A > 0)
        {
            // the outline: the text stamped around a circle of the outline's width
            var oc = ToRl(outline);
            int steps = ow > 3f ? 16 : 8;
            for (int k = 0; k < steps; k++)
            {
                float a = k * (MathF.Tau / steps);
                float dx = MathF.Cos(a) * ow, dy = MathF.Sin(a) * ow;
                for (int l = 0; l < layout.LineCount; l++) DrawLine(face, text, layout[l], it.Rect, s, dx, dy, size, lineH, oc);
            }
        }
        var fill = ColorMath.Multiply(label.Color, it.Tint);
        if (fill.A <= 0) return;
        var fc = ToRl(fill);
        for (int l = 0; l < layout.LineCount; l++) DrawLine(face, text, layout[l], it.Rect, s, 0, 0, size, lineH, fc);
    }

    static void DrawLine(FontFace face, string text, in TextLine line, Rect rect, float s, float dx, float dy, float size, float lineH, Rl.Color color)
    {
        // whole pixels for the start of the line keep the glyphs sharp
        float x = MathF.Round(rect.X + line.X * s) + dx;
        float y = MathF.Round(rect.Y + line.Y * s) + dy;
        int end = Math.Min(text.Length, line.Start + line.Length);
        for (int i = line.Start; i < end;)
        {
            int cp = TextLayout.CodepointAt(text, i, out int len);
            x += face.Draw(cp, x, y, size, lineH, color);
            i += len;
        }
    }

    // ---------------------------------------------------------------- helpers

    static Rl.Rectangle Rec(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    static Rl.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
