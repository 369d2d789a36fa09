/*
 * Draws a frame's interface in two steps. Prepare rebuilds the list of visible graphics and names
 * their strings to the font atlas; Draw then walks that same list, so without a fresh Prepare it
 * repeats the previous frame's items and rectangles. Each item goes to the image or the text path,
 * and a text that belongs to an input field takes a path of its own with selection and caret. The
 * mask of the current item is kept in fields, so partial fills can narrow the scissor and put it
 * back. The clock Draw stores also drives the focus ring.
 */
using System.Numerics;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// Draws the screen interface on top of the world, back to front as the interface system orders it.
/// Rectangles come from <see cref="RectTransform.GetScreenRect"/>, the same pixels the hit tests use.
/// </summary>
sealed class UiRenderer
{
    readonly FontAtlas _fonts;
    readonly UiDrawList _list = new();
    /// <summary>
    /// Set by Draw and read by the caret blink and the focus ring, so a ring drawn before Draw
    /// pulses on the previous frame's time.
    /// </summary>
    double _time;
    // The clip of the item being drawn; fills and masks intersect with it.
    bool _clipped;
    RectF _clip;

    public UiDrawList DrawList => _list;

    public UiRenderer(FontAtlas fonts) { _fonts = fonts; }

    /// <summary>Collects this frame's drawing order and tells the font atlas about its texts.</summary>
    public void Prepare(World world)
    {
        // The focused field is passed on because the list drops empty texts, except the one that
        // must still show a caret.
        _list.Build(world, world.UI.FocusedField);
        var items = _list.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Graphic is Text t) _fonts.Need(t.text);
        var field = world.UI.FocusedField;
        // Named separately, as the list holds only what text elements show, and only those that
        // pass its visibility tests.
        if (field != null) _fonts.Need(field.text);
    }

    public void Draw(World world, double unscaledTime)
    {
        _time = unscaledTime;
        var focused = world.UI.FocusedField;
        // Interface triangles come in either winding; draw them all.
        Rl.Rlgl.DisableBackfaceCulling();
        var items = _list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            // A graphic can be destroyed between Prepare and Draw while the list still refers to
            // it.
            if (it.Graphic.IsDestroyed) continue;
            _clipped = it.Clipped;
            _clip = it.Clip;
            if (_clipped) BeginScissor(_clip);
            if (it.Graphic is Image img) DrawImage(img, it.Rect);
            else if (it.Graphic is Text txt) DrawText(txt, it.Rect, it.FontPixels, focused);
            if (_clipped) EndScissorMode();
        }
        _clipped = false;
        // Raylib queues triangles, so they must be flushed while culling is still off; otherwise
        // one winding of those left in the queue would vanish.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>What the focused field shows of its editing: text, selection and whether the caret is lit now.</summary>
    public static int CaretKey(World world, double time)
    {
        var field = world.UI.FocusedField;
        if (field == null) return 0;
        // Both blink phases count: one runs from the last caret move, the other on the plain
        // clock. With the last move at 10.2, time 10.4 gives 0 and 0, 10.6 gives 0 and 1, 10.8
        // gives 1 and 1. HashCode is seeded per process, so keys compare only within one run.
        return HashCode.Combine(field.text, field.caretPosition, field.SelectionStart, field.SelectionEnd,
            (long)((time - field.LastCaretChange) * 2.0) % 2, (long)(time * 2.0) % 2);
    }

    /// <summary>A bright outline around the button that has the keyboard or gamepad focus.</summary>
    /// <param name="pulse">False draws it steady, as a settled screen does.</param>
    public void DrawFocusRing(RectF r, bool pulse = true)
    {
        float pad = 4f;
        var rect = new Rl.Rectangle(r.x - pad, r.y - pad, r.width + pad * 2f, r.height + pad * 2f);
        // Raylib takes roundness as a share of half the short side, so 28 over that side keeps a
        // 14 pixel radius: a side of 56 gives 0.5. Sides of 28 or less give fully round ends.
        float roundness = Math.Clamp(28f / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
        float alpha = pulse ? 0.75f + 0.25f * MathF.Sin((float)_time * 6f) : 1f;
        DrawRectangleRoundedLinesEx(rect, roundness, 8, 3f, new Rl.Color(255, 214, 64, (int)(255 * alpha)));
    }

    static Rl.Rectangle Rect(RectF r) => new(r.x, r.y, r.width, r.height);

    void DrawImage(Image img, RectF r)
    {
        if (img.color.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        float fill = Math.Clamp(img.fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var col = Convert.ToRl(img.color);
        switch (img.shape)
        {
            case ImageShape.Icon:
                // Icons ignore a partial fill; only a fill of zero, handled above, hides them.
                Icons.Draw(img.sprite, r, img.color, _fonts);
                return;
            case ImageShape.Circle:
            case ImageShape.Ring:
                DrawRound(img, r, fill, col);
                return;
        }

        if (fill < 1f && img.fillMethod == FillMethod.Radial360)
        {
            BeginScissor(r);
            var center = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
            // Half the diagonal plus one pixel lets the sector reach past the corners, and the
            // scissor trims it to the rectangle. For 100 by 100 that is about 71.7; a fill of 0.25
            // sweeps from -90 to 0 degrees, the top right quarter.
            float radius = MathF.Sqrt(r.width * r.width + r.height * r.height) * 0.5f + 1f;
            DrawCircleSector(center, radius, -90f, -90f + 360f * fill, 48, col);
            EndScissor();
            return;
        }

        var part = FilledPart(r, fill, img.fillMethod);
        if (img.shape == ImageShape.Rounded)
        {
            // The corner radius follows the whole element, so a filling bar keeps its ends.
            float radius = MathF.Min(MathF.Min(r.width, r.height) * 0.5f, 14f * ScaleOf(img));
            float shortSide = MathF.Max(1f, MathF.Min(part.width, part.height));
            // Rescaled to the filled part's short side so the radius stays put. At scale 1, a 200
            // by 60 box has radius 14 and roundness 0.47; filled to 0.2 it is 40 wide, and 28 / 40
            // = 0.7 is again 14 pixels.
            float roundness = Math.Clamp(radius * 2f / shortSide, 0f, 1f);
            DrawRectangleRounded(Rect(part), roundness, 8, col);
        }
        else DrawRectangleRec(Rect(part), col);
    }

    static float ScaleOf(Component c) => c.GetComponent<RectTransform>()?.Canvas?.ScaleFactor ?? 1f;

    /// <summary>
    /// Screen y grows downward, so a vertical fill rises from the bottom edge: y 10, height 100 and
    /// fill 0.25 give y 85, height 25. Radial fills keep the whole rectangle.
    /// </summary>
    static RectF FilledPart(RectF r, float fill, FillMethod method) => method switch
    {
        FillMethod.Vertical => new RectF(r.x, r.y + r.height * (1f - fill), r.width, r.height * fill),
        FillMethod.Horizontal => new RectF(r.x, r.y, r.width * fill, r.height),
        _ => r,
    };

    void DrawRound(Image img, RectF r, float fill, Rl.Color col)
    {
        var center = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        float radius = MathF.Min(r.width, r.height) * 0.5f;
        // A straight fill cuts the complete shape with a scissor, while a radial one shortens the
        // sweep instead.
        bool clip = fill < 1f && img.fillMethod != FillMethod.Radial360;
        if (clip) BeginScissor(FilledPart(r, fill, img.fillMethod));
        float end = img.fillMethod == FillMethod.Radial360 ? -90f + 360f * fill : 270f;
        // Rings and partial sweeps stay circular on the shorter side; only a full turn in an
        // oblong rectangle becomes an ellipse.
        if (img.shape == ImageShape.Ring)
            DrawRing(center, radius * 0.8f, radius, -90f, end, 64, col);
        else if (end >= 270f && MathF.Abs(r.width - r.height) > 0.5f)
            Flat.Ellipse((int)center.X, (int)center.Y, r.width * 0.5f, r.height * 0.5f, col);
        else
            DrawCircleSector(center, radius, -90f, end, 64, col);
        if (clip) EndScissor();
    }

    void BeginScissor(RectF r)
    {
        // Raylib has one scissor, not a stack, so a new one replaces the mask and must be
        // intersected with it first.
        if (_clipped) r = RectClip.Intersect(r, _clip);
        BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
    }

    // Ends a fill's scissor and goes back to the item's mask, if it has one.
    void EndScissor()
    {
        EndScissorMode();
        if (_clipped) BeginScissor(_clip);
    }

    void DrawText(Text txt, RectF r, float px, InputField? focused)
    {
        // The list's pixel size is not used for fields, which work out their own fitted size.
        if (FieldOf(txt) is { } field) { DrawField(field, txt, txt.GetComponent<RectTransform>()!, field == focused); return; }
        bool caret = focused != null && focused.textComponent == txt;
        px = MathF.Max(1f, px);
        string s = txt.text ?? "";
        var col = Convert.ToRl(txt.color);

        if (s.Contains('\n'))
        {
            var lines = s.Split('\n');
            float lineH = px * 1.15f;
            // Three lines at 20 pixels make a block of 3 * 23 = 69, placed as a whole before its
            // lines are stepped down.
            float top = BlockTop(r, lines.Length * lineH, txt.alignment);
            for (int i = 0; i < lines.Length; i++)
                DrawLine(lines[i], r, top + i * lineH, px, txt, col);
            return;
        }

        var size = _fonts.Measure(s, px);
        float y = BlockTop(r, px, txt.alignment);
        float x = DrawLine(s, r, y, px, txt, col, size.X);
        if (caret && ((long)(_time * 2.0) % 2 == 0))
        {
            // With no text the caret stands in the middle of the rectangle, whatever the
            // alignment.
            float cx = s.Length == 0 ? r.x + r.width * 0.5f : x + size.X + 2f;
            DrawRectangleRec(new Rl.Rectangle(cx, y + px * 0.1f, MathF.Max(2f, px * 0.07f), px * 0.85f), col);
        }
    }

    static InputField? FieldOf(Text txt)
    {
        var f = txt.transform.parent?.gameObject.GetComponent<InputField>();
        // Another text under the same parent, not the field's text component, is drawn as ordinary
        // text.
        return f != null && f.textComponent == txt ? f : null;
    }

    // A field's line: shrunk to fit its box, with the selection behind it and the blinking caret.
    void DrawField(InputField field, Text txt, RectTransform rt, bool focused)
    {
        string s = txt.text ?? "";
        if (txt.color.a <= 0f || (s.Length == 0 && !focused)) return;
        float scale = rt.Canvas?.ScaleFactor ?? 1f;
        var box = rt.GetRect();
        // Fitting works in canvas units, with the unscaled box and font size; its results become
        // pixels only when multiplied by the scale. At scale 2, size 18 and left 30 become 36 and
        // 60.
        InputField.Fit(s, box, txt.fontSize, txt.alignment, MeasureCanvas, out float size, out float left);
        float px = MathF.Max(1f, size * scale);
        float x = left * scale;
        float y = BlockTop(box.Scaled(scale), px, txt.alignment);
        var col = Convert.ToRl(txt.color);
        bool shown = focused && s == field.text; // the text element shows the field's text
        if (shown && field.HasSelection)
        {
            // Each edge is the width of the text before it, measured at the drawn size so it meets
            // the glyphs.
            float x0 = x + _fonts.Measure(s[..field.SelectionStart], px).X;
            float x1 = x + _fonts.Measure(s[..field.SelectionEnd], px).X;
            DrawRectangleRec(new Rl.Rectangle(x0, y, x1 - x0, px * 1.05f), new Rl.Color(66, 133, 244, 110));
        }
        if (s.Length > 0) _fonts.Draw(s, new Vector2(x, y), px, col);
        if (focused && ((long)((_time - field.LastCaretChange) * 2.0) % 2 == 0)) // on for half a second after each move
        {
            // The field's caret index fits only its own text; when the element shows another
            // string, the caret goes to that string's end.
            int at = shown ? field.caretPosition : s.Length;
            float cx = x + _fonts.Measure(s[..at], px).X;
            DrawRectangleRec(new Rl.Rectangle(cx, y + px * 0.08f, MathF.Max(2f, px * 0.07f), px * 0.9f), col);
        }
    }

    float MeasureCanvas(string text, float size) => _fonts.Measure(text, size).X;

    /// <summary>
    /// A block taller than its rectangle spills below when upper, above when lower, and equally
    /// both ways when centred.
    /// </summary>
    static float BlockTop(RectF r, float blockHeight, TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.y,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.yMax - blockHeight,
        _ => r.y + (r.height - blockHeight) * 0.5f,
    };

    // Draws one line at a top edge with the horizontal alignment; returns its left edge.
    float DrawLine(string line, RectF r, float top, float px, Text txt, Rl.Color col, float width = -1f)
    {
        // A negative width means the caller has not measured the line yet.
        if (width < 0f) width = _fonts.Measure(line, px).X;
        float x = txt.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.x,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.xMax - width,
            _ => r.x + (r.width - width) * 0.5f,
        };
        if (line.Length == 0) return x;
        if (txt.shadow)
        {
            float off = MathF.Max(1f, px * 0.06f);
            // Drawn first to lie beneath the text, with alpha tied to the text's so both fade
            // together.
            _fonts.Draw(line, new Vector2(x + off, top + off), px, new Rl.Color(0, 0, 0, (int)(col.A * 0.6f)));
        }
        _fonts.Draw(line, new Vector2(x, top), px, col);
        return x;
    }
}
