using System.Numerics;
using Umbrel.Engine.Maths;
using Umbrel.Engine.Rendering;

namespace Umbrel.Game.Assets;

/// <summary>
/// The stalker: about 3 m tall and far too thin, black suit, white shirt and black tie, a white head
/// with no face, and arms so long the hands hang below the knees. The body and the head, coloured by vertex colours.
/// Origin between the feet, facing +z.
/// </summary>
public static class StalkerMesh
{
    public const float Height = 3.0f;

    public static Mesh Build()
    {
        var b = new MeshBuilder();
        var suit = new Color(0.035f, 0.035f, 0.04f); var skin = new Color(0.9f, 0.9f, 0.88f);
        var shirt = new Color(0.82f, 0.82f, 0.8f); var tie = new Color(0.015f, 0.015f, 0.02f);

        b.Tint = suit;
        foreach (float side in new[] { -1f, 1f })
        {
            // Legs: long, straight, barely wider than the arms.
            b.Tube(new[] { new Vector3(side * 0.12f, 1.6f, 0), new Vector3(side * 0.11f, 0.8f, 0.01f), new Vector3(side * 0.1f, 0.08f, 0) },
                new[] { 0.085f, 0.065f, 0.055f }, 8, capStart: true);
            b.Box(new Vector3(side * 0.1f, 0.045f, 0.07f), new Vector3(0.11f, 0.09f, 0.3f));
        }
        // Torso: narrow hips, narrow waist, bony shoulders; flattened front to back.
        b.Transform = Matrix4x4.CreateScale(1f, 1f, 0.62f);
        b.Tube(new[] { new Vector3(0, 1.5f, 0), new Vector3(0, 1.8f, 0), new Vector3(0, 2.15f, 0), new Vector3(0, 2.42f, 0), new Vector3(0, 2.5f, 0) },
            new[] { 0.17f, 0.145f, 0.18f, 0.2f, 0.12f }, 10, capStart: true, capEnd: true);
        b.Transform = Matrix4x4.Identity;
        // Shirt front and tie in the jacket's opening.
        b.Tint = shirt;
        int s0 = b.Vertex(new Vector3(-0.075f, 2.47f, 0.118f), Vector3.UnitZ, new Vector2(0, 0));
        int s1 = b.Vertex(new Vector3(0.075f, 2.47f, 0.118f), Vector3.UnitZ, new Vector2(1, 0));
        int s2 = b.Vertex(new Vector3(0f, 2.12f, 0.118f), Vector3.UnitZ, new Vector2(0.5f, 1));
        b.TriangleFacing(s0, s1, s2, Vector3.UnitZ);
        b.Tint = tie;
        b.Box(new Vector3(0, 2.33f, 0.124f), new Vector3(0.035f, 0.26f, 0.012f));
        b.Tint = skin;
        b.Tube(new[] { new Vector3(0, 2.44f, 0), new Vector3(0, 2.64f, 0.01f) }, new[] { 0.05f, 0.045f }, 8);

        foreach (float side in new[] { -1f, 1f })
        {
            var shoulder = new Vector3(side * 0.25f, 2.4f, 0);
            var elbow = new Vector3(side * 0.33f, 1.72f, 0.03f);
            var wrist = new Vector3(side * 0.36f, 1.02f, 0.06f);
            b.Tint = suit;
            b.Tube(new[] { shoulder, elbow, wrist }, new[] { 0.065f, 0.052f, 0.048f }, 7, capStart: true, capEnd: true);
            b.Tint = skin;
            var palm = wrist + new Vector3(side * 0.01f, -0.14f, 0.005f);
            b.Tube(new[] { wrist, palm }, new[] { 0.04f, 0.045f }, 6);
            // Fingers: long, thin, slightly curled.
            for (int f = 0; f < 4; f++)
            {
                float spread = (f - 1.5f) * 0.022f;
                var f0 = palm + new Vector3(side * 0.005f, 0, spread);
                var f1 = f0 + new Vector3(side * 0.01f, -0.16f, spread * 0.4f + 0.01f);
                var f2 = f1 + new Vector3(0, -0.13f, 0.04f);
                b.Tube(new[] { f0, f1, f2 }, new[] { 0.015f, 0.012f, 0.008f }, 4, capEnd: true);
            }
        }
        return b.Build("stalker", withColors: true);
    }

    /// <summary>The head on its own, so it can have a material of its own: a smooth egg, no eyes, no mouth.</summary>
    public static Mesh BuildHead()
    {
        var b = new MeshBuilder { Tint = new Color(0.9f, 0.9f, 0.88f) };
        var (sv, st) = PropMeshes.Icosphere(2);
        b.Transform = Matrix4x4.CreateScale(0.125f, 0.185f, 0.145f) * Matrix4x4.CreateTranslation(0, 2.8f, 0.01f);
        foreach (var v in sv) b.Vertex(v, v, new Vector2(0.5f + v.X * 0.5f, 0.5f - v.Y * 0.5f));
        for (int i = 0; i < st.Length; i += 3) b.Triangle(st[i], st[i + 1], st[i + 2]);
        return b.Build("stalker_head", withColors: true);
    }
}
