using System.Numerics;
using Quarvel.Engine.Platform;
using Quarvel.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Quarvel.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Quarvel.Raylib;

/// <summary>
/// Draws a frame's display list into the window. A frame is <see cref="Show"/>, which draws the
/// list only when it would change the picture; or, to capture it, <see cref="Draw"/>, then
/// <see cref="SaveScreenshot"/>, then <see cref="Present"/>. The list's lower-left coordinates are
/// flipped to raylib's top-left ones; each command is clipped to its rectangle.
/// Allocates nothing once every texture has been uploaded.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    // Where the window's exposures cannot be heard, an unchanged picture is still drawn this often,
    // so a window uncovered by another shows it again.
    private const double UnheardRefreshSeconds = 5;

    private readonly RaylibFonts mFonts;
    private readonly Log mLog;
    private readonly GpuTextures mTextures = new();
    private readonly FramePacer mPacer;
    private readonly DrawList mShown = new();
    private readonly BatchCounter mBatches = new();
    private readonly Shader mText = LoadShaderFromMemory(null, TextShader);
    private readonly int mDistanceFieldUniform;
    private readonly X11Exposures? mExposures = X11Exposures.OfThisProcess();
    private Ink mInk;
    private int mHeight;
    private int mShownWidth, mShownHeight;
    private bool mShownFocused;
    private double mShownAt;
    private int mSkipped;
    private Scissor mScissor;

    /// <summary>A scissor rectangle from the top-left corner; an empty one stands for none.</summary>
    private readonly record struct Scissor(int X, int Y, int Width, int Height)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;

        public bool Holds(RectF topDown) =>
            topDown.X >= X && topDown.Y >= Y && topDown.XMax <= X + Width && topDown.YMax <= Y + Height;
    }

    // Text from the atlases' one channel. Coverage glyphs hold how much of a texel the glyph covers;
    // distance-field glyphs have their edge where the distance crosses the middle, smoothed over
    // about one screen pixel whatever the size they are drawn at. One shader serves both; a uniform
    // says which kind the atlas holds. Red times alpha reads a one-byte atlas (alpha is 1) and
    // raylib's built-in font as well (grey and alpha, its grey all white).
    private const string TextShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int distanceField;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            float value = texel.r * texel.a;
            float coverage = value;
            if (distanceField != 0)
            {
                float edge = 0.5 * fwidth(value);
                coverage = smoothstep(0.5 - edge, 0.5 + edge, value);
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * coverage) * colDiffuse;
        }
        """;

    private readonly FlashRecorder? mRecorder;

    /// <summary>
    /// A renderer that shows <paramref name="frameRate"/> frames a second, drawn or not; with a
    /// <paramref name="recorder"/>, every frame shown is read back into it, as fast as they come.
    /// </summary>
    public RaylibRenderer(RaylibFonts fonts, Log log, int frameRate, FlashRecorder? recorder = null)
    {
        mFonts = fonts;
        mLog = log;
        mRecorder = recorder;
        mPacer = new FramePacer(frameRate);
        mDistanceFieldUniform = GetShaderLocation(mText, "distanceField");
    }

    /// <summary>What the commands being batched are drawn with.</summary>
    private enum Ink { Quads, Coverage, DistanceField }

    /// <summary>Seconds between the last two frames shown.</summary>
    public float FrameSeconds => mPacer.FrameSeconds;

    /// <summary>
    /// Show the list, as <see cref="Draw"/> then <see cref="Present"/>; when it would draw the
    /// picture on screen again, only wait for the frame rate and collect the window's events.
    /// </summary>
    public void Show(DrawList list)
    {
        // Read every frame, so that an exposure is acted on once, and distance fields that arrived
        // draw the larger texts sharper.
        bool exposed = mExposures?.TakeExposed() ?? false;
        bool sharper = mFonts.TakeArrivedDistanceFields();
        if (!exposed && !sharper && IsShown(list))
        {
            mSkipped++;
            mRecorder?.Repeated();
            Pace();
            PollInputEvents();
            return;
        }
        Draw(list);
        mRecorder?.Drawn();
        Present();
        // The first picture is on screen: the work the window's opening was spared can start.
        mFonts.StartDistanceFields();
    }

    // The window's size and focus count too: a resize or a window coming back needs a fresh picture.
    private bool IsShown(DrawList list) =>
        GetRenderWidth() == mShownWidth && GetRenderHeight() == mShownHeight && IsWindowFocused() == mShownFocused
        && (mExposures is not null || GetTime() - mShownAt < UnheardRefreshSeconds) && list.SameAs(mShown);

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
        PixelFrame.Begin(mShownWidth, mHeight);
        // What an opaque clear of the whole window covers is never seen: start at the last such
        // clear, which is the window's clear, instead of shading the pixels twice.
        var commands = list.Commands;
        int first = WindowClears.LastWhole(commands, mShownWidth, mHeight);
        ClearBackground(first < 0 ? RlColor.Black : ToRaylib(commands[first].Color));
        mBatches.BeginFrame();
        mScissor = default;
        foreach (ref readonly var command in commands[(first + 1)..])
        {
            // Nothing of a fully transparent quad or text shows.
            if (command.Color.A <= 0f && command.Kind != DrawKind.Clear) continue;
            if (!Clip(command)) continue;
            switch (command.Kind)
            {
                case DrawKind.Clear when command.Color.A >= 1f:
                    Fill(command.Clip, command.Color);
                    break;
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
        Use(Ink.Quads);
        // Everything drawn by now, so that a screenshot taken next holds it.
        if (mScissor.IsEmpty) Rlgl.DrawRenderBatchActive();
        else EndScissorMode();
        mBatches.EndFrame();
    }

    /// <summary>Show the drawn frame, wait for the frame rate, and collect the window's events.</summary>
    public void Present()
    {
        EndDrawing();
        Pace();
    }

    // A recording counts game time by frames at the fixed frame time: it runs as fast as it can.
    private void Pace()
    {
        if (mRecorder is null) mPacer.Wait();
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

    /// <summary>
    /// Make sure a command shows nothing outside its clip rectangle; false when nothing of it can show. The scissor changes
    /// (which draws what is batched) only when the one set would cut the command, or the command
    /// reaches beyond its clip: a command inside both draws the same under either.
    /// </summary>
    private bool Clip(in DrawCommand command)
    {
        var scissor = ToScissor(command.Clip);
        if (scissor.IsEmpty) return false;
        if (scissor == mScissor) return true;
        // Measured only when the scissor would change: most commands share the one set.
        var bounds = Bounds(command);
        var topDown = new RectF(bounds.X, mHeight - bounds.YMax, bounds.Width, bounds.Height);
        if (scissor.Holds(topDown) && (mScissor.IsEmpty || mScissor.Holds(topDown))) return true;
        PixelFrame.Scissor(scissor.X, scissor.Y, scissor.Width, scissor.Height, mHeight);
        mScissor = scissor;
        mBatches.Break();
        return true;
    }

    private Scissor ToScissor(RectF clip)
    {
        int left = (int)MathF.Round(clip.X), right = (int)MathF.Round(clip.XMax);
        int top = mHeight - (int)MathF.Round(clip.YMax), bottom = mHeight - (int)MathF.Round(clip.Y);
        return new Scissor(left, top, right - left, bottom - top);
    }

    /// <summary>Where a command draws, in window pixels (y up), a little generous; anything for a clear, which must be cut.</summary>
    private RectF Bounds(in DrawCommand command)
    {
        switch (command.Kind)
        {
            case DrawKind.Quad:
                var (sin, cos) = MathF.SinCos(command.Rotation * (MathF.PI / 180f));
                float halfWidth = 0.5f * (MathF.Abs(command.Size.X * cos) + MathF.Abs(command.Size.Y * sin));
                float halfHeight = 0.5f * (MathF.Abs(command.Size.X * sin) + MathF.Abs(command.Size.Y * cos));
                return new RectF(command.Center.X - halfWidth - 1, command.Center.Y - halfHeight - 1, 2 * halfWidth + 2, 2 * halfHeight + 2);
            case DrawKind.Text when !command.Text.IsEmpty:
                var face = mFonts.Face(command.Bold);
                float width = 0;
                foreach (char c in command.Text.Span.Slice(command.Start, command.Length)) width += face.Advance(c, command.FontSize);
                // Glyphs may overhang their advances a little, and descend below the baseline.
                float em = command.FontSize;
                return new RectF(command.Position.X - 0.2f * em, command.Position.Y - 0.4f * em, width + 0.4f * em, 1.6f * em);
            case DrawKind.Clear when command.Color.A >= 1f:
                return command.Clip;
            default:
                return new RectF(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);
        }
    }

    /// <summary>An opaque fill of the whole pixels a clip rectangle covers: it replaces as a clear does, and joins the batch.</summary>
    private void Fill(RectF clip, Color color)
    {
        float left = MathF.Round(clip.X), right = MathF.Round(clip.XMax);
        float bottom = MathF.Round(clip.Y), top = MathF.Round(clip.YMax);
        var size = new Vector2(right - left, top - bottom);
        DrawQuad(new DrawCommand { Center = new Vector2(left, bottom) + size * 0.5f, Size = size, Color = color });
    }

    private void DrawQuad(in DrawCommand command)
    {
        // Raylib turns clockwise on its y-down screen, which is our counter-clockwise turn in y-up.
        var destination = new Rectangle(command.Center.X, mHeight - command.Center.Y, command.Size.X, command.Size.Y);
        var origin = command.Size * 0.5f;
        var tint = ToRaylib(command.Color);
        Use(Ink.Quads);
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
        if (command.Text.IsEmpty) return;
        var face = mFonts.Face(command.Bold);
        var tint = ToRaylib(command.Color);
        // Whole-pixel baselines keep small texts sharp.
        float x = MathF.Round(command.Position.X);
        float baseline = MathF.Round(mHeight - command.Position.Y);
        // A text's letters come from one range of glyphs, mostly: the atlas changes only where the range does.
        GlyphSet? set = null;
        FontAtlas? atlas = null;
        float size = 0, top = 0;
        foreach (char c in command.Text.Span.Slice(command.Start, command.Length))
        {
            int codepoint = face.Glyph(c, out float advancePerEm, out var glyphs);
            if (codepoint > ' ')
            {
                if (glyphs != set || atlas is null)
                {
                    set = glyphs;
                    atlas = face.Pick(glyphs, command.FontSize, out float scale);
                    size = atlas.BaseSize * scale;
                    top = baseline - atlas.Baseline * scale;
                    Use(atlas.DistanceField ? Ink.DistanceField : Ink.Coverage);
                    mBatches.Use(atlas.Font.Texture.Id);
                }
                DrawTextCodepoint(atlas.Font, codepoint, new Vector2(x, top), size, tint);
            }
            x += advancePerEm * command.FontSize;
        }
    }

    /// <summary>Switch to raylib's own shader for quads or the text shader for either kind of glyphs; a switch draws what is batched.</summary>
    private void Use(Ink ink)
    {
        if (ink == mInk) return;
        if (ink == Ink.Quads)
        {
            EndShaderMode();
        }
        else
        {
            // The batch is drawn with the uniform as it is when drawn: what is batched goes first.
            Rlgl.DrawRenderBatchActive();
            BeginShaderMode(mText);
            SetShaderValue(mText, mDistanceFieldUniform, ink == Ink.DistanceField ? 1 : 0, ShaderUniformDataType.Int);
        }
        mInk = ink;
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
        mExposures?.Dispose();
        UnloadShader(mText);
    }
}
