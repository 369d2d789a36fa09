using System.Numerics;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>The ad and compliance pictures: a close cross, and four sample ads marked "TEST AD".</summary>
static partial class Icons
{
    static void AddAdPictures(Dictionary<string, Picture> all)
    {
        all.Add(Sprites.AdClose, (r, _, _, tint, _) => CloseCross(r, tint));
        all.Add(Sprites.TestAd0, (r, _, _, tint, fonts) => TestAd(r, tint, fonts, 0x1E88E5, 0x90CAF9, "SUPER DINO RUN", "Play free now"));
        all.Add(Sprites.TestAd1, (r, _, _, tint, fonts) => TestAd(r, tint, fonts, 0x8E24AA, 0xF48FB1, "GEM MERGE SAGA", "Match 3 gems!"));
        all.Add(Sprites.TestAd2, (r, _, _, tint, fonts) => TestAd(r, tint, fonts, 0x2E7D32, 0xC5E1A5, "FARM TYCOON", "Grow your empire"));
        all.Add(Sprites.TestAd3, (r, _, _, tint, fonts) => TestAd(r, tint, fonts, 0xEF6C00, 0xFFE082, "SPACE RACER", "Download today"));
    }

    // A round button with a cross, readable at any size.
    static void CloseCross(RectF r, Color tint)
    {
        float s = MathF.Min(r.width, r.height);
        var c = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        DrawCircleV(c, s * 0.5f, Convert.ToRl(new Color(0, 0, 0, 0.45f * tint.a)));
        DrawRing(c, s * 0.42f, s * 0.5f, 0f, 360f, 40, Convert.ToRl(tint));
        float a = s * 0.2f, w = MathF.Max(2f, s * 0.1f);
        Flat.Line(new Vector2(c.X - a, c.Y - a), new Vector2(c.X + a, c.Y + a), w, Convert.ToRl(tint));
        Flat.Line(new Vector2(c.X - a, c.Y + a), new Vector2(c.X + a, c.Y - a), w, Convert.ToRl(tint));
    }

    // A sample ad: a two-tone card with a title, a tag line, a call to action and the "TEST AD" mark.
    static void TestAd(RectF r, Color tint, FontAtlas fonts, uint dark, uint light, string title, string line)
    {
        var rect = new Rl.Rectangle(r.x, r.y, r.width, r.height);
        float radius = MathF.Min(r.width, r.height);
        float round = Math.Clamp(24f / MathF.Max(1f, radius), 0f, 1f);
        DrawRectangleRounded(rect, round, 8, Tinted(dark, tint));
        // A lighter band and a few circles, so each sample looks different at a glance.
        float tall = r.height;
        bool wide = r.width > r.height * 2.5f;
        DrawCircleV(new Vector2(r.x + r.width * 0.82f, r.y + tall * 0.5f), tall * (wide ? 0.32f : 0.28f), Tinted(light, tint, 0.85f));
        DrawCircleV(new Vector2(r.x + r.width * 0.9f, r.y + tall * 0.25f), tall * (wide ? 0.16f : 0.1f), Tinted(0xFFFFFF, tint, 0.6f));

        float titlePx = wide ? MathF.Min(tall * 0.3f, r.width * 0.07f) : MathF.Min(tall * 0.13f, r.width * 0.07f);
        float linePx = titlePx * 0.6f;
        float left = r.x + MathF.Max(12f, r.width * 0.04f);
        float top = wide ? r.y + tall * 0.14f : r.y + tall * 0.3f;
        fonts.Draw(title, new Vector2(left, top), titlePx, Tinted(0xFFFFFF, tint));
        fonts.Draw(line, new Vector2(left, top + titlePx * 1.15f), linePx, Tinted(light, tint));

        // "TEST AD" in a bright tag at the top-left corner.
        float tagPx = MathF.Max(10f, (wide ? tall * 0.2f : titlePx * 0.45f));
        var tagSize = fonts.Measure("TEST AD", tagPx);
        var tag = new Rl.Rectangle(r.x + 6f, r.y + 6f, tagSize.X + tagPx * 0.8f, tagPx * 1.3f);
        if (wide) { tag.X = r.x + r.width - tag.Width - 8f; tag.Y = r.y + r.height - tag.Height - 6f; }
        DrawRectangleRounded(tag, 0.4f, 6, Tinted(0xFFEB3B, tint));
        fonts.Draw("TEST AD", new Vector2(tag.X + tagPx * 0.4f, tag.Y + tagPx * 0.15f), tagPx, Tinted(0x212121, tint));

        if (!wide)
        {
            // A call-to-action button along the bottom.
            float bh = tall * 0.14f, bw = r.width * 0.36f;
            var btn = new Rl.Rectangle(r.x + (r.width - bw) * 0.5f, r.y + tall * 0.78f, bw, bh);
            DrawRectangleRounded(btn, 0.5f, 8, Tinted(light, tint));
            float px = bh * 0.55f;
            var sz = fonts.Measure("INSTALL", px);
            fonts.Draw("INSTALL", new Vector2(btn.X + (bw - sz.X) * 0.5f, btn.Y + (bh - px) * 0.5f), px, Tinted(dark, tint));
        }
    }
}
