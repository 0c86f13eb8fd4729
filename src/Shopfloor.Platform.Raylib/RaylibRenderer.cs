using System.Numerics;
using Raylib_cs;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Navigation;
using Shopfloor.Platform.Rendering;
using static Raylib_cs.Raylib;
using static Shopfloor.Platform.Raylib.RaylibConvert;
using Camera = Shopfloor.Platform.Rendering.Camera;
using Color = Shopfloor.Platform.Core.Color;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// Draws a frame of the run: the meshes lit by the scene's light in a few merged batches (opaque
/// first, then translucent), the sprites blended over them in sorting order and, within an order,
/// farther first, the world's texts, then the UI. Nothing is allocated per frame once everything
/// has been seen.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly LitShader _lit = new();
    private readonly IconTextures _icons = new();
    private readonly SpriteAtlas _atlas;
    private readonly DrawCounter _draws = new();
    private readonly WorldBatches _batches = new();
    private readonly SettledLayer _settled = new();
    private readonly TextDrawer _text;
    private readonly RaylibUiDrawer _ui;
    private readonly List<SpriteRenderer> _sprites = new(256);
    private float[] _spriteDepths = new float[256];
    private int[] _spriteOrders = new int[256];
    private readonly List<TextMesh> _texts = new(64);

    /// <summary>The navigation overlay, toggled with F3.</summary>
    public NavigationDebugView NavigationView { get; } = new();

    /// <summary>Draw calls the last whole frame took.</summary>
    public int LastFrameDrawCalls => _draws.LastFrame;

    /// <summary>The settled world's picture (for tests of the window).</summary>
    internal SettledLayer Settled => _settled;

    /// <summary>The panels' drawer, which keeps them as a picture while they stand still.</summary>
    internal RaylibUiDrawer Panels => _ui;

    /// <summary>How the last frame's meshes were batched.</summary>
    public WorldBatches Batches => _batches;

    public RaylibRenderer(FontFiles fonts)
    {
        _atlas = new SpriteAtlas(_icons);
        _text = new TextDrawer(fonts, _draws);
        _ui = new RaylibUiDrawer(_icons, _text, _draws);
    }

    /// <summary>Draws everything; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine)
    {
        _draws.BeginFrame();
        var world = engine.Rendering;
        var camera = world.MainCamera;
        int screenHeight = engine.ScreenHeight;
        if (camera != null) DrawWorld(world, camera, engine.NavigationWorld);
        else ClearBackground(ToRaylib(Color.Black));

        BeginBlendMode(BlendMode.AlphaPremultiply);
        if (camera != null) DrawTexts(world, camera, screenHeight);
        _ui.Draw(engine.Ui.CollectDrawList(), engine.ScreenWidth, screenHeight);
        EndBlendMode();
        if (camera != null && _batches.HasOverInterface) DrawOverInterface(camera);
    }

    /// <summary>Dims the whole window and writes <paramref name="text"/> large in its middle.</summary>
    public void DrawOverlay(string text, int width, int height)
    {
        BeginBlendMode(BlendMode.AlphaPremultiply);
        _draws.Flush();
        _draws.Texture(Rlgl.GetTextureIdDefault());
        DrawRectangle(0, 0, width, height, new Raylib_cs.Color(0, 0, 0, 150));
        float size = MathF.Min(width, height) * 0.12f;
        _text.Draw(text, new Rectangle(0, 0, width, height), size, TextAnchor.MiddleCenter, true, new Raylib_cs.Color(255, 255, 255, 255));
        EndBlendMode();
    }

    /// <summary>What window screens (menus, charts) draw with, over the frame.</summary>
    public OverlayCanvas Overlay => _overlay ??= new OverlayCanvas(_text, _draws);

    private OverlayCanvas? _overlay;

    public void Dispose()
    {
        _ui.Dispose();
        _settled.Dispose();
        _batches.Dispose();
        _atlas.Dispose();
        _icons.Dispose();
        _text.Dispose();
        _lit.Dispose();
    }

    private static Camera3D View(Camera camera)
    {
        var t = camera.transform;
        var position = t.position;
        return new Camera3D
        {
            Position = position,
            Target = position + camera.viewDirection,
            Up = t.up,
            FovY = camera.orthographicSize * 2f,
            Projection = CameraProjection.Orthographic,
        };
    }

    /// <summary>The meshes that show over the panels, in the world's view, hiding nothing of each other by depth.</summary>
    private void DrawOverInterface(Camera camera)
    {
        _draws.Flush();
        BeginMode3D(View(camera));
        Rlgl.DisableDepthTest();
        _draws.Add(_batches.DrawOverInterface(_lit.Material));
        Rlgl.EnableDepthTest();
        EndMode3D();
    }

    private void DrawWorld(RenderWorld world, Camera camera, NavigationWorld navigation)
    {
        var view = View(camera);
        Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
        BeginMode3D(view);
        _lit.SetLight(world.AmbientLight, world.LightColor, world.LightDirection);
        DrawMeshes(world, camera);
        DrawSprites(world, camera);
        NavigationView.Draw(navigation);
        EndMode3D();
    }

    private void DrawMeshes(RenderWorld world, Camera camera)
    {
        _batches.Prepare(world.OnMeshes, camera);
        var t = camera.transform;
        var key = new SettledLayer.Key(t.position, t.rotation, camera.orthographicSize, camera.aspect,
            camera.nearClipPlane, camera.farClipPlane, Rgb(world.AmbientLight), Rgb(world.LightColor), world.LightDirection,
            PackRgba(camera.backgroundColor), _batches.SettledVersion);
        _draws.Add(_settled.Draw(key, ToRaylib(camera.backgroundColor), _batches, _lit.Material,
            Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight()));
        // What moves was put together on the workers while the settled world went in.
        _batches.FinishMoving();
        _draws.Add(_batches.DrawMovingOpaque(_lit.Material));
        // Translucent meshes are seen through, so they do not hide what is drawn after them.
        Rlgl.DisableDepthMask();
        _draws.Add(_batches.DrawTranslucent(_lit.Material));
        Rlgl.EnableDepthMask();
    }

    private void DrawSprites(RenderWorld world, Camera camera)
    {
        _sprites.Clear();
        var all = world.Sprites;
        var eye = camera.transform.position;
        var look = camera.viewDirection;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s.icon != null && s.color.a > 0f && s.isActiveAndEnabled) _sprites.Add(s);
        }
        if (_sprites.Count == 0) return;
        if (_spriteDepths.Length < _sprites.Count)
        {
            _spriteDepths = new float[_sprites.Count * 2];
            _spriteOrders = new int[_sprites.Count * 2];
        }
        for (int i = 0; i < _sprites.Count; i++) _spriteDepths[i] = Vector3.Dot(_sprites[i].transform.position - eye, look);
        SpriteDrawOrder.Sort(_sprites, _spriteDepths, _spriteOrders);
        // Pictures new to the atlas go in first, so its mipmaps are rebuilt once before any is drawn.
        for (int i = 0; i < _sprites.Count; i++) _atlas.Get(_sprites[i].icon!, out _, out _);
        _atlas.Settle();

        var camRight = camera.transform.right;
        var camUp = camera.transform.up;
        BeginBlendMode(BlendMode.AlphaPremultiply);
        // Sprites overlap each other by sorting order and distance alone and may be seen from behind.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _draws.Flush();
        for (int i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            var m = s.transform.localToWorldMatrix;
            Vector3 right, up;
            if (s.faceCamera)
            {
                var scale = s.transform.lossyScale;
                right = camRight * (s.size.X * MathF.Abs(scale.X) * 0.5f);
                up = camUp * (s.size.Y * MathF.Abs(scale.Y) * 0.5f);
            }
            else
            {
                right = new Vector3(m.M11, m.M12, m.M13) * (s.size.X * 0.5f);
                up = new Vector3(m.M21, m.M22, m.M23) * (s.size.Y * 0.5f);
            }
            var texture = _atlas.Get(s.icon!, out var uvMin, out var uvMax);
            _draws.Texture(texture.Id);
            Quad(texture, uvMin, uvMax, m.Translation, right, up, Premultiplied(s.color));
        }
        Rlgl.DrawRenderBatchActive();
        _draws.Flush();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        EndBlendMode();
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    private static uint PackRgba(Color c)
    {
        var r = ToRaylib(c);
        return r.R | (uint)r.G << 8 | (uint)r.B << 16 | (uint)r.A << 24;
    }

    private static void Quad(Texture2D texture, Vector2 uvMin, Vector2 uvMax, Vector3 centre, Vector3 right, Vector3 up, Raylib_cs.Color tint)
    {
        var topLeft = centre - right + up;
        var bottomLeft = centre - right - up;
        var bottomRight = centre + right - up;
        var topRight = centre + right + up;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(uvMin.X, uvMin.Y);
        Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
        Rlgl.TexCoord2f(uvMin.X, uvMax.Y);
        Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
        Rlgl.TexCoord2f(uvMax.X, uvMax.Y);
        Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
        Rlgl.TexCoord2f(uvMax.X, uvMin.Y);
        Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>World texts drawn flat on the screen where their point projects, a line as tall as their size in the world.</summary>
    private void DrawTexts(RenderWorld world, Camera camera, int screenHeight)
    {
        _texts.Clear();
        var all = world.Texts;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (t.text.Length > 0 && t.color.a > 0f && t.isActiveAndEnabled) _texts.Add(t);
        }
        if (_texts.Count == 0) return;
        SortByOrder(_texts, static t => t.sortingOrder);

        float pixelsPerUnit = screenHeight / (2f * camera.orthographicSize);
        _draws.Flush();
        for (int i = 0; i < _texts.Count; i++)
        {
            var t = _texts[i];
            var p = camera.WorldToScreenPoint(t.transform.position);
            if (p.Z < camera.nearClipPlane || p.Z > camera.farClipPlane) continue;
            float size = t.characterSize * MathF.Abs(t.transform.lossyScale.Y) * pixelsPerUnit;
            _text.Draw(t.text, new Rectangle(p.X, screenHeight - p.Y, 0f, 0f), size, t.anchor, false, Premultiplied(t.color));
        }
    }

    /// <summary>A stable insertion sort: equal orders keep creation order, and the lists are short and mostly sorted.</summary>
    private static void SortByOrder<T>(List<T> items, Func<T, int> order)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int key = order(item);
            int j = i - 1;
            while (j >= 0 && order(items[j]) > key)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
