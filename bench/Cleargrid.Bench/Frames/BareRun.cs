/*
 * Measures a minimal raylib loop in its own process, as the figure the game's frames are divided
 * by. Run opens the window and shows one blank frame, and only then loads the draw list, textures
 * and font, so that loading stays out of the start-up time. It redraws the same list until the
 * FrameClock is full and prints one ChildResult line, which FrameHarness reads. The draw list must
 * already exist, written by an earlier game run.
 */
using System.Numerics;
using System.Text.Json;
using Cleargrid.Art;
using Cleargrid.Desktop.CommandLine;
using Cleargrid.Desktop.Rendering;
using Cleargrid.Engine.Core;
using Cleargrid.Engine.Diagnostics;
using Cleargrid.Engine.Graphics;
using Cleargrid.Engine.Randomness;
using Cleargrid.Engine.Storage;
using Raylib_cs;

namespace Cleargrid.Bench.Frames;

/// <summary>
/// The yardstick: a bare window that shows its first frame as soon as it can, then draws what the game's frame
/// showed, each image and label once over a single full-screen background, with nothing else per frame.
/// </summary>
internal static class BareRun
{
    public static int Run(WindowSize size, int warmUp, int frames, string drawListPath)
    {
        // Two marks go to the start and the blank frame, the rest to the loop. With a warm-up of
        // 90 and 600 frames there are 692 marks, 690 of them made by the loop.
        var clock = new FrameClock(warmUp + frames + 2);
        clock.Mark();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(size.Width, size.Height, "bare");
        Raylib.SetTargetFPS(0);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        // Mark 1, reported below as the first frame's time.
        clock.Mark();

        var items = DrawList.Load(drawListPath);
        // Uploading needs the graphics context that InitWindow made, so this cannot move above it.
        var textures = LoadTextures(items);
        var font = LoadFont();
        var white = textures[string.Empty];
        var background = ToColor(Palette.Background);
        var full = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Ends when the clock has no room for another mark, or early when the window is asked to
        // close.
        while (clock.Count < clock.Capacity && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            // The uploaded pixels are premultiplied, so ordinary alpha blending would darken their
            // soft edges.
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, 1), full, Vector2.Zero, 0f, background);
            foreach (var item in items)
            {
                var colour = new Color(item.R, item.G, item.B, item.A);
                if (item.Text is { } text)
                {
                    // A label's X is its centre, because DrawList gives labels no width; the text
                    // is measured here and shifted left by half. The letter spacing grows with the
                    // height: 1 pixel at height 40, 2 at 80.
                    var measured = Raylib.MeasureTextEx(font, text, item.Height, item.Height / 40f);
                    Raylib.DrawTextEx(font, text, new Vector2(item.X - (measured.X / 2f), item.Y), item.Height, item.Height / 40f, colour);
                    continue;
                }

                var texture = textures[item.Sprite ?? string.Empty];
                var dest = new Rectangle(item.X, item.Y, item.Width, item.Height);
                // A bordered sprite is drawn as a nine-patch, which keeps its corners unstretched
                // while the middle fills the target.
                if (item.Border > 0)
                {
                    var patch = new NPatchInfo { Source = new Rectangle(0, 0, texture.Width, texture.Height), Left = item.Border, Top = item.Border, Right = item.Border, Bottom = item.Border, Layout = NPatchLayout.NinePatch };
                    Raylib.DrawTextureNPatch(texture, patch, dest, Vector2.Zero, 0f, colour);
                }
                else
                {
                    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, colour);
                }
            }

            Raylib.EndBlendMode();
            Raylib.EndDrawing();
            clock.Mark();
        }

        // A short run gives no result, and the non-zero exit code makes the harness throw.
        if (clock.Count < clock.Capacity)
        {
            Console.Error.WriteLine("frame: the bare window was closed early");
            return 1;
        }

        // Skips the start, the blank frame and the warm-up. With 90 and 600 it reads from mark 91
        // to mark 691, which is exactly 600 frames.
        var (wall, cpu) = clock.FramesFrom(warmUp + 1);
        // The null stands for the game scene's time, which a bare window does not have.
        var result = new ChildResult(clock.WallAt(1), null, wall, cpu, clock.AllocatedPerFrameFrom(warmUp + 1), ProcessClock.PeakResidentBytes());
        Console.WriteLine(ChildResult.Prefix + JsonSerializer.Serialize(result));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The game's own sprites that the frame used; "" is a white pixel.</summary>
    private static Dictionary<string, Texture2D> LoadTextures(List<DrawItem> items)
    {
        // The store exists only because a Runtime needs one and the sprite catalogue needs a
        // Runtime; the folder is deleted even when an upload throws.
        var folder = Directory.CreateTempSubdirectory("cleargrid-bare-").FullName;
        try
        {
            var log = new MemoryLog();
            var runtime = new Runtime(new FileKeyValueStore(folder, log), new SeededRandom(7), log);
            // Grouped first because ToDictionary throws on a repeated name; the first sprite of
            // each name wins.
            var known = ArtCatalog.Sprites(runtime).GroupBy(s => s.Name).ToDictionary(g => g.Key, g => g.First());
            var textures = new Dictionary<string, Texture2D> { [string.Empty] = Upload(new Sprite("white", 1, 1, static (pixels, _, _) => pixels.Fill(255))) };
            foreach (var name in items.Select(i => i.Sprite).OfType<string>().Distinct())
            {
                // A name the catalogue does not know is drawn with the white pixel, tinted and
                // stretched like a plain quad.
                textures[name] = known.TryGetValue(name, out var sprite) ? Upload(sprite) : textures[string.Empty];
            }

            return textures;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The game's own pictures: premultiplied, and with their smaller sizes where the game makes them, so that both
    // sample alike and only the drawing differs; uploaded as the window library does it.
    private static unsafe Texture2D Upload(Sprite sprite)
    {
        // The pixels must stay alive and pinned until LoadTexture has returned, as it reads them
        // through a raw pointer.
        using var pixels = TextureCache.Paint(sprite);
        fixed (byte* data = pixels.Data)
        {
            var texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(data, pixels.Width, pixels.Height, PixelFormat.UncompressedR8G8B8A8, pixels.Levels),
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = pixels.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Trilinear filtering blends between mipmap levels, so it is chosen only when there is
            // more than one.
            Raylib.SetTextureFilter(texture, pixels.Levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            return texture;
        }
    }

    private static Font LoadFont()
    {
        // With no font found, or one whose texture has id 0, the labels fall back to raylib's
        // built-in font.
        if (FontFinder.Find() is { } path)
        {
            var codepoints = FontAtlas.Codepoints.ToArray();
            var font = Raylib.LoadFontEx(path, FontAtlas.GlyphSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return font;
            }
        }

        return Raylib.GetFontDefault();
    }

    private static Color ToColor(Rgba colour) => new(colour.RByte, colour.GByte, colour.BByte, colour.AByte);
}
