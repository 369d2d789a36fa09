using PrimalArena.Platform;
using PrimalArena.View;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>What a drawing pass gets: the world, its main camera (none in a scene without one) and the frame's view.</summary>
readonly record struct PassFrame(World World, Camera? Camera, FrameView View);

/// <summary>One drawing pass of a frame, by name (for benchmarks and tests) and what it draws.</summary>
readonly record struct Pass(string Name, Action<PassFrame> Draw);

/// <summary>
/// Puts one frame on the screen: the passes in their order, world, labels, minimap, interface, overlays,
/// each over the last. The window and the frame benchmark both present through it, so what one draws the
/// other measures. It owns the renderers; a pass is added here, never in a host.
/// </summary>
sealed class Presenter : IDisposable
{
    public const string WorldPass = "world", LabelsPass = "labels", MinimapPass = "minimap", EdgePass = "edges",
        InterfacePass = "interface", OverlaysPass = "overlays";

    public FontAtlas Fonts { get; }
    public SceneRenderer Scenes { get; }
    public UiRenderer Ui { get; }
    readonly WorldLabels _labels;
    readonly Minimap _minimap = new();
    readonly Pass[] _passes;
    // The frame's antialiasing where the window has no samples of its own (made at the second frame).
    MultisampleTarget? _multisample;
    bool _multisampleOpened;
    long _presented;

    /// <param name="overlays">What the host draws above the interface (focus ring, frame rate); nothing when null.</param>
    /// <param name="fonts">Fonts laid out ahead on another thread (see <see cref="FontAtlas.Upload"/>); read here when null.</param>
    public Presenter(string baseDirectory, Action<UiRenderer>? overlays = null, FontAtlas? fonts = null)
    {
        Fonts = fonts ?? new FontAtlas(baseDirectory);
        Fonts.Upload();
        Platform.StartupTimes.Mark("fonts");
        Scenes = new SceneRenderer(Fonts);
        Platform.StartupTimes.Mark("meshes and shader");
        Ui = new UiRenderer(Fonts);
        _labels = new WorldLabels(Fonts);
        _passes =
        [
            new(WorldPass, DrawWorld),
            // The end screen stands alone: no plates over the field once the match is over.
            new(LabelsPass, f => { if (f.Camera != null && !f.View.Over) _labels.Draw(f.World, f.Camera, Ui.DrawList, Minimap.ScreenRect(f.View, f.World)); }),
            new(MinimapPass, f => { if (f.Camera != null) _minimap.Draw(f.View, f.World, Minimap.UiScale(f.World.Screen)); }),
            new(EdgePass, f => EdgePulse.Draw(f.View, f.World.Screen.width, f.World.Screen.height, f.World.Time.unscaledTime)),
            new(InterfacePass, f => Ui.Draw(f.World, f.World.Time.unscaledTime)),
            new(OverlaysPass, f => overlays?.Invoke(Ui)),
        ];
    }

    /// <summary>
    /// The share of the window's width and height the world is drawn at (0.5 to 1): below 1 it is drawn into a
    /// smaller picture, without antialiasing, and stretched over the window; everything else stays full size.
    /// </summary>
    public float WorldScale
    {
        get => _worldScale;
        set => _worldScale = Math.Clamp(value, MinWorldScale, 1f);
    }
    public const float MinWorldScale = 0.5f;
    float _worldScale = 1f;
    Raylib_cs.RenderTexture2D _worldTarget;

    /// <summary>The passes in the order they draw.</summary>
    public IReadOnlyList<Pass> Passes => _passes;

    /// <summary>Runs after each pass that drew (the window polls its input there: a frame is long under software GL).</summary>
    public Action? BetweenPasses { get; set; }

    /// <summary>Draws the frame and shows it; <paramref name="beforeShow"/> runs on the finished picture (a screenshot).</summary>
    public void Present(World world, Action? beforeShow = null)
    {
        var view = FrameView.Of(world);
        var cam = Camera.Main(world);
        Ui.Prepare(world);
        Scenes.PrepareTexts(world);
        Fonts.Sync();
        // Shapes draw from the glyphs' own texture, so panels and texts share a batch (it changes when the atlas is rebuilt).
        SetShapesTexture(Fonts.Texture, Fonts.ShapesArea);

        var background = Convert.ToRl(cam?.backgroundColor ?? Color.Hex(0x202830));
        var frame = new PassFrame(world, cam, view);
        // The first frame is the interface over the camera's background, straight into the window: under
        // software GL the world's programs are compiled at their first draw and the 4-sample picture takes
        // a few tens of milliseconds to make, so the window would stay empty that much longer for a picture
        // that stands for a moment only. The world and smooth edges come with the second frame.
        bool first = _presented++ == 0;
        bool small = !first && cam != null && _worldScale < 1f;
        if (small) { DrawWorldSmall(frame, background); BetweenPasses?.Invoke(); }
        else UnloadWorldTarget();

        BeginDrawing();
        bool multisampled = !first && BeginMultisample(world);
        if (small) ShowWorldSmall(world.Screen.width, world.Screen.height);
        else Clear((first ? null : PrepareWorld(frame, world.Screen.height)) ?? background);
        foreach (var pass in _passes)
            if ((!small && !first) || pass.Name != WorldPass) { pass.Draw(frame); BetweenPasses?.Invoke(); }
        if (multisampled) _multisample!.Resolve();
        beforeShow?.Invoke();
        Platform.StartupTimes.Mark("drawn");
        EndDrawing();
    }

    // Points the frame at the 4-sample picture where the window has none; false draws straight to the window.
    bool BeginMultisample(World world)
    {
        if (!MultisampleTarget.Used) return false;
        if (!_multisampleOpened)
        {
            _multisampleOpened = true;
            _multisample = MultisampleTarget.Open();
            if (_multisample == null) world.Log.Warn("graphics: no antialiasing (the GL offers no multisample pictures)");
        }
        if (_multisample == null) return false;
        if (_multisample.Begin(GetRenderWidth(), GetRenderHeight())) return true;
        world.Log.Warn("graphics: no antialiasing (a multisample picture could not be made)");
        _multisample.Dispose();
        _multisample = null;
        return false;
    }

    /// <summary>
    /// A key of what the next frame would show: the camera, every mesh, world text and interface element
    /// that would be drawn, the caret's blink and what the host draws on top (<paramref name="overlays"/>).
    /// Two frames with the same key look the same, so the second need not be drawn.
    /// </summary>
    public int PictureKey(World world, int overlays)
    {
        var h = new HashCode();
        h.Add(world.Screen.width);
        h.Add(world.Screen.height);
        h.Add(overlays);
        h.Add(_worldScale);
        h.Add(_presented == 0); // the first frame leaves the world out, so the second differs even on a still screen
        var view = FrameView.Of(world);
        h.Add(view.Shake);
        h.Add(view.Zone);
        h.Add(view.Over);
        // Behind a settled end screen the field is scenery: the bots wandering there wake nothing, and the
        // picture catches up with them at the next input. So it is behind a settled pause (the overlay, a skill
        // choice): its clock stands, yet a creature's heading read back from its turn and set again can flip
        // by the last bit every frame, which changes the key without a pixel to show for it.
        if ((view.Over || view.Paused) && world.Settled) { AddInterface(ref h, world); return h.ToHashCode(); }
        var cam = Camera.Main(world);
        if (cam != null)
        {
            h.Add(cam.transform.position);
            h.Add(cam.transform.rotation);
            h.Add(cam.fieldOfView);
            h.Add(cam.backgroundColor);
        }
        var meshes = world.Rendering.MeshRenderers;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (!m.enabled || m.IsDestroyed || m.color.a <= 0f || !m.gameObject.activeInHierarchy) continue;
            h.Add(i);
            h.Add(m.shape);
            h.Add(m.color);
            h.Add(m.unlit);
            h.Add(m.transform.localToWorldMatrix);
        }
        var texts = world.Rendering.WorldTexts;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.enabled || t.IsDestroyed || !t.gameObject.activeInHierarchy) continue;
            h.Add(t.text);
            h.Add(t.color);
            h.Add(t.size);
            h.Add(t.plate);
            h.Add(t.transform.position);
        }
        AddInterface(ref h, world);
        return h.ToHashCode();
    }

    void AddInterface(ref HashCode h, World world)
    {
        Ui.Prepare(world);
        foreach (var it in Ui.DrawList.Items)
        {
            h.Add(it.Rect);
            h.Add(it.FontPixels);
            h.Add(it.Clip);
            h.Add(it.Graphic.color);
            if (it.Graphic is Text txt) { h.Add(txt.text); h.Add(txt.alignment); }
            else if (it.Graphic is Image img) { h.Add(img.sprite); h.Add(img.fillAmount); h.Add(img.shape); }
        }
        h.Add(UiRenderer.CaretKey(world, world.Time.unscaledTime));
    }

    // The world into a picture of the scaled size, before the window's frame begins.
    void DrawWorldSmall(PassFrame f, Raylib_cs.Color background)
    {
        int w = Math.Max(1, (int)MathF.Round(f.World.Screen.width * _worldScale));
        int h = Math.Max(1, (int)MathF.Round(f.World.Screen.height * _worldScale));
        if (_worldTarget.Id == 0 || _worldTarget.Texture.Width != w || _worldTarget.Texture.Height != h)
        {
            UnloadWorldTarget();
            _worldTarget = LoadRenderTexture(w, h);
            SetTextureFilter(_worldTarget.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        BeginTextureMode(_worldTarget);
        Clear(PrepareWorld(f, h) ?? background);
        Scenes.Draw();
        EndTextureMode();
    }

    // Colour, depth and stencil together: a depth clear that keeps the stencil costs software GL a pass over
    // every sample's depth on its own.
    static void Clear(Raylib_cs.Color c)
    {
        if (!Gl.Available) { ClearBackground(c); return; }
        Raylib_cs.Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit | Gl.StencilBufferBit);
    }

    // Stretches the world's picture over the whole window. It covers every pixel, so the window needs no
    // clearing; blending is off, as the picture's own alpha is what its see-through parts left behind.
    void ShowWorldSmall(int width, int height)
    {
        var t = _worldTarget.Texture;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.DisableColorBlend();
        // Render textures are stored bottom up.
        DrawTexturePro(t, new Raylib_cs.Rectangle(0, 0, t.Width, -t.Height), new Raylib_cs.Rectangle(0, 0, width, height),
            System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableColorBlend();
    }

    void UnloadWorldTarget()
    {
        if (_worldTarget.Id == 0) return;
        UnloadRenderTexture(_worldTarget);
        _worldTarget = default;
    }

    // The world pass draws what this built before the frame was cleared.
    void DrawWorld(PassFrame f) => Scenes.Draw();

    // Builds the world's draw list; returns the colour the frame begins in when the ground fills the view.
    // pixelHeight: the height of the picture drawn into, which picks the meshes' level of detail.
    Raylib_cs.Color? PrepareWorld(PassFrame f, int pixelHeight)
    {
        var cam = f.Camera;
        if (cam == null) return null;
        // A kill's shake moves only the picture, never the camera the game steers.
        var shake = f.View.Shake;
        var at = cam.transform.position;
        if (shake != System.Numerics.Vector2.Zero) cam.transform.position = at + cam.transform.right * shake.X + cam.transform.up * shake.Y;
        try
        {
            var ground = Scenes.Prepare(f.World, cam, f.World.Screen.width, f.World.Screen.height, pixelHeight);
            return ground is { } g ? Convert.ToRl(g) : null;
        }
        finally { cam.transform.position = at; }
    }

    public void Dispose()
    {
        // raylib's own white texel again, before the atlas goes.
        SetShapesTexture(new Raylib_cs.Texture2D { Id = Raylib_cs.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 },
            new Raylib_cs.Rectangle(0, 0, 1, 1));
        UnloadWorldTarget();
        _multisample?.Dispose();
        Scenes.Dispose();
        Fonts.Dispose();
    }
}
