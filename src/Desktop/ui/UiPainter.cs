using System.Numerics;
using CamberCity.Desktop.Rendering;
using CamberCity.Platform.Diagnostics;
using CamberCity.Platform.Objects;
using CamberCity.Platform.UI;
using Raylib_cs;
using PColor = CamberCity.Platform.Rendering.Color;
using PImage = CamberCity.Platform.UI.Image;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace CamberCity.Desktop.UI;

/// <summary>
/// Paints the UI canvases in order, each tree depth first (parents under their children), in window pixels:
/// reference pixels times <see cref="UiSystem.Scale"/>. Panels fade in after they appear, buttons breathe on hover and
/// press, keyboard or pad focus gets a ring of its own (unlike the accent line of a chosen item, see
/// <see cref="OutlineLook"/>), and scrollable lists clip what they hold.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private const float FadeSeconds = 0.18f;
    private static readonly PColor PanelColor = PColor.FromHex("#141922");
    private static readonly PColor PanelBorder = new(1f, 1f, 1f, 0.16f);

    private readonly FontCache _fonts;
    private readonly GpuCache _gpu;
    private readonly LabelLayouts _layouts = new();
    private long _frame;
    private float _scale;
    private float _now;
    private UiSystem _ui = null!;
    private bool _hasClip;
    private RRect _clip;
    // Raylib draws shapes from a white patch of its pixel font, sampled like any texture. The UI's shapes are
    // drawn from GL's one-texel white texture instead: measured on the software rasteriser, the panels cost a
    // tenth less so than from a patch of a filtered atlas, more than batching them with the text saved. Raylib's
    // own patch is put back after the UI.
    private bool _hasDefaultShapes;
    private Texture2D _defaultShapes;
    private RRect _defaultShapesRec;
    private Texture2D _white;
    // The UI's own program (see FlatVertex): shapes take no texture at all, which does less per pixel than any
    // sample, even of one texel, and the text's quads sample their atlas in the same program, so a label after a
    // panel does not make Rlgl send its batch off for a change of program (a batch for every label and panel
    // before). Pictures (an image's texture) still go through Raylib's own.
    private Shader _flat;
    private bool _hasFlat;
    private bool _flatOn;

    public UiPainter(FontCache fonts, GpuCache gpu, ILog? log = null)
    {
        _fonts = fonts;
        _gpu = gpu;
        _log = log;
    }

    private readonly ILog? _log;

    public int LabelsDrawn { get; private set; }

    /// <summary>
    /// Gets a label ready for its first frame, shown or not: the atlas it is drawn from at the window's current
    /// scale, and its layout, with room for a later text (see <see cref="LabelLayouts"/>).
    /// </summary>
    public void Prepare(Label label)
    {
        var atlas = _fonts.Get(label.Bold, PixelSize(label));
        var size = label.GetComponent<UIRect>() is { } rect ? rect.CanvasRect : default;
        _layouts.Prepare(label, atlas, size.Width * _scale, size.Height * _scale);
    }

    private int PixelSize(Label label) => Math.Max(6, (int)MathF.Round(label.FontSize * _scale));

    /// <summary>Draws the active canvases from <paramref name="firstCanvas"/> up (those below it are hidden by it).</summary>
    public void Draw(Engine engine, int firstCanvas = 0)
    {
        _frame++;
        _ui = engine.Ui;
        _scale = _ui.Scale;
        _now = engine.Time.UnscaledTime;
        LabelsDrawn = 0;
        ShapesFromWhite();
        _flatOn = false;
        var canvases = _ui.Canvases;
        for (int i = firstCanvas; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            Paint(canvas.GameObject, 1f, 0f);
        }
        if (_hasClip)
        {
            Raylib.EndScissorMode();
            _hasClip = false;
        }
        DrawFocus();
        Flat(false);
        Raylib.SetShapesTexture(_defaultShapes, _defaultShapesRec);
        if (_frame % 300 == 0) _layouts.ForgetDestroyed();
    }

    // The UI's shapes: a vertex colour, and for rounded rectangles and circles the exact outline worked out per
    // pixel, so a shape is a few quads instead of fans of corner segments. A quad's shape rides on its corners: the
    // texture coordinate is the corner's place from the shape's centre; the normal points along (half width, half
    // height, corner radius) (Rlgl makes every normal one long); and the depth, which 2D drawing does not use,
    // carries that length plus 4096 times the eighths of a pixel of the band to keep around the shape (none: keep
    // the inside; t: the outline of thickness t Raylib draws outside a rectangle). Raylib's own shapes come with a
    // depth just above -1, and quads of a plain inside with 0: both are kept whole. A text quad's depth is -2: its
    // colour is its atlas's texel times the vertex colour.
    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragLocal;
        flat out vec4 fragShape;
        out vec4 fragColor;
        void main()
        {
            float z = vertexPosition.z;
            float eighths = floor(z / 4096.0);
            vec3 shape = vertexNormal * (z - eighths * 4096.0);
            fragLocal = vertexTexCoord;
            fragShape = z < -1.5 ? vec4(0.0, 0.0, 0.0, -2.0) : z < 0.5 ? vec4(0.0) : vec4(shape, eighths > 0.0 ? eighths * 0.125 : -1.0);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string FlatFragment = """
        #version 330
        in vec2 fragLocal;
        flat in vec4 fragShape;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            if (fragShape.w != 0.0)
            {
                if (fragShape.w < -1.5)
                {
                    finalColor = texture(texture0, fragLocal) * fragColor;
                    return;
                }
                vec2 q = abs(fragLocal) - fragShape.xy + fragShape.z;
                float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - fragShape.z;
                // A pixel's centre on an edge counts as inside, as the rasteriser counts it for a left or top one
                // (the quad's own right and bottom edges leave theirs out).
                d -= 0.001;
                if (fragShape.w < 0.0 ? d > 0.0 : (d <= 0.0 || d > fragShape.w)) discard;
            }
            finalColor = fragColor;
        }
        """;

    private void Flat(bool on)
    {
        if (on == _flatOn) return;
        if (on)
        {
            if (!_hasFlat) return;
            Raylib.BeginShaderMode(_flat);
        }
        else Raylib.EndShaderMode();
        _flatOn = on;
    }

    private void ShapesFromWhite()
    {
        if (!_hasDefaultShapes)
        {
            _flat = Raylib.LoadShaderFromMemory(FlatVertex, FlatFragment);
            _hasFlat = _flat.Id != 0 && _flat.Id != Rlgl.GetShaderIdDefault();
            if (!_hasFlat) _log?.Warning("the UI's own program did not build; its shapes and text are drawn the library's way (the same look, more triangles)");
            _defaultShapes = Raylib.GetShapesTexture();
            _defaultShapesRec = Raylib.GetShapesTextureRectangle();
            _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _hasDefaultShapes = true;
        }
        Raylib.SetShapesTexture(_white, new RRect(0f, 0f, 1f, 1f));
    }

    /// <summary>The focus ring, over everything: white, lined dark on both sides, clear of the control's edge.</summary>
    private void DrawFocus()
    {
        if (!_ui.FocusVisible || _ui.Focused is not { } focused || !focused.IsActiveAndEnabled) return;
        if (focused.GetComponent<UIRect>() is not { } rect) return;
        Flat(true);
        var look = OutlineLook.Focus;
        var w = ToWindow(rect.CanvasRect);
        var image = focused.GetComponent<PImage>();
        float radius = (image is not null && image.Style != ImageStyle.Plain ? image.CornerRadius : 6f) * _scale;
        float breathe = 1f - look.Pulse * 0.5f * (1f + MathF.Sin(_now * 5f));
        float edge = MathF.Max(1f, look.EdgeThickness * _scale);
        float core = MathF.Max(2f, look.Thickness * _scale);
        float gap = look.Gap * _scale;
        // Inner dark line, white core, outer dark line, from the inside out.
        Ring(w, gap, edge, radius, look.Edge);
        Ring(w, gap + edge, core, radius, look.Core.WithAlpha(breathe));
        Ring(w, gap + edge + core, edge, radius, look.Edge);
        if (focused is ColorPicker picker) PickerHint(picker == _ui.EditingPicker);
    }

    private const string PickHint = "Enter / A: pick a colour";
    private const string PickingHint = "Arrows or stick: colour · Shift+Up/Down or bumpers: hue · Enter or A: done";

    /// <summary>
    /// A focused picker says how the keys work it (the arrows only move its markers once Enter starts them), in a
    /// prompt bar low in the window, right of the shop panels, where nothing else sits.
    /// </summary>
    private void PickerHint(bool editing)
    {
        var atlas = _fonts.Get(false, Math.Max(6, (int)MathF.Round(28f * _scale)));
        var text = editing ? PickingHint : PickHint;
        float width = 0f;
        for (int i = 0; i < text.Length; i++) width += atlas.Advance(text[i]);
        float sw = Raylib.GetRenderWidth(), sh = Raylib.GetRenderHeight();
        // Centred in the room right of the shop panels (which end 592 reference pixels in), kept inside the margin.
        float left = 600f * _scale, margin = 32f * _scale;
        float x = Math.Clamp(left + (sw - left - width) * 0.5f, margin, MathF.Max(margin, sw - margin - width));
        var at = new Vector2(MathF.Round(x), MathF.Round(sh - 110f * _scale - atlas.PixelSize));
        var back = new RRect(at.X - 18f * _scale, at.Y - 8f * _scale, width + 36f * _scale, atlas.PixelSize + 16f * _scale);
        Flat(true);
        FillRounded(back, 0.5f, Segments(back, 0.5f), SceneRenderer.ToRaylib(new PColor(0.04f, 0.05f, 0.07f, 0.9f)));
        LineRounded(back, 0.5f, Segments(back, 0.5f), MathF.Max(1f, 2f * _scale), SceneRenderer.ToRaylib(editing ? PColor.Accent : PColor.White.WithAlpha(0.5f)));
        var color = SceneRenderer.ToRaylib(editing ? PColor.Accent : PColor.White);
        Flat(true);
        Rlgl.CheckRenderBatchLimit(4 * text.Length);
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float pen = at.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (cp != ' ')
            {
                ref readonly var g = ref atlas.Glyph(atlas.IndexOf(cp));
                Quad(atlas, g, g.Source, pen, at.Y);
            }
            pen += atlas.Advance(cp);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Ring(RRect w, float offset, float thick, float radius, PColor color)
    {
        var r = new RRect(w.X - offset - thick, w.Y - offset - thick, w.Width + 2f * (offset + thick), w.Height + 2f * (offset + thick));
        float roundness = Roundness(r, radius + offset + thick);
        LineRounded(Snap(r), roundness, Segments(r, roundness), thick, SceneRenderer.ToRaylib(color));
    }

    private void Paint(GameObject o, float alpha, float rise)
    {
        if (!o.ActiveSelf) return;
        var rectComponent = o.GetComponent<UIRect>();
        Rect r = default;
        if (rectComponent is not null && rectComponent.Enabled)
        {
            r = rectComponent.CanvasRect;
            var image = o.GetComponent<PImage>();
            if (image is not null && image.Enabled && image.Style == ImageStyle.Panel)
            {
                float t = Math.Clamp((_now - rectComponent.ShownAt) / FadeSeconds, 0f, 1f);
                float ease = 1f - (1f - t) * (1f - t);
                alpha *= ease;
                rise += (1f - ease) * 10f;
            }
            r = new Rect(r.X, r.Y + rise, r.Width, r.Height);
            if (alpha <= 0.004f) return;
            // Inside a clip, what lies wholly outside it is not sent at all (a long strip of cards in a window).
            if (!_hasClip || Overlaps(ToWindow(r), _clip))
            {
                if (image is not null && image.Enabled) DrawImage(image, o.GetComponent<Button>(), r, alpha, o.Transform);
                var slider = o.GetComponent<Slider>();
                if (slider is not null && slider.Enabled) DrawSlider(slider, r, alpha);
                var label = o.GetComponent<Label>();
                if (label is not null && label.Enabled) DrawLabel(label, r, alpha);
            }
        }

        var children = o.Children;
        if (children.Count == 0) return;
        var group = o.GetComponent<LayoutGroup>();
        bool clip = rectComponent is not null && (group is { Scrollable: true, Enabled: true } || o.GetComponent<RectMask>() is { Enabled: true });
        bool hadClip = _hasClip;
        var previous = _clip;
        if (clip) PushClip(ToWindow(r));
        for (int i = 0; i < children.Count; i++) Paint(children[i], alpha, rise);
        if (clip) PopClip(hadClip, previous);
    }

    // --- images and buttons ---

    private void DrawImage(PImage image, Button? button, Rect r, float alpha, CamberCity.Platform.Objects.Transform transform)
    {
        var color = image.Color;
        float scale = 1f;
        if (button is not null && button.IsActiveAndEnabled)
        {
            if (!button.Interactable) color = PColor.Lerp(color, new PColor(0.35f, 0.35f, 0.38f, color.A), 0.55f);
            else
            {
                if (button.IsHovered) color = PColor.Lerp(color, PColor.Accent.WithAlpha(color.A), 0.22f);
                if (button.IsPressed) color *= 0.85f;
                scale = button.IsPressed ? 0.97f : button.IsHovered ? 1.03f : 1f;
                float sinceClick = _now - button.LastClickAt;
                if (sinceClick >= 0f && sinceClick < 0.16f) scale *= 0.96f + 0.04f * (sinceClick / 0.16f);
            }
        }
        if (image.Style == ImageStyle.Panel && IsDefaultWhite(image.Color)) color = PanelColor.WithAlpha(0.82f);
        else if (image.Style == ImageStyle.Panel && color.A >= 0.999f) color = color.WithAlpha(0.82f);
        color = color.WithAlpha(color.A * alpha);

        var w = ToWindow(r);
        // Game code may scale or spin an element through its transform (the loading spinner does).
        var ls = transform.LocalScale;
        float sx = scale * ls.X, sy = scale * ls.Y;
        if (sx != 1f || sy != 1f)
        {
            float cx = w.X + w.Width * 0.5f, cy = w.Y + w.Height * 0.5f;
            w = new RRect(cx - w.Width * 0.5f * sx, cy - w.Height * 0.5f * sy, w.Width * sx, w.Height * sy);
        }
        var q = transform.LocalRotation;
        float degrees = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        if (MathF.Abs(degrees) > 0.05f && image.Texture is null && image.FillAmount >= 0.999f)
        {
            Flat(true);
            var c = SceneRenderer.ToRaylib(color.WithAlpha(color.A * alpha));
            var centre = new Vector2(w.X + w.Width * 0.5f, w.Y + w.Height * 0.5f);
            Raylib.DrawRectanglePro(new RRect(centre.X, centre.Y, w.Width, w.Height), new Vector2(w.Width * 0.5f, w.Height * 0.5f), degrees, c);
            return;
        }

        float fill = image.FillAmount;
        if (fill <= 0f) return;
        Flat(true);
        bool partial = fill < 0.999f && image.Style != ImageStyle.Plain;
        bool hadClip = _hasClip;
        var previous = _clip;
        if (partial) PushClip(new RRect(w.X, w.Y, w.Width * fill, w.Height));
        var face = image.Style == ImageStyle.Plain && fill < 0.999f ? new RRect(w.X, w.Y, w.Width * fill, w.Height) : w;

        float radius = image.CornerRadius * _scale * scale;
        if (color.A > 0.003f)
        {
            if (image.Texture is not null)
            {
                Flat(false);
                var tex = _gpu.GetTexture(image.Texture);
                var src = new RRect(0, 0, image.Texture.Width * (face.Width / Math.Max(1f, w.Width)), image.Texture.Height);
                Raylib.DrawTexturePro(tex, src, face, Vector2.Zero, 0f, SceneRenderer.ToRaylib(color));
            }
            else
            {
                switch (image.Style)
                {
                    case ImageStyle.Plain:
                        Raylib.DrawRectangleRec(Snap(face), SceneRenderer.ToRaylib(color));
                        break;
                    case ImageStyle.Circle:
                        FillEllipse((int)(face.X + face.Width * 0.5f), (int)(face.Y + face.Height * 0.5f), face.Width * 0.5f, face.Height * 0.5f, SceneRenderer.ToRaylib(color));
                        break;
                    default:
                        FillRounded(Snap(face), Roundness(face, radius), Segments(face, Roundness(face, radius)), SceneRenderer.ToRaylib(color));
                        break;
                }
            }
        }
        if (image.Style == ImageStyle.Panel)
            LineRounded(Snap(face), Roundness(face, radius), Segments(face, Roundness(face, radius)), MathF.Max(1f, 1.5f * _scale), SceneRenderer.ToRaylib(PanelBorder.WithAlpha(PanelBorder.A * alpha)));
        if (partial) PopClip(hadClip, previous);

        // Focus has its own ring (DrawFocus); the image's outline is the "chosen" mark.
        var outline = image.Outline;
        if (outline is { } oc)
        {
            float thick = MathF.Max(2f, OutlineLook.Selection.Thickness * _scale);
            var ring = new RRect(w.X - thick * 0.5f, w.Y - thick * 0.5f, w.Width + thick, w.Height + thick);
            var rc = SceneRenderer.ToRaylib(oc.WithAlpha(oc.A * alpha));
            if (image.Style == ImageStyle.Circle)
                Raylib.DrawEllipseLines((int)(w.X + w.Width * 0.5f), (int)(w.Y + w.Height * 0.5f), w.Width * 0.5f + thick * 0.5f, w.Height * 0.5f + thick * 0.5f, rc);
            else if (image.Style == ImageStyle.Plain)
                Raylib.DrawRectangleLinesEx(Snap(ring), thick, rc);
            else
                LineRounded(Snap(ring), Roundness(ring, radius + thick * 0.5f), Segments(ring, Roundness(ring, radius + thick * 0.5f)), thick, rc);
        }
    }

    private void DrawSlider(Slider slider, Rect r, float alpha)
    {
        Flat(true);
        var w = ToWindow(r);
        float trackH = MathF.Max(4f, w.Height * 0.22f);
        var track = new RRect(w.X, w.Y + (w.Height - trackH) * 0.5f, w.Width, trackH);
        float t = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        FillRounded(track, 1f, Segments(track, 1f), SceneRenderer.ToRaylib(new PColor(1f, 1f, 1f, 0.18f * alpha)));
        var fillColor = slider.Interactable ? slider.FillColor : PColor.Gray;
        FillRounded(new RRect(track.X, track.Y, track.Width * t, track.Height), 1f, Segments(track, 1f), SceneRenderer.ToRaylib(fillColor.WithAlpha(fillColor.A * alpha)));
        float knob = MathF.Max(trackH * 1.1f, w.Height * 0.42f);
        var center = new Vector2(track.X + track.Width * t, w.Y + w.Height * 0.5f);
        FillCircle(center + new Vector2(0, 2f * _scale), knob, SceneRenderer.ToRaylib(new PColor(0, 0, 0, 0.3f * alpha)));
        FillCircle(center, knob, SceneRenderer.ToRaylib(new PColor(1, 1, 1, alpha)));
    }

    // --- text ---

    private void DrawLabel(Label label, Rect r, float alpha)
    {
        // The chars as they stand: a label set from a buffer (a countdown) is drawn without making its string.
        if (label.TextSpan.Length == 0) return;
        var atlas = _fonts.Get(label.Bold, PixelSize(label));
        Flat(true);
        var w = ToWindow(r);
        var layout = _layouts.Layout(label, atlas, w.Width, w.Height);
        LabelsDrawn++;

        float ox = MathF.Round(w.X), oy = MathF.Round(w.Y);
        var glyphs = layout.Glyphs;
        bool shadow = label.Shadow;
        // One run of quads for the whole label: its shadow first, under every glyph, then the glyphs.
        Rlgl.CheckRenderBatchLimit(4 * glyphs.Count * (shadow ? atlas.HasBakedShadow ? 2 : 3 : 1));
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        if (shadow)
        {
            if (atlas.HasBakedShadow)
            {
                // Both copies of the shadow are baked into the atlas beside the glyph, at their own alphas.
                var ink = SceneRenderer.ToRaylib(new PColor(0, 0, 0, alpha));
                Rlgl.Color4ub(ink.R, ink.G, ink.B, ink.A);
                for (int i = 0; i < glyphs.Count; i++)
                {
                    var g = glyphs[i];
                    if (g.Codepoint == ' ') continue;
                    ref readonly var q = ref atlas.Glyph(g.Index);
                    if (q.Shadow.Width > 0f) Quad(atlas, q, q.Shadow, ox + g.X, oy + g.Y);
                }
            }
            else
            {
                float d = atlas.ShadowStep;
                var soft = SceneRenderer.ToRaylib(new PColor(0, 0, 0, FontAtlas.SoftAlpha * alpha));
                var hard = SceneRenderer.ToRaylib(new PColor(0, 0, 0, FontAtlas.HardAlpha * alpha));
                for (int i = 0; i < glyphs.Count; i++)
                {
                    var g = glyphs[i];
                    if (g.Codepoint == ' ') continue;
                    ref readonly var q = ref atlas.Glyph(g.Index);
                    Rlgl.Color4ub(soft.R, soft.G, soft.B, soft.A);
                    Quad(atlas, q, q.Source, ox + g.X + d * 1.5f, oy + g.Y + d * 2f);
                    Rlgl.Color4ub(hard.R, hard.G, hard.B, hard.A);
                    Quad(atlas, q, q.Source, ox + g.X + d * 0.5f, oy + g.Y + d);
                }
            }
        }
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Codepoint == ' ') continue;
            ref readonly var q = ref atlas.Glyph(g.Index);
            var c = SceneRenderer.ToRaylib(g.Color.WithAlpha(g.Color.A * alpha));
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Quad(atlas, q, q.Source, ox + g.X, oy + g.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// One glyph's quad at a pen position, corners in the order Raylib's textured quads take (top left, bottom
    /// left, bottom right, top right), with a texel of empty margin so bilinear edges match a drawn glyph's.
    /// </summary>
    private void Quad(FontAtlas atlas, in GlyphQuad g, RRect src, float penX, float penY)
    {
        if (src.Width <= 0f) return;
        float m = atlas.Margin, s = atlas.Scale;
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        float x0 = penX + (g.OffsetX - m) * s, y0 = penY + (g.OffsetY - m) * s;
        float x1 = x0 + (src.Width + 2f * m) * s, y1 = y0 + (src.Height + 2f * m) * s;
        float u0 = (src.X - m) / tw, v0 = (src.Y - m) / th, u1 = (src.X + src.Width + m) / tw, v1 = (src.Y + src.Height + m) / th;
        if (_flatOn)
        {
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex3f(x0, y0, -2f);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex3f(x0, y1, -2f);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex3f(x1, y1, -2f);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex3f(x1, y0, -2f);
            return;
        }
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>Lets go of the layouts of labels destroyed with their scene, at once rather than some seconds later.</summary>
    public void ForgetDestroyed() => _layouts.ForgetDestroyed();

    // --- shapes ---

    // Without the UI's own program (it failed to build) shapes fall back to Raylib's fans.
    private bool ShapesPerPixel => _flatOn;

    /// <summary>A filled rounded rectangle as Raylib would draw it (corner radius a share of the shorter side).</summary>
    private void FillRounded(RRect rec, float roundness, int segments, RColor color)
    {
        if (!ShapesPerPixel || roundness <= 0f || rec.Width < 1f || rec.Height < 1f)
        {
            Raylib.DrawRectangleRounded(rec, roundness, segments, color);
            return;
        }
        float radius = MathF.Min(roundness, 1f) * MathF.Min(rec.Width, rec.Height) * 0.5f;
        float x0 = rec.X, y0 = rec.Y, x1 = rec.X + rec.Width, y1 = rec.Y + rec.Height;
        float top = y0 + radius, bottom = y1 - radius, left = x0 + radius, right = x1 - radius;
        if (bottom - top < 2f || right - left < 2f)
        {
            ShapeQuad(x0, y0, x1, y1, rec, radius, 0f, color);
            return;
        }
        // Only the corners' squares are worked out per pixel; the cross between them is plain.
        ShapeQuad(x0, y0, left, top, rec, radius, 0f, color);
        ShapeQuad(right, y0, x1, top, rec, radius, 0f, color);
        ShapeQuad(x0, bottom, left, y1, rec, radius, 0f, color);
        ShapeQuad(right, bottom, x1, y1, rec, radius, 0f, color);
        PlainQuad(left, y0, right, top, color);
        PlainQuad(x0, top, x1, bottom, color);
        PlainQuad(left, bottom, right, y1, color);
    }

    /// <summary>A rounded rectangle's outline, <paramref name="thick"/> wide outside it, its corners concentric with the rectangle's.</summary>
    private void LineRounded(RRect rec, float roundness, int segments, float thick, RColor color)
    {
        if (!ShapesPerPixel || roundness <= 0f || thick < 0.125f || thick > 31f)
        {
            Raylib.DrawRectangleRoundedLinesEx(rec, roundness, segments, thick, color);
            return;
        }
        float radius = MathF.Min(roundness, 1f) * MathF.Min(rec.Width, rec.Height) * 0.5f;
        if (radius <= 0f) return;
        float t = MathF.Round(thick * 8f) / 8f;
        // Raylib draws an outline of a pixel or less as GL lines a pixel out, which the rasteriser puts a pixel
        // further out on the left and at the bottom: the same pixels as a band round the rectangle grown by one
        // that way.
        if (thick <= 1f) rec = new RRect(rec.X - 1f, rec.Y, rec.Width + 1f, rec.Height + 1f);
        float x0 = rec.X - t, y0 = rec.Y - t, x1 = rec.X + rec.Width + t, y1 = rec.Y + rec.Height + t;
        float top = rec.Y + radius, bottom = rec.Y + rec.Height - radius, left = rec.X + radius, right = rec.X + rec.Width - radius;
        if (bottom - top < 2f || right - left < 2f)
        {
            ShapeQuad(x0, y0, x1, y1, rec, radius, t, color);
            return;
        }
        // The corners' squares per pixel, the four straight runs plain: nothing inside the outline is sent.
        ShapeQuad(x0, y0, left, top, rec, radius, t, color);
        ShapeQuad(right, y0, x1, top, rec, radius, t, color);
        ShapeQuad(x0, bottom, left, y1, rec, radius, t, color);
        ShapeQuad(right, bottom, x1, y1, rec, radius, t, color);
        PlainQuad(left, y0, right, rec.Y, color);
        PlainQuad(left, rec.Y + rec.Height, right, y1, color);
        PlainQuad(x0, top, rec.X, bottom, color);
        PlainQuad(rec.X + rec.Width, top, x1, bottom, color);
    }

    private void FillCircle(Vector2 centre, float radius, RColor color)
    {
        if (!ShapesPerPixel || radius < 0.5f)
        {
            Raylib.DrawCircleV(centre, radius, color);
            return;
        }
        var rec = new RRect(centre.X - radius, centre.Y - radius, 2f * radius, 2f * radius);
        ShapeQuad(rec.X, rec.Y, rec.X + rec.Width, rec.Y + rec.Height, rec, radius, 0f, color);
    }

    private void FillEllipse(int cx, int cy, float rx, float ry, RColor color)
    {
        // Only a round one is a rounded rectangle; an oval keeps Raylib's fan.
        if (MathF.Abs(rx - ry) > 0.01f) Raylib.DrawEllipse(cx, cy, rx, ry, color);
        else FillCircle(new Vector2(cx, cy), rx, color);
    }

    /// <summary>
    /// One quad over part of a shape (its band a whole number of eighths of a pixel), corners in the order Raylib's
    /// quads take; see <see cref="FlatVertex"/>.
    /// </summary>
    private void ShapeQuad(float x0, float y0, float x1, float y1, RRect shape, float radius, float band, RColor color)
    {
        float hw = shape.Width * 0.5f, hh = shape.Height * 0.5f;
        float cx = shape.X + hw, cy = shape.Y + hh;
        float length = MathF.Sqrt(hw * hw + hh * hh + radius * radius);
        if (length < 1f || length >= 4095f)
        {
            // Outside what the depth can carry: Raylib's fan for the whole shape would draw it twice, so the
            // quad is left plain (the largest panels are far under this).
            PlainQuad(x0, y0, x1, y1, color);
            return;
        }
        float z = length + 4096f * MathF.Round(band * 8f);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(hw, hh, radius);
        Rlgl.TexCoord2f(x0 - cx, y0 - cy);
        Rlgl.Vertex3f(x0, y0, z);
        Rlgl.TexCoord2f(x0 - cx, y1 - cy);
        Rlgl.Vertex3f(x0, y1, z);
        Rlgl.TexCoord2f(x1 - cx, y1 - cy);
        Rlgl.Vertex3f(x1, y1, z);
        Rlgl.TexCoord2f(x1 - cx, y0 - cy);
        Rlgl.Vertex3f(x1, y0, z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void PlainQuad(float x0, float y0, float x1, float y1, RColor color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(x0, y0, 0f);
        Rlgl.Vertex3f(x0, y1, 0f);
        Rlgl.Vertex3f(x1, y1, 0f);
        Rlgl.Vertex3f(x1, y0, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // --- helpers ---

    private static bool Overlaps(RRect a, RRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private void PushClip(RRect r)
    {
        if (_hasClip)
        {
            float x0 = MathF.Max(r.X, _clip.X), y0 = MathF.Max(r.Y, _clip.Y);
            float x1 = MathF.Min(r.X + r.Width, _clip.X + _clip.Width), y1 = MathF.Min(r.Y + r.Height, _clip.Y + _clip.Height);
            r = new RRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        _clip = r;
        _hasClip = true;
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private void PopClip(bool hadClip, RRect previous)
    {
        _hasClip = hadClip;
        _clip = previous;
        if (hadClip) Raylib.BeginScissorMode((int)MathF.Floor(previous.X), (int)MathF.Floor(previous.Y), (int)MathF.Ceiling(previous.Width), (int)MathF.Ceiling(previous.Height));
        else Raylib.EndScissorMode();
    }

    private RRect ToWindow(Rect r) => new(r.X * _scale, r.Y * _scale, r.Width * _scale, r.Height * _scale);

    private static RRect Snap(RRect r)
    {
        float x0 = MathF.Round(r.X), y0 = MathF.Round(r.Y);
        return new RRect(x0, y0, MathF.Round(r.X + r.Width) - x0, MathF.Round(r.Y + r.Height) - y0);
    }

    private static float Roundness(RRect r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0f ? 0f : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    /// <summary>
    /// Segments per rounded corner: as few as keep the outline within 0.15 px of the arc, so a corner of a few
    /// pixels takes four and only the largest ten. (Raylib works out its own count below four, to half a pixel.)
    /// </summary>
    private static int Segments(RRect r, float roundness)
    {
        float radius = roundness * MathF.Min(r.Width, r.Height) * 0.5f;
        if (radius <= 1f) return 4;
        float step = MathF.Acos(1f - MaxArcError / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.25f / step), 4, 10);
    }

    private const float MaxArcError = 0.15f;

    private static bool IsDefaultWhite(PColor c) => c.R >= 0.999f && c.G >= 0.999f && c.B >= 0.999f;

    public void Dispose()
    {
        _layouts.Clear();
        if (_hasFlat) Raylib.UnloadShader(_flat);
        _hasFlat = false;
    }
}
