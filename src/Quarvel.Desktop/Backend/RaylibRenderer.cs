using System.Numerics;
using Quarvel.Engine.Platform;
using Quarvel.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Quarvel.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Quarvel.Desktop.Backend;

/// <summary>
/// Draws a frame's display list into the window. A frame is <see cref="Show"/>, which draws the
/// list only when it would change the picture; or, to capture it, <see cref="Draw"/>, then
/// <see cref="SaveScreenshot"/>, then <see cref="Present"/>. The list's lower-left coordinates are
/// flipped to raylib's top-left ones; each command is clipped to its rectangle.
/// Allocates nothing once every texture has been uploaded.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    public const int FrameRate = 60;

    // An unchanged picture is still drawn this often, so a window uncovered by another shows it again.
    private const double RefreshSeconds = 0.5;

    private readonly RaylibFonts mFonts;
    private readonly Log mLog;
    private readonly GpuTextures mTextures = new();
    private readonly FramePacer mPacer = new(FrameRate);
    private readonly DrawList mShown = new();
    private readonly BatchCounter mBatches = new();
    private readonly Shader mDistanceField = LoadShaderFromMemory(null, DistanceFieldShader);
    private bool mInDistanceField;
    private int mHeight;
    private int mShownWidth, mShownHeight;
    private bool mShownFocused;
    private double mShownAt;
    private int mSkipped;
    private Scissor mScissor;

    private readonly record struct Scissor(int X, int Y, int Width, int Height)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;
    }

    // Distance-field glyphs: the edge is where the distance crosses the middle; it is smoothed over
    // about one screen pixel, whatever the size the glyphs are drawn at.
    private const string DistanceFieldShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float distance = texture(texture0, fragTexCoord).a;
            float edge = 0.5 * fwidth(distance);
            float coverage = smoothstep(0.5 - edge, 0.5 + edge, distance);
            finalColor = vec4(fragColor.rgb, fragColor.a * coverage) * colDiffuse;
        }
        """;

    public RaylibRenderer(RaylibFonts fonts, Log log)
    {
        mFonts = fonts;
        mLog = log;
    }

    /// <summary>Seconds between the last two frames shown.</summary>
    public float FrameSeconds => mPacer.FrameSeconds;

    /// <summary>
    /// Show the list, as <see cref="Draw"/> then <see cref="Present"/>; when it would draw the
    /// picture on screen again, only wait for the frame rate and collect the window's events.
    /// </summary>
    public void Show(DrawList list)
    {
        if (IsShown(list))
        {
            mSkipped++;
            mPacer.Wait();
            PollInputEvents();
            return;
        }
        Draw(list);
        Present();
    }

    // The window's size and focus count too: a resize or a window coming back needs a fresh picture.
    private bool IsShown(DrawList list) =>
        GetRenderWidth() == mShownWidth && GetRenderHeight() == mShownHeight && IsWindowFocused() == mShownFocused
        && GetTime() - mShownAt < RefreshSeconds && list.SameAs(mShown);

    /// <summary>Draw the list into the back buffer, over black.</summary>
    public void Draw(DrawList list)
    {
        mHeight = GetRenderHeight();
        list.CopyTo(mShown);
        mShownWidth = GetRenderWidth();
        mShownHeight = mHeight;
        mShownFocused = IsWindowFocused();
        mShownAt = GetTime();
        BeginDrawing();
        ClearBackground(RlColor.Black);
        mBatches.BeginFrame();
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
                    mBatches.Clear();
                    break;
                case DrawKind.Quad:
                    DrawQuad(command);
                    break;
                case DrawKind.Text:
                    DrawText(command);
                    break;
            }
        }
        UseDistanceField(false);
        if (!mScissor.IsEmpty) EndScissorMode();
        mBatches.EndFrame();
    }

    /// <summary>Show the drawn frame, wait for the frame rate, and collect the window's events.</summary>
    public void Present()
    {
        EndDrawing();
        mPacer.Wait();
    }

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
            mBatches.Break();
        }
        return true;
    }

    private void DrawQuad(in DrawCommand command)
    {
        // Raylib turns clockwise on its y-down screen, which is our counter-clockwise turn in y-up.
        var destination = new Rectangle(command.Center.X, mHeight - command.Center.Y, command.Size.X, command.Size.Y);
        var origin = command.Size * 0.5f;
        var tint = ToRaylib(command.Color);
        UseDistanceField(false);
        if (command.Texture is not { } texture)
        {
            mBatches.Use(GetShapesTexture().Id);
            DrawRectanglePro(destination, origin, -command.Rotation, tint);
            return;
        }
        ref readonly var placed = ref mTextures.Get(texture);
        var source = command.Source;
        var sourceTopDown = new Rectangle(placed.X + source.X, placed.Y + texture.Height - source.YMax, source.Width, source.Height);
        mBatches.Use(placed.Gpu.Id);
        DrawTexturePro(placed.Gpu, sourceTopDown, destination, origin, -command.Rotation, tint);
    }

    private void DrawText(in DrawCommand command)
    {
        if (command.Text is null) return;
        var face = mFonts.Face(command.Bold);
        var atlas = face.Pick(command.FontSize, out float scale);
        float size = atlas.BaseSize * scale;
        var tint = ToRaylib(command.Color);
        UseDistanceField(atlas.DistanceField);
        mBatches.Use(atlas.Font.Texture.Id);
        // Whole-pixel baselines keep small texts sharp.
        float x = MathF.Round(command.Position.X);
        float top = MathF.Round(mHeight - command.Position.Y) - atlas.Baseline * scale;
        foreach (char c in command.Text.AsSpan(command.Start, command.Length))
        {
            int codepoint = face.Glyph(c, out float advancePerEm);
            if (codepoint > ' ') DrawTextCodepoint(atlas.Font, codepoint, new Vector2(x, top), size, tint);
            x += advancePerEm * command.FontSize;
        }
    }

    /// <summary>Switch between the distance-field shader and raylib's own; a switch draws what is batched.</summary>
    private void UseDistanceField(bool on)
    {
        if (on == mInDistanceField) return;
        mInDistanceField = on;
        if (on) BeginShaderMode(mDistanceField);
        else EndShaderMode();
        mBatches.Break();
    }

    private static RlColor ToRaylib(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        mLog.Info($"drawing: {mBatches.Frames} frames drawn, {mSkipped} unchanged ones not drawn; {mBatches}");
        mTextures.Dispose();
        UnloadShader(mDistanceField);
    }
}
