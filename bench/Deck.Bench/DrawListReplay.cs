/*
 * Replays a recorded DrawList by turning each op into the matching Raylib or Rlgl call, in list
 * order, between one BeginDrawing and one EndDrawing. Plain shapes, textures and clip changes are
 * issued straight from the switch, while text and textured quads go to helpers that read the op's
 * general fields (Value, A to D) in their own way. No state is kept here between calls, so one
 * list can be replayed again and again. A Raylib window must be open first.
 */
using System.Numerics;
using Deck.Engine.Raylib;
using Raylib_cs;

namespace Deck.Bench;

/// <summary>Draws a recorded frame again with plain Raylib calls: what a bare Raylib program drawing the same picture does.</summary>
internal static class DrawListReplay
{
    /// <summary>
    /// More strips follow the slant of a turned quad more closely, because the GPU interpolates
    /// texture coordinates within each triangle and one wide quad with unequal sides would show a
    /// kink.
    /// </summary>
    private const int FlipStrips = 12;

    public static void Draw(DrawList list, Color background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        foreach (var op in list.Ops)
        {
            switch (op.Kind)
            {
                case DrawOpKind.Rectangle:
                    Raylib.DrawRectangleRec(op.Destination, op.Color);
                    break;
                case DrawOpKind.RoundedRectangle:
                    Raylib.DrawRectangleRounded(op.Destination, op.Value, 12, op.Color);
                    break;
                case DrawOpKind.Triangle:
                    Raylib.DrawTriangle(op.A, op.B, op.C, op.Color);
                    break;
                case DrawOpKind.Texture:
                    Raylib.DrawTexturePro(op.Texture, op.Source, op.Destination, Vector2.Zero, 0, op.Color);
                    break;
                case DrawOpKind.TexturedQuad:
                    TexturedQuad(op);
                    break;
                case DrawOpKind.TextLine:
                    TextLine(op);
                    break;
                case DrawOpKind.ClipBegin:
                    Raylib.BeginScissorMode((int)op.Destination.X, (int)op.Destination.Y, (int)op.Destination.Width, (int)op.Destination.Height);
                    break;
                case DrawOpKind.ClipEnd:
                    Raylib.EndScissorMode();
                    break;
            }
        }

        Raylib.EndDrawing();
    }

    private static void TextLine(in DrawOp op)
    {
        // B.X holds the horizontal scale here. Within 0.01 of 1 the text is drawn unscaled: 0.995
        // skips the matrix, 0.98 uses it.
        var squash = op.B.X;
        if (MathF.Abs(squash - 1) < 0.01f)
        {
            Raylib.DrawTextEx(op.Font, op.Text!, op.A, op.Value, 0, op.Color);
            return;
        }

        Rlgl.PushMatrix();
        // Moving before scaling keeps A fixed: with a squash of 0.8, a point 100 along the line
        // lands at A.X + 80. The text itself is then drawn at zero, or its position would count
        // twice.
        Rlgl.Translatef(op.A.X, op.A.Y, 0);
        Rlgl.Scalef(squash, 1, 1);
        Raylib.DrawTextEx(op.Font, op.Text!, Vector2.Zero, op.Value, 0, op.Color);
        Rlgl.PopMatrix();
    }

    private static void TexturedQuad(in DrawOp op)
    {
        var fill = op.Value;
        Rlgl.SetTexture(op.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(op.Color.R, op.Color.G, op.Color.B, op.Color.A);
        for (var i = 0; i < FlipStrips; i++)
        {
            // The same u places the corner and samples the texture, so a part fill cuts the
            // picture off instead of squeezing it. With fill 0.6, strip 0 spans 0 to 0.05 and
            // strip 11 ends at 0.6.
            var u0 = fill * i / FlipStrips;
            var u1 = fill * (i + 1) / FlipStrips;
            var top0 = Vector2.Lerp(op.A, op.B, u0);
            var top1 = Vector2.Lerp(op.A, op.B, u1);
            var bottom0 = Vector2.Lerp(op.D, op.C, u0);
            var bottom1 = Vector2.Lerp(op.D, op.C, u1);
            // Each texture coordinate must precede its vertex. The corners run top, bottom,
            // bottom, top, the counter-clockwise order that back-face culling keeps.
            Rlgl.TexCoord2f(u0, 0);
            Rlgl.Vertex2f(top0.X, top0.Y);
            Rlgl.TexCoord2f(u0, 1);
            Rlgl.Vertex2f(bottom0.X, bottom0.Y);
            Rlgl.TexCoord2f(u1, 1);
            Rlgl.Vertex2f(bottom1.X, bottom1.Y);
            Rlgl.TexCoord2f(u1, 0);
            Rlgl.Vertex2f(top1.X, top1.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
