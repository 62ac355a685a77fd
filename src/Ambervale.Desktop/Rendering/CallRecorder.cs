/*
 * Stores a frame as a flat list of tagged structs that can be run again without the code that
 * produced it. While a recorder is set on Gfx, each of its drawing wrappers adds a Call here
 * before making the real one, and float arrays go into a shared side list that calls point into by
 * offset. Replay walks a range of the list and switches on the kind, reading back the same fields
 * the wrapper filled. A new kind therefore needs its wrapper and its replay case to agree on field
 * use.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ambervale.Desktop.Rendering;

/// <summary>
/// The replay switch has no default case, so a kind added here without a case there is skipped
/// silently.
/// </summary>
internal enum CallKind : byte
{
    BeginTextureMode, EndTextureMode, ClearBackground, BeginAlphaOver, BeginCopy, EndBlendMode,
    BeginScissor, EndScissor, FlushBatch, Begin3D, EndMode3D, Culling, DepthMask,
    UseProgram, StopProgram, Uniform, UniformArray, UniformMatrix, DrawVertexArray, EndVertexArrays,
    Begin, End, SetTexture, Color4ub, TexCoord, Vertex2, Vertex3, CheckBatch,
    Rect, RoundedRect, RoundedLines, RectLines, Circle, Line, Texture, Glyph, Mark, Blit,
}

/// <summary>Places in a recorded frame.</summary>
internal enum CallMark
{
    /// <summary>The scene's shapes are drawn; its particles come next.</summary>
    SceneParticles,

    /// <summary>The scene's texture is done; what follows puts the frame on the window.</summary>
    SceneDone,
}

/// <summary>One recorded call and its arguments (which fields a kind uses: see <see cref="Gfx"/>).</summary>
internal struct Call
{
    public CallKind Kind;
    /// <summary>
    /// General slots whose meaning depends on the kind: a scissor keeps x, y, width and height
    /// here, while a uniform array keeps location, type, count and its offset into the float list.
    /// </summary>
    public int A, B, C, D;
    public uint U;
    public Vector4 F;
    /// <summary>
    /// Begin3D keeps projection and view here as row-vector matrices and converts them on replay;
    /// UniformMatrix keeps M already converted.
    /// </summary>
    public Matrix4x4 M, M2;
    public RlColor Color;
    public Rectangle R, R2;
    /// <summary>
    /// This and the next two fields hold handles, not pixels or glyph data, so the resources must
    /// still be loaded when the call is replayed.
    /// </summary>
    public Texture2D Texture;
    public RenderTexture2D Target;
    public Font Font;
}

/// <summary>
/// The calls of one frame as <see cref="Gfx"/> made them, with their values (uniform arrays
/// copied), and a replay that makes exactly those calls again, straight to Raylib.
/// </summary>
internal sealed unsafe class CallRecorder
{
    /// <summary>
    /// Nothing here empties the lists, so another frame recorded into the same instance is appended
    /// to the first.
    /// </summary>
    private readonly List<Call> _calls = new(8192);
    private readonly List<float> _floats = new(256);

    public IReadOnlyList<Call> Calls => _calls;

    public void Add(in Call call) => _calls.Add(call);

    /// <summary>
    /// The values are copied because the caller may refill its array before the replay.
    /// </summary>
    public void AddArray(int loc, float[] values, ShaderUniformDataType type, int count)
    {
        // Floats per element, with 1 for types other than the three vectors: 3 elements of Vec3
        // take 9 floats.
        int per = type == ShaderUniformDataType.Vec4 ? 4 : type == ShaderUniformDataType.Vec3 ? 3 : type == ShaderUniformDataType.Vec2 ? 2 : 1;
        // An offset stays valid when the list grows and moves its storage; a pointer would not.
        int start = _floats.Count;
        for (int i = 0; i < per * count && i < values.Length; i++) _floats.Add(values[i]);
        _calls.Add(new Call { Kind = CallKind.UniformArray, A = loc, B = (int)type, C = count, D = start });
    }

    /// <summary>Where a mark was recorded (the index of the mark itself), or -1.</summary>
    public int IndexOf(CallMark mark)
    {
        // With a mark recorded twice, the first one wins.
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Kind == CallKind.Mark && _calls[i].A == (int)mark) return i;
        return -1;
    }

    /// <summary>Makes the recorded calls again, in order (between the caller's BeginDrawing and EndDrawing).</summary>
    public void Replay() => Replay(0, _calls.Count);

    /// <summary>Makes the recorded calls from <paramref name="from"/> up to (not including) <paramref name="to"/> again.</summary>
    public void Replay(int from, int to)
    {
        // Both spans look straight into the lists' storage, so nothing may be added during the
        // loop. The cases call Raylib, or Gfx helpers that do not record, which keeps a replay
        // from recording itself.
        var floats = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_floats);
        var calls = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        // The range is clamped: with 10 calls, Replay(-1, 50) runs 0 to 9, and an end of -1 from a
        // missing mark runs nothing.
        to = Math.Min(to, calls.Length);
        for (int i = Math.Max(0, from); i < to; i++)
        {
            ref readonly var c = ref calls[i];
            switch (c.Kind)
            {
                case CallKind.BeginTextureMode: Raylib.BeginTextureMode(c.Target); break;
                case CallKind.EndTextureMode: Raylib.EndTextureMode(); break;
                case CallKind.ClearBackground: Raylib.ClearBackground(c.Color); break;
                case CallKind.BeginAlphaOver:
                    // The same factors as Gfx.BeginAlphaOver, which must change together with
                    // these. They are set before the mode begins, as the custom modes use the
                    // factors set last. Alpha 0.25 over an opaque pixel gives 0.25 + 1 × 0.75 = 1.
                    Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
                    Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                    break;
                case CallKind.BeginCopy:
                    Rlgl.SetBlendFactors(1, 0, 0x8006);
                    Raylib.BeginBlendMode(BlendMode.Custom);
                    break;
                case CallKind.EndBlendMode: Raylib.EndBlendMode(); break;
                case CallKind.BeginScissor: Raylib.BeginScissorMode(c.A, c.B, c.C, c.D); break;
                case CallKind.EndScissor: Raylib.EndScissorMode(); break;
                case CallKind.FlushBatch: Rlgl.DrawRenderBatchActive(); break;
                case CallKind.Begin3D:
                    // Vertices still waiting in the batch belong to the old matrices, so they are
                    // drawn before those change. The projection pushed below is popped by
                    // EndMode3D.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.MatrixMode(MatrixMode.Projection);
                    Rlgl.PushMatrix();
                    Rlgl.LoadIdentity();
                    Rlgl.MultMatrixf(ViewMath.ToRaylib(c.M));
                    Rlgl.MatrixMode(MatrixMode.ModelView);
                    Rlgl.LoadIdentity();
                    Rlgl.MultMatrixf(ViewMath.ToRaylib(c.M2));
                    Rlgl.EnableDepthTest();
                    break;
                case CallKind.EndMode3D: Raylib.EndMode3D(); break;
                case CallKind.Culling:
                    if (c.A == 0) Rlgl.DisableBackfaceCulling();
                    else
                    {
                        Rlgl.EnableBackfaceCulling();
                        Rlgl.SetCullFace(c.B);
                    }
                    break;
                case CallKind.DepthMask:
                    if (c.A != 0) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                    break;
                case CallKind.UseProgram: Rlgl.EnableShader(c.U); break;
                case CallKind.StopProgram: Rlgl.DisableShader(); break;
                case CallKind.Uniform:
                {
                    // Integers travel in C, as a float would lose exactness above 2^24. Other
                    // types read from the start of F as many components as the type has.
                    if (c.B == (int)ShaderUniformDataType.Int)
                    {
                        int v = c.C;
                        Rlgl.SetUniform(c.A, &v, c.B, 1);
                    }
                    else
                    {
                        var v = c.F;
                        Rlgl.SetUniform(c.A, &v, c.B, 1);
                    }
                    break;
                }
                case CallKind.UniformArray:
                    fixed (float* p = &floats[c.D]) Rlgl.SetUniform(c.A, p, c.B, c.C);
                    break;
                // No conversion here: Gfx transposed the matrix before recording it, and a second
                // transpose would undo that.
                case CallKind.UniformMatrix: Rlgl.SetUniformMatrix(c.A, c.M); break;
                case CallKind.DrawVertexArray: Gfx.DrawArrays(c.U, c.A, c.B, c.C != 0); break;
                case CallKind.EndVertexArrays: Rlgl.DisableVertexArray(); break;
                case CallKind.Begin: Rlgl.Begin(c.A); break;
                case CallKind.End: Rlgl.End(); break;
                case CallKind.SetTexture: Rlgl.SetTexture(c.U); break;
                case CallKind.Color4ub: Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A); break;
                case CallKind.TexCoord: Rlgl.TexCoord2f(c.F.X, c.F.Y); break;
                case CallKind.Vertex2: Rlgl.Vertex2f(c.F.X, c.F.Y); break;
                case CallKind.Vertex3: Rlgl.Vertex3f(c.F.X, c.F.Y, c.F.Z); break;
                case CallKind.CheckBatch: Rlgl.CheckRenderBatchLimit(c.A); break;
                case CallKind.Rect: Raylib.DrawRectangleRec(c.R, c.Color); break;
                case CallKind.RoundedRect: Raylib.DrawRectangleRounded(c.R, c.F.X, c.A, c.Color); break;
                case CallKind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(c.R, c.F.X, c.A, c.F.Y, c.Color); break;
                case CallKind.RectLines: Raylib.DrawRectangleLinesEx(c.R, c.F.X, c.Color); break;
                case CallKind.Circle: Raylib.DrawCircleV(new Vector2(c.F.X, c.F.Y), c.F.Z, c.Color); break;
                // The two end points fill all of F, so the thickness travels in R.X.
                case CallKind.Line: Raylib.DrawLineEx(new Vector2(c.F.X, c.F.Y), new Vector2(c.F.Z, c.F.W), c.R.X, c.Color); break;
                case CallKind.Texture: Raylib.DrawTexturePro(c.Texture, c.R, c.R2, Vector2.Zero, 0, c.Color); break;
                case CallKind.Glyph: Raylib.DrawTextCodepoint(c.Font, c.A, new Vector2(c.F.X, c.F.Y), c.F.Z, c.Color); break;
                case CallKind.Mark: break;
                // The size and availability tests of Gfx.BlitToWindow were passed at recording
                // time and are not repeated, so the window must still have the recorded size.
                case CallKind.Blit: Gfx.Blit.ToWindow(c.Target); break;
            }
        }
    }
}
