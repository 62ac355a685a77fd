using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ambervale.Desktop.Rendering;

/// <summary>
/// The one door of the renderers to Raylib: every drawing call of a frame goes through here, so a
/// frame can be recorded call for call (<see cref="CallRecorder"/>) and replayed without the game
/// (the render benchmark compares the two). With no recorder set a call costs one field test.
/// Queries (sizes, textures of the shapes batch) go to Raylib directly.
/// </summary>
internal static unsafe class Gfx
{
    /// <summary>Where the calls are written down, when a frame is being recorded.</summary>
    public static CallRecorder? Recorder { get; set; }

    // OpenGL blend factors and equation used by the blend modes below.
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>Marks a place in a recording (no call is made); the benchmark finds the parts of a frame by them.</summary>
    public static void Mark(CallMark mark) => Recorder?.Add(new Call { Kind = CallKind.Mark, A = (int)mark });

    // ------------------------------------------------------------------ targets and state

    public static void BeginTextureMode(RenderTexture2D target)
    {
        Recorder?.Add(new Call { Kind = CallKind.BeginTextureMode, Target = target });
        Raylib.BeginTextureMode(target);
    }

    public static void EndTextureMode()
    {
        Recorder?.Add(new Call { Kind = CallKind.EndTextureMode });
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Copies a render texture onto the window pixel for pixel, with
    /// OpenGL's framebuffer blit: far cheaper than drawing it as a textured quad. False (and nothing
    /// done) when the texture is not the window's size or this Raylib build does not export the blit.
    /// </summary>
    public static bool BlitToWindow(RenderTexture2D target)
    {
        if (!Blit.Available || target.Texture.Width != Raylib.GetRenderWidth() || target.Texture.Height != Raylib.GetRenderHeight()) return false;
        Recorder?.Add(new Call { Kind = CallKind.Blit, Target = target });
        Blit.ToWindow(target);
        return true;
    }

    /// <summary>OpenGL's framebuffer blit, through the function pointer Raylib's loader exports.</summary>
    internal static class Blit
    {
        private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000, Nearest = 0x2600;
        private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> Function = Find();

        public static bool Available => Function != null;

        private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> Find()
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly,
                    System.Runtime.InteropServices.DllImportSearchPath.AssemblyDirectory | System.Runtime.InteropServices.DllImportSearchPath.SafeDirectories, out var lib)
                || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glad_glBlitFramebuffer", out var slot)) return null;
            return (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)*(nint*)slot;
        }

        public static void ToWindow(RenderTexture2D target)
        {
            int w = target.Texture.Width, h = target.Texture.Height;
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            // Both are OpenGL framebuffers, bottom row first: the rows go across as they are (drawn
            // as a texture, the same picture needs its source flipped, as 2D drawing counts rows from the top).
            Function(0, 0, w, h, 0, 0, w, h, ColorBufferBit, Nearest);
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        }
    }

    public static void ClearBackground(RlColor color)
    {
        Recorder?.Add(new Call { Kind = CallKind.ClearBackground, Color = color });
        Raylib.ClearBackground(color);
    }

    /// <summary>
    /// Straight alpha blending for colour, and "over" for alpha (the coverage adds up to opaque):
    /// a picture drawn into a texture keeps alpha 1 wherever it started opaque, so nothing drawn
    /// into a texture blends a second time when the texture is shown.
    /// </summary>
    public static void BeginAlphaOver()
    {
        Recorder?.Add(new Call { Kind = CallKind.BeginAlphaOver });
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Writes the source as it is, alpha included: for copying an opaque picture.</summary>
    public static void BeginCopy()
    {
        Recorder?.Add(new Call { Kind = CallKind.BeginCopy });
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
    }

    public static void EndBlendMode()
    {
        Recorder?.Add(new Call { Kind = CallKind.EndBlendMode });
        Raylib.EndBlendMode();
    }

    public static void BeginScissorMode(int x, int y, int w, int h)
    {
        Recorder?.Add(new Call { Kind = CallKind.BeginScissor, A = x, B = y, C = w, D = h });
        Raylib.BeginScissorMode(x, y, w, h);
    }

    public static void EndScissorMode()
    {
        Recorder?.Add(new Call { Kind = CallKind.EndScissor });
        Raylib.EndScissorMode();
    }

    public static void DrawRenderBatchActive()
    {
        Recorder?.Add(new Call { Kind = CallKind.FlushBatch });
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Projection and view for 3D drawing (as Raylib's own 3D mode sets them), from row-vector matrices.</summary>
    public static void Begin3D(in Matrix4x4 projection, in Matrix4x4 view)
    {
        Recorder?.Add(new Call { Kind = CallKind.Begin3D, M = projection, M2 = view });
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(view));
        Rlgl.EnableDepthTest();
    }

    public static void EndMode3D()
    {
        Recorder?.Add(new Call { Kind = CallKind.EndMode3D });
        Raylib.EndMode3D();
    }

    public static void BackfaceCulling(bool on, int cullFace = 1)
    {
        Recorder?.Add(new Call { Kind = CallKind.Culling, A = on ? 1 : 0, B = cullFace });
        if (!on) { Rlgl.DisableBackfaceCulling(); return; }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(cullFace);
    }

    public static void DepthMask(bool on)
    {
        Recorder?.Add(new Call { Kind = CallKind.DepthMask, A = on ? 1 : 0 });
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
    }

    // ------------------------------------------------------------------ programs, uniforms, meshes

    public static void UseProgram(uint id)
    {
        Recorder?.Add(new Call { Kind = CallKind.UseProgram, U = id });
        Rlgl.EnableShader(id);
    }

    public static void StopProgram()
    {
        Recorder?.Add(new Call { Kind = CallKind.StopProgram });
        Rlgl.DisableShader();
    }

    /// <summary>Sets a uniform of the program in use (no rebinding).</summary>
    public static void Uniform(int loc, float x)
    {
        if (loc < 0) return;
        Recorder?.Add(new Call { Kind = CallKind.Uniform, A = loc, B = (int)ShaderUniformDataType.Float, F = new Vector4(x, 0, 0, 0) });
        Rlgl.SetUniform(loc, &x, (int)ShaderUniformDataType.Float, 1);
    }

    public static void Uniform(int loc, int x)
    {
        if (loc < 0) return;
        Recorder?.Add(new Call { Kind = CallKind.Uniform, A = loc, B = (int)ShaderUniformDataType.Int, C = x });
        Rlgl.SetUniform(loc, &x, (int)ShaderUniformDataType.Int, 1);
    }

    public static void Uniform(int loc, Vector3 v)
    {
        if (loc < 0) return;
        Recorder?.Add(new Call { Kind = CallKind.Uniform, A = loc, B = (int)ShaderUniformDataType.Vec3, F = new Vector4(v, 0) });
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void Uniform(int loc, Vector4 v)
    {
        if (loc < 0) return;
        Recorder?.Add(new Call { Kind = CallKind.Uniform, A = loc, B = (int)ShaderUniformDataType.Vec4, F = v });
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>An array uniform of <paramref name="count"/> elements of <paramref name="type"/> (Vec3 or Vec4).</summary>
    public static void UniformArray(int loc, float[] values, ShaderUniformDataType type, int count)
    {
        if (loc < 0 || count <= 0) return;
        Recorder?.AddArray(loc, values, type, count);
        fixed (float* p = values) Rlgl.SetUniform(loc, p, (int)type, count);
    }

    /// <summary>A matrix uniform, from a row-vector matrix (transposed for OpenGL here).</summary>
    public static void UniformMatrix(int loc, in Matrix4x4 rowVector)
    {
        if (loc < 0) return;
        var m = ViewMath.ToRaylib(rowVector);
        Recorder?.Add(new Call { Kind = CallKind.UniformMatrix, A = loc, M = m });
        Rlgl.SetUniformMatrix(loc, m);
    }

    /// <summary>Draws a mesh's vertex array with the program in use (its uniforms set before).</summary>
    public static void DrawVertexArray(in Mesh mesh)
    {
        Recorder?.Add(new Call { Kind = CallKind.DrawVertexArray, U = mesh.VaoId, A = mesh.VertexCount, B = mesh.TriangleCount, C = mesh.Indices != null ? 1 : 0 });
        DrawArrays(mesh.VaoId, mesh.VertexCount, mesh.TriangleCount, mesh.Indices != null);
    }

    internal static void DrawArrays(uint vao, int vertexCount, int triangleCount, bool indexed)
    {
        if (!Rlgl.EnableVertexArray(vao)) return;
        if (indexed) Rlgl.DrawVertexArrayElements(0, triangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, vertexCount);
    }

    public static void EndVertexArrays()
    {
        Recorder?.Add(new Call { Kind = CallKind.EndVertexArrays });
        Rlgl.DisableVertexArray();
    }

    // ------------------------------------------------------------------ the immediate batch

    public static void Begin(DrawMode mode)
    {
        Recorder?.Add(new Call { Kind = CallKind.Begin, A = (int)mode });
        Rlgl.Begin(mode);
    }

    public static void End()
    {
        Recorder?.Add(new Call { Kind = CallKind.End });
        Rlgl.End();
    }

    public static void SetTexture(uint id)
    {
        Recorder?.Add(new Call { Kind = CallKind.SetTexture, U = id });
        Rlgl.SetTexture(id);
    }

    public static void Color4ub(byte r, byte g, byte b, byte a)
    {
        Recorder?.Add(new Call { Kind = CallKind.Color4ub, Color = new RlColor(r, g, b, a) });
        Rlgl.Color4ub(r, g, b, a);
    }

    public static void TexCoord2f(float u, float v)
    {
        Recorder?.Add(new Call { Kind = CallKind.TexCoord, F = new Vector4(u, v, 0, 0) });
        Rlgl.TexCoord2f(u, v);
    }

    public static void Vertex2f(float x, float y)
    {
        Recorder?.Add(new Call { Kind = CallKind.Vertex2, F = new Vector4(x, y, 0, 0) });
        Rlgl.Vertex2f(x, y);
    }

    public static void Vertex3f(float x, float y, float z)
    {
        Recorder?.Add(new Call { Kind = CallKind.Vertex3, F = new Vector4(x, y, z, 0) });
        Rlgl.Vertex3f(x, y, z);
    }

    public static void CheckRenderBatchLimit(int vertices)
    {
        Recorder?.Add(new Call { Kind = CallKind.CheckBatch, A = vertices });
        Rlgl.CheckRenderBatchLimit(vertices);
    }

    // ------------------------------------------------------------------ shapes, textures, text

    public static void DrawRectangleRec(Rectangle r, RlColor c)
    {
        Recorder?.Add(new Call { Kind = CallKind.Rect, R = r, Color = c });
        Raylib.DrawRectangleRec(r, c);
    }

    public static void DrawRectangleRounded(Rectangle r, float roundness, int segments, RlColor c)
    {
        Recorder?.Add(new Call { Kind = CallKind.RoundedRect, R = r, F = new Vector4(roundness, 0, 0, 0), A = segments, Color = c });
        Raylib.DrawRectangleRounded(r, roundness, segments, c);
    }

    public static void DrawRectangleRoundedLinesEx(Rectangle r, float roundness, int segments, float thick, RlColor c)
    {
        Recorder?.Add(new Call { Kind = CallKind.RoundedLines, R = r, F = new Vector4(roundness, thick, 0, 0), A = segments, Color = c });
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, thick, c);
    }

    public static void DrawRectangleLinesEx(Rectangle r, float thick, RlColor c)
    {
        Recorder?.Add(new Call { Kind = CallKind.RectLines, R = r, F = new Vector4(thick, 0, 0, 0), Color = c });
        Raylib.DrawRectangleLinesEx(r, thick, c);
    }

    public static void DrawCircleV(Vector2 centre, float radius, RlColor c)
    {
        Recorder?.Add(new Call { Kind = CallKind.Circle, F = new Vector4(centre, radius, 0), Color = c });
        Raylib.DrawCircleV(centre, radius, c);
    }

    public static void DrawLineEx(Vector2 from, Vector2 to, float thick, RlColor c)
    {
        Recorder?.Add(new Call { Kind = CallKind.Line, F = new Vector4(from.X, from.Y, to.X, to.Y), R = new Rectangle(thick, 0, 0, 0), Color = c });
        Raylib.DrawLineEx(from, to, thick, c);
    }

    public static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, RlColor tint)
    {
        Recorder?.Add(new Call { Kind = CallKind.Texture, Texture = texture, R = source, R2 = dest, Color = tint });
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
    }

    public static void DrawTextCodepoint(Font font, int codepoint, Vector2 at, float size, RlColor c)
    {
        Recorder?.Add(new Call { Kind = CallKind.Glyph, Font = font, A = codepoint, F = new Vector4(at, size, 0), Color = c });
        Raylib.DrawTextCodepoint(font, codepoint, at, size, c);
    }
}
