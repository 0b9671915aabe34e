using System.Numerics;
using Raylib_cs;

namespace Arena.Desktop.Rendering;

/// <summary>
/// The sky: a gradient over the whole view, top colour at the top edge, horizon colour at the
/// bottom. It lies at the far end of the depth range, so drawn in a 3D pass after the opaque
/// meshes it fills only what they left empty and software GL skips its pixels behind them (about
/// half the screen, the floor); with no depth test (no world) it covers everything. A sky of one
/// colour is the view's clear colour already, so it costs no draw (the intro's black: software GL
/// would compile the gradient's pipeline for a frame nobody sees).
/// </summary>
internal static class SkyBackdrop
{
    public static void Draw(Color top, Color horizon)
    {
        if (top.R == horizon.R && top.G == horizon.G && top.B == horizon.B && top.A == horizon.A)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        // Corners given straight in clip space, at depth 1: the cleared depth, which passes the
        // less-or-equal test raylib sets up.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Corner(top, -1f, 1f);
        Corner(horizon, -1f, -1f);
        Corner(horizon, 1f, -1f);
        Corner(top, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    private static void Corner(Color color, float x, float y)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(x, y, 1f);
    }
}
