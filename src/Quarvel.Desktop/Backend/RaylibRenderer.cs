using System.Numerics;
using Quarvel.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Quarvel.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Quarvel.Desktop.Backend;

/// <summary>
/// Draws a frame's display list into the window. A frame is <see cref="Draw"/>, optionally
/// <see cref="SaveScreenshot"/>, then <see cref="Present"/>. The list's lower-left coordinates
/// are flipped to raylib's top-left ones; each command is clipped to its rectangle.
/// Allocates nothing once every texture has been uploaded.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private readonly RaylibFonts mFonts;
    private readonly GpuTextures mTextures = new();
    private int mHeight;
    private Scissor mScissor;

    private readonly record struct Scissor(int X, int Y, int Width, int Height)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;
    }

    public RaylibRenderer(RaylibFonts fonts) => mFonts = fonts;

    /// <summary>Draw the list into the back buffer, over black.</summary>
    public void Draw(DrawList list)
    {
        mHeight = GetRenderHeight();
        BeginDrawing();
        ClearBackground(RlColor.Black);
        mScissor = default;
        foreach (ref readonly var command in list.Commands)
        {
            if (!Clip(command.Clip)) continue;
            switch (command.Kind)
            {
                case DrawKind.Clear:
                    // Flush what is batched, then clear inside the scissor: a fill that replaces.
                    Rlgl.DrawRenderBatchActive();
                    ClearBackground(ToRaylib(command.Color));
                    break;
                case DrawKind.Quad:
                    DrawQuad(command);
                    break;
                case DrawKind.Text:
                    DrawText(command);
                    break;
            }
        }
        if (!mScissor.IsEmpty) EndScissorMode();
    }

    /// <summary>Show the drawn frame, wait for the frame rate, and collect the window's events.</summary>
    public void Present() => EndDrawing();

    /// <summary>Write the frame drawn so far (call between <see cref="Draw"/> and <see cref="Present"/>) to a PNG file.</summary>
    public bool SaveScreenshot(string path, out string error)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot create the folder of {path}: {e.Message}";
            return false;
        }
        var image = LoadImageFromScreen();
        bool written = ExportImage(image, path);
        UnloadImage(image);
        error = written ? "" : $"cannot write {path}";
        return written;
    }

    /// <summary>Set the scissor to a clip rectangle, changing it only when it differs; false when nothing can show.</summary>
    private bool Clip(RectF clip)
    {
        int left = (int)MathF.Round(clip.X), right = (int)MathF.Round(clip.XMax);
        int top = mHeight - (int)MathF.Round(clip.YMax), bottom = mHeight - (int)MathF.Round(clip.Y);
        var scissor = new Scissor(left, top, right - left, bottom - top);
        if (scissor.IsEmpty) return false;
        if (scissor != mScissor)
        {
            BeginScissorMode(scissor.X, scissor.Y, scissor.Width, scissor.Height);
            mScissor = scissor;
        }
        return true;
    }

    private void DrawQuad(in DrawCommand command)
    {
        // Raylib turns clockwise on its y-down screen, which is our counter-clockwise turn in y-up.
        var destination = new Rectangle(command.Center.X, mHeight - command.Center.Y, command.Size.X, command.Size.Y);
        var origin = command.Size * 0.5f;
        var tint = ToRaylib(command.Color);
        if (command.Texture is not { } texture)
        {
            DrawRectanglePro(destination, origin, -command.Rotation, tint);
            return;
        }
        var source = command.Source;
        var sourceTopDown = new Rectangle(source.X, texture.Height - source.YMax, source.Width, source.Height);
        DrawTexturePro(mTextures.Get(texture), sourceTopDown, destination, origin, -command.Rotation, tint);
    }

    private void DrawText(in DrawCommand command)
    {
        if (command.Text.IsEmpty) return;
        var face = mFonts.Face(command.Bold);
        var atlas = face.Pick(command.FontSize, out float scale);
        float size = atlas.BaseSize * scale;
        var tint = ToRaylib(command.Color);
        // Whole-pixel baselines keep small texts sharp.
        float x = MathF.Round(command.Position.X);
        float top = MathF.Round(mHeight - command.Position.Y) - atlas.Baseline * scale;
        foreach (char c in command.Text.Span.Slice(command.Start, command.Length))
        {
            int codepoint = face.Glyph(c, out float advancePerEm);
            if (codepoint > ' ') DrawTextCodepoint(atlas.Font, codepoint, new Vector2(x, top), size, tint);
            x += advancePerEm * command.FontSize;
        }
    }

    private static RlColor ToRaylib(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose() => mTextures.Dispose();
}
