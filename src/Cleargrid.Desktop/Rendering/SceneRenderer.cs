using System.Numerics;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Effects;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Input;
using Cleargrid.Engine.Objects;
using Cleargrid.Engine.UI;
using Raylib_cs;

namespace Cleargrid.Desktop.Rendering;

/// <summary>
/// Draws the object tree in tree order (parents before children, siblings in order) into the letterboxed
/// 9:16 viewport of the window. It reads the tree and never changes it.
/// </summary>
internal sealed class SceneRenderer : IFrameRenderer, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly Shader _grayscale;
    private readonly int _grayscaleAmount;
    private readonly LabelFont _labelFont;
    private readonly FrameCapture _capture;
    private readonly Shader _maskShape;
    private readonly StencilGl? _stencil;
    private BlendMode _blend = BlendMode.Alpha;
    private int _maskDepth;
    private (int Compare, int Reference) _stencilTest;
    private bool _writingMaskShape;
    private bool _stencilCleared;
    private bool _viewUnpainted;
    private Rectangle _view;

    /// <summary>Draws labels in <paramref name="font"/>, which is the renderer's from now on.</summary>
    /// <param name="dataFolder">The run's data folder, whose files no screenshot may replace; none when the run has none.</param>
    public SceneRenderer(LabelFont font, ILog log, string? dataFolder = null)
    {
        _capture = new FrameCapture(log, dataFolder);
        _grayscale = Raylib.LoadShaderFromMemory(null, GrayscaleShader.Fragment);
        _grayscaleAmount = Raylib.GetShaderLocation(_grayscale, "amount");
        _maskShape = Raylib.LoadShaderFromMemory(null, MaskShader.Fragment);
        _stencil = StencilGl.Load();
        if (_stencil is null)
        {
            log.Error("no stencil calls found in the OpenGL library: masked images draw unclipped");
        }

        // The first frame shows no text: the font is uploaded once it is ready, or once a label needs it.
        _labelFont = font;
    }

    /// <summary>The colour behind the scene inside the viewport.</summary>
    public Rgba Background { get; set; } = Rgba.FromHex("#101828");

    /// <summary>The smallest text drawn, in pixels.</summary>
    public const float MinTextPixels = 12f;

    // The gap between letters, as a share of the font size: one em over this.
    private const float LetterSpacingPerEm = 40f;

    // How many copies of a label make its rim: enough for a round edge at the rims' widths in use.
    private const int OutlineSteps = 8;

    /// <summary>The colour of the bars outside the 9:16 viewport.</summary>
    public Rgba Bars { get; set; } = Rgba.FromHex("#05070C");

    /// <summary>The last captured frame, when one was asked for with <see cref="CaptureNextFrame"/>.</summary>
    public ScreenCapture? LastCapture => _capture.LastCapture;

    /// <summary>Pictures asked for and not yet drawn.</summary>
    public bool HasPendingScreenshots => _capture.HasPending;

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>; several asked for in one frame all get it.</summary>
    public void SaveNextFrame(string path) => _capture.SaveNextFrame(path);

    /// <summary>
    /// Starts painting the sprites on worker threads and returns at once: each is uploaded between frames when it is
    /// ready, so the first frame waits only for what it shows and a later one seldom waits at all. The labels' font
    /// is uploaded now if it is ready, else once a label needs it.
    /// </summary>
    public void Preload(IEnumerable<Sprite> sprites)
    {
        _textures.Prepare(sprites);
        _labelFont.Start();
        if (_labelFont.IsReady)
        {
            _ = LabelFont();
        }
    }

    public void Prepare(IEnumerable<Sprite> sprites) => _textures.Prepare(sprites);

    /// <summary>Whether sprites asked for by <see cref="Preload"/> are still on their way.</summary>
    public bool IsPreloading => _textures.IsPreparing;

    public void CaptureNextFrame() => _capture.CaptureNextFrame();

    /// <summary>The 9:16 part of the window now, the bars left outside it.</summary>
    /// <summary>Fits the camera's view to the window's present size, upright or on its side.</summary>
    public static void FitToWindow(Camera camera) => camera.FitWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void Render(Runtime runtime)
    {
        var viewport = runtime.Camera.Viewport;
        _textures.UploadFinished();

        Raylib.BeginDrawing();

        // Premultiplied blending serves sprites, plain fills and the game's font alike, so it is set once a frame,
        // before anything is drawn: every change of blend mode flushes the batch of quads drawn so far.
        SetBlend(BlendMode.AlphaPremultiply);

        // The bars take only the pixels outside the view; the view itself is cleared (far cheaper than a rectangle
        // over it) by the first thing drawn, unless that is an opaque picture over all of it.
        var left = (int)MathF.Round(viewport.X);
        var top = (int)MathF.Round(viewport.Y);
        var width = (int)MathF.Round(viewport.Width);
        var height = (int)MathF.Round(viewport.Height);
        DrawBars(left, top, width, height);
        Raylib.BeginScissorMode(left, top, width, height);
        _view = new Rectangle(left, top, width, height);
        _viewUnpainted = true;
        _stencilCleared = false;

        var roots = runtime.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            DrawTree(roots[i], Matrix3x2.Identity, 1f, runtime.Camera);
        }

        PaintView(covers: false);

        // The window library starts each frame in its own default mode; leave it there.
        SetBlend(BlendMode.Alpha);
        if (_stencilTest.Compare > 0)
        {
            Rlgl.DrawRenderBatchActive();
            _stencil!.Off();
        }

        _stencilTest = (0, 0);
        _maskDepth = 0;
        Raylib.EndScissorMode();
        _capture.TakeRequested();
        Raylib.EndDrawing();
    }

    /// <summary>As <see cref="DrawLabel"/> lays the text out: the measure grows in step with the size, spacing included.</summary>
    public float TextWidth(string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length == 0 || fontSize <= 0f ? 0f : Raylib.MeasureTextEx(LabelFont(), text, fontSize, fontSize / LetterSpacingPerEm).X;
    }

    public void Dispose()
    {
        _textures.Dispose();
        Raylib.UnloadShader(_grayscale);
        Raylib.UnloadShader(_maskShape);
        _labelFont.Dispose();
    }

    private void DrawTree(Node node, Matrix3x2 parentMatrix, float parentAlpha, Camera camera)
    {
        if (!node.Active || node.IsDestroyed)
        {
            return;
        }

        var matrix = node.LocalMatrix * parentMatrix;
        var alpha = parentAlpha;
        var behaviors = node.Behaviors;
        for (var i = 0; i < behaviors.Count; i++)
        {
            if (behaviors[i] is FadeGroup { Enabled: true } group)
            {
                alpha *= group.Alpha;
            }
        }

        UiImage? maskShape = null;
        UiRect? maskRect = null;
        if (alpha > 0f)
        {
            UiRect? rect = null;
            for (var i = 0; i < behaviors.Count; i++)
            {
                if (behaviors[i] is UiRect { Enabled: true } found)
                {
                    rect = found;
                    break;
                }
            }

            var hiddenShape = false;
            if (rect is not null && FindMask(behaviors) is { } mask && node.Get<UiImage>() is { Enabled: true } shape)
            {
                maskShape = shape;
                maskRect = rect;
                hiddenShape = !mask.ShowShape;
                WriteMaskShape(shape, rect, matrix, camera, up: true);
            }

            for (var i = 0; i < behaviors.Count; i++)
            {
                UseStencil(behaviors[i]);
                switch (behaviors[i])
                {
                    case UiImage { Enabled: true } image when rect is not null && !(hiddenShape && ReferenceEquals(image, maskShape)):
                        DrawImage(image, rect, matrix, alpha, camera);
                        break;
                    case UiLabel { Enabled: true } label:
                        DrawLabel(label, rect, matrix, alpha, camera);
                        break;
                    case SpriteView { Enabled: true } sprite:
                        DrawSprite(sprite, matrix, alpha, camera);
                        break;
                    case ParticleBurst { Enabled: true, IsPlaying: true } burst:
                        DrawParticles(burst, matrix, alpha, camera);
                        break;
                }
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(children[i], matrix, alpha, camera);
        }

        if (maskShape is not null)
        {
            WriteMaskShape(maskShape, maskRect!, matrix, camera, up: false);
        }
    }

    private UiMask? FindMask(IReadOnlyList<Behavior> behaviors)
    {
        if (_stencil is null)
        {
            return null;
        }

        for (var i = 0; i < behaviors.Count; i++)
        {
            if (behaviors[i] is UiMask { Enabled: true } mask)
            {
                return mask;
            }
        }

        return null;
    }

    /// <summary>
    /// Adds the mask's shape to the stencil where the enclosing masks drew (entering it), or takes it away again
    /// (leaving it), so that what is below the mask is tested against one more level.
    /// </summary>
    private void WriteMaskShape(UiImage shape, UiRect rect, Matrix3x2 matrix, Camera camera, bool up)
    {
        var stencil = _stencil!;
        Rlgl.DrawRenderBatchActive();
        if (!_stencilCleared)
        {
            stencil.Clear();
            _stencilCleared = true;
        }

        stencil.BeginShapeWrite(_maskDepth, up);
        _writingMaskShape = true;
        DrawQuad(shape.Sprite, rect.Size, rect.Pivot, matrix, Rgba.White, camera, 0f);
        Rlgl.DrawRenderBatchActive();
        _writingMaskShape = false;
        stencil.EndShapeWrite();
        _maskDepth += up ? 1 : -1;
        _stencilTest = (-1, -1);
    }

    /// <summary>Inside masks, tests what a behaviour draws against them as its material says; outside, no test.</summary>
    private void UseStencil(Behavior behavior)
    {
        if (_stencil is null)
        {
            return;
        }

        var compare = _maskDepth == 0 ? 0
            : behavior is UiImage { DrawMaterial: { } material } && material.GetInt(Engine.UI.Material.StencilCompareProperty) is > 0 and var set ? set
            : (int)StencilCompare.Equal;
        if (_stencilTest == (compare, _maskDepth))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (compare == 0)
        {
            _stencil.Off();
        }
        else
        {
            _stencil.Test(compare, _maskDepth);
        }

        _stencilTest = (compare, _maskDepth);
    }

    private void DrawImage(UiImage image, UiRect rect, Matrix3x2 matrix, float alpha, Camera camera)
    {
        var tint = image.Color.WithAlpha(image.Color.A * alpha);
        if (tint.A <= 0f)
        {
            return;
        }

        var grey = image.Material?.GetFloat(GrayscaleShader.AmountProperty) ?? 0f;
        DrawQuad(image.Sprite, rect.Size, rect.Pivot, matrix, tint, camera, grey);
    }

    private void DrawSprite(SpriteView view, Matrix3x2 matrix, float alpha, Camera camera)
    {
        var tint = view.Color.WithAlpha(view.Color.A * alpha);
        if (tint.A > 0f)
        {
            DrawQuad(view.Sprite, view.Size, new Vector2(0.5f), matrix, tint, camera, 0f);
        }
    }

    private void DrawParticles(ParticleBurst burst, Matrix3x2 matrix, float alpha, Camera camera)
    {
        foreach (ref readonly var particle in burst.Particles)
        {
            if (!particle.IsAlive)
            {
                continue;
            }

            // Particles shrink a little and fade out towards the end of their life.
            var progress = particle.Progress;
            var tint = burst.Color.WithAlpha(burst.Color.A * alpha * (1f - (progress * progress)));
            var size = particle.Size * (1f - (0.5f * progress));
            var local = Matrix3x2.CreateRotation(particle.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(particle.Position);
            DrawQuad(burst.Sprite, new Vector2(size), new Vector2(0.5f), local * matrix, tint, camera, 0f);
        }
    }

    private void DrawQuad(Sprite? sprite, Vector2 size, Vector2 pivot, Matrix3x2 matrix, Rgba tint, Camera camera, float grey)
    {
        var (screen, scale, rotation) = Decompose(matrix, camera);
        var width = size.X * MathF.Abs(scale.X);
        var height = size.Y * MathF.Abs(scale.Y);
        if (width < 0.01f || height < 0.01f)
        {
            return;
        }

        var texture = sprite is null ? _textures.White : _textures.Get(sprite);
        var dest = new Rectangle(screen.X, screen.Y, width, height);
        var origin = new Vector2(pivot.X * width, (1f - pivot.Y) * height);
        if (_viewUnpainted)
        {
            var opaque = sprite is { Opaque: true } && tint.A >= 1f && grey == 0f && !_writingMaskShape && rotation == 0f;
            PaintView(opaque && Covers(dest.X - origin.X, dest.Y - origin.Y, width, height));
        }

        var colour = Premultiplied(tint);
        SetBlend(BlendMode.AlphaPremultiply);
        if (_writingMaskShape)
        {
            Raylib.BeginShaderMode(_maskShape);
        }
        else if (grey > 0f)
        {
            Raylib.BeginShaderMode(_grayscale);
            Raylib.SetShaderValue(_grayscale, _grayscaleAmount, grey, ShaderUniformDataType.Float);
        }

        if (sprite is { Border: > 0 })
        {
            var patch = new NPatchInfo
            {
                Source = new Rectangle(0, 0, texture.Width, texture.Height),
                Left = sprite.Border,
                Top = sprite.Border,
                Right = sprite.Border,
                Bottom = sprite.Border,
                Layout = NPatchLayout.NinePatch,
            };
            if (rotation == 0f)
            {
                DrawNineSlice(texture, sprite.Border, new Rectangle(dest.X - origin.X, dest.Y - origin.Y, width, height), MathF.Abs(scale.Y), colour);
            }
            else
            {
                Raylib.DrawTextureNPatch(texture, patch, dest, origin, rotation, colour);
            }
        }
        else
        {
            var source = new Rectangle(0, 0, scale.X < 0 ? -texture.Width : texture.Width, scale.Y < 0 ? -texture.Height : texture.Height);
            Raylib.DrawTexturePro(texture, source, dest, origin, rotation, colour);
        }

        if (grey > 0f || _writingMaskShape)
        {
            Raylib.EndShaderMode();
        }
    }

    private void DrawLabel(UiLabel label, UiRect? rect, Matrix3x2 matrix, float alpha, Camera camera)
    {
        var tint = label.Color.WithAlpha(label.Color.A * alpha);
        if (tint.A <= 0f || label.Text.Length == 0)
        {
            return;
        }

        var (screen, scale, rotation) = Decompose(matrix, camera);
        var fontSize = label.FontSize * MathF.Abs(scale.Y);
        if (fontSize < 1f)
        {
            return;
        }

        // In a small window every text keeps a size that can still be read, even where it then outgrows its box.
        fontSize = MathF.Max(fontSize, MinTextPixels);

        var spacing = fontSize / LetterSpacingPerEm;
        PaintView(covers: false);
        var font = LabelFont();
        var measured = Raylib.MeasureTextEx(font, label.Text, fontSize, spacing);

        var origin = LabelLayout.Origin(measured, label.Align, rect is null ? null : (rect.Min, rect.Max), scale);

        // The game's own font is premultiplied like the sprites; only the built-in one needs the other blend mode.
        SetBlend(_labelFont.IsSystemFont ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
        var rim = label.OutlineColor.WithAlpha(label.OutlineColor.A * label.Color.A * alpha);
        if (rim.A > 0f)
        {
            // The letters stamped round a circle underneath: a rim without a font of its own.
            var width = MathF.Max(1f, fontSize * label.OutlineWidth);
            var rimColour = _labelFont.IsSystemFont ? Premultiplied(rim) : ToColor(rim);
            for (var i = 0; i < OutlineSteps; i++)
            {
                var angle = i * (2f * MathF.PI / OutlineSteps);
                var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * width;
                Raylib.DrawTextPro(font, label.Text, screen + offset, origin, rotation, fontSize, spacing, rimColour);
            }
        }

        Raylib.DrawTextPro(font, label.Text, screen, origin, rotation, fontSize, spacing, _labelFont.IsSystemFont ? Premultiplied(tint) : ToColor(tint));
    }

    private Font LabelFont() => _labelFont.Get(_textures);

    /// <summary>The screen position of the node's origin, its scale in pixels per local unit, and its clockwise screen rotation in degrees.</summary>
    private static (Vector2 Screen, Vector2 Scale, float Rotation) Decompose(Matrix3x2 matrix, Camera camera)
    {
        var ppu = camera.PixelsPerUnit;
        var xAxis = new Vector2(matrix.M11, matrix.M12);
        var yAxis = new Vector2(matrix.M21, matrix.M22);
        var scaleX = xAxis.Length() * ppu;
        var scaleY = yAxis.Length() * ppu;
        if (Vector2.Dot(Vector2.Normalize(yAxis), new Vector2(-xAxis.Y, xAxis.X) / Math.Max(xAxis.Length(), 1e-12f)) < 0f)
        {
            scaleY = -scaleY;
        }

        var rotation = -MathF.Atan2(matrix.M12, matrix.M11) * (180f / MathF.PI);
        var screen = camera.WorldToScreen(matrix.Translation);
        return (screen, new Vector2(scaleX, scaleY), rotation);
    }

    /// <summary>
    /// Draws a sprite in nine pieces so that its corners keep their shape: the border, in sprite pixels, is taken as
    /// local units and scaled like the element, and shrinks only when the element is too small for two borders.
    /// </summary>
    private static void DrawNineSlice(Texture2D texture, int border, Rectangle dest, float pixelsPerUnit, Color colour)
    {
        var edge = MathF.Min(border * pixelsPerUnit, MathF.Min(dest.Width, dest.Height) / 2f);
        Span<float> sourceX = [0, border, texture.Width - border, texture.Width];
        Span<float> sourceY = [0, border, texture.Height - border, texture.Height];
        Span<float> destX = [dest.X, dest.X + edge, dest.X + dest.Width - edge, dest.X + dest.Width];
        Span<float> destY = [dest.Y, dest.Y + edge, dest.Y + dest.Height - edge, dest.Y + dest.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var source = new Rectangle(sourceX[column], sourceY[row], sourceX[column + 1] - sourceX[column], sourceY[row + 1] - sourceY[row]);
                var target = new Rectangle(destX[column], destY[row], destX[column + 1] - destX[column], destY[row + 1] - destY[row]);
                if (target.Width > 0f && target.Height > 0f)
                {
                    Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, colour);
                }
            }
        }
    }

    /// <summary>Clears the view before the frame's first drawing, unless that drawing <paramref name="covers"/> it whole.</summary>
    private void PaintView(bool covers)
    {
        if (!_viewUnpainted)
        {
            return;
        }

        _viewUnpainted = false;
        if (!covers)
        {
            // Inside the scissor rectangle, so the bars stay as drawn; nothing is batched yet that it could overtake.
            Raylib.ClearBackground(ToColor(Background));
        }
    }

    // Within half a pixel: the centres of the view's edge pixels are what is sampled.
    private bool Covers(float x, float y, float width, float height) =>
        x <= _view.X + 0.5f && y <= _view.Y + 0.5f && x + width >= _view.X + _view.Width - 0.5f && y + height >= _view.Y + _view.Height - 0.5f;

    /// <summary>The letterbox: the parts of the window to either side of the view, or above and below it.</summary>
    private void DrawBars(int left, int top, int width, int height)
    {
        var screenWidth = Raylib.GetScreenWidth();
        var screenHeight = Raylib.GetScreenHeight();
        var colour = ToColor(Bars);
        if (left > 0)
        {
            Raylib.DrawRectangle(0, 0, left, screenHeight, colour);
        }

        if (left + width < screenWidth)
        {
            Raylib.DrawRectangle(left + width, 0, screenWidth - left - width, screenHeight, colour);
        }

        if (top > 0)
        {
            Raylib.DrawRectangle(0, 0, screenWidth, top, colour);
        }

        if (top + height < screenHeight)
        {
            Raylib.DrawRectangle(0, top + height, screenWidth, screenHeight - top - height, colour);
        }
    }

    private void SetBlend(BlendMode mode)
    {
        if (_blend == mode)
        {
            return;
        }

        if (_blend != BlendMode.Alpha)
        {
            Raylib.EndBlendMode();
        }

        if (mode != BlendMode.Alpha)
        {
            Raylib.BeginBlendMode(mode);
        }

        _blend = mode;
    }

    private static Color ToColor(Rgba colour) => new(colour.RByte, colour.GByte, colour.BByte, colour.AByte);

    private static Color Premultiplied(Rgba colour) =>
        ToColor(new Rgba(colour.R * colour.A, colour.G * colour.A, colour.B * colour.A, colour.A));
}
