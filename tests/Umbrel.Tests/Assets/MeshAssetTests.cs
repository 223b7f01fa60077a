/*
 * Checks generated models by measuring their geometry, without drawing anything. Two data tables
 * feed the general tests: one for well-formed meshes of plausible size, one for the lighter
 * level-of-detail versions that hang off a mesh as a linked chain. The remaining tests look at
 * single shapes, picking out features by vertex colour, position or normal, and at the generators
 * and the catalogue: same seed, same mesh, and one shared instance per asset. Lengths are in
 * metres, except for doors, which are unit boxes sized by their object's scale.
 */
using System.Numerics;
using Umbrel.Engine.Rendering;
using Umbrel.Game.Assets;
using Xunit;

namespace Umbrel.Tests.Assets;

/// <summary>
/// Table rows hold functions and not models, so an asset is built inside the test that asks for it,
/// and a failure to build it shows up under that row's name.
/// </summary>
public class MeshAssetTests
{
    // Name, model, expected height range of the bounds (metres).
    public static TheoryData<string, Func<Model>, float, float> Models => new()
    {
        { "pine 0", () => GameAssets.Pines[0], 11f, 20f },
        { "pine 4", () => GameAssets.Pines[4], 11f, 20f },
        { "dead tree 0", () => GameAssets.DeadTrees[0], 8f, 18f },
        { "dead tree 2", () => GameAssets.DeadTrees[2], 8f, 18f },
        { "rock 0", () => GameAssets.Rocks[0], 0.4f, 3f },
        { "rock 3", () => GameAssets.Rocks[3], 0.8f, 4f },
        { "tunnel", () => GameAssets.Tunnel, 4.5f, 6f },
        { "truck", () => GameAssets.Truck, 3f, 4.5f },
        { "water tank", () => GameAssets.WaterTank, 9.5f, 12f },
        { "ruined wall", () => GameAssets.RuinedWall, 1.5f, 4f },
        { "fence", () => GameAssets.FenceSegment, 2.2f, 3.2f },
        { "shed", () => GameAssets.Shed, 2.5f, 3.5f },
        { "stalker", () => GameAssets.Stalker, 2.8f, 3.2f },
        { "page", () => GameAssets.Pages[0], 0.29f, 0.31f },
        { "house wall", () => GameAssets.HouseWall(5f, 2.8f, new WallOpening(0f, 1f, 0f, 2.1f)), 2.79f, 2.81f },
        { "door", () => GameAssets.Door, 0.99f, 1.01f }, // a unit box: its object's scale makes it 2.05 m tall
        { "key", () => GameAssets.Key, 0.005f, 0.02f },
        { "television", () => GameAssets.Television, 0.8f, 1.5f },
        { "music box", () => GameAssets.MusicBox, 0.06f, 0.25f },
        { "bed", () => GameAssets.Bed, 0.9f, 1.1f },
        { "spider", () => GameAssets.Spider, 0.03f, 0.06f },
        { "crate", () => GameAssets.Crate, 0.59f, 0.61f },
        { "small crate", () => GameAssets.SmallCrate, 0.41f, 0.43f },
        { "barrel", () => GameAssets.Barrel, 0.85f, 0.87f },
        { "bottle", () => GameAssets.Bottle, 0.3f, 0.32f },
        { "chair", () => GameAssets.Chair, 0.93f, 0.95f },
        { "creeper", () => EnemyAssets.Creeper, 2.1f, 2.3f },
        { "watcher", () => EnemyAssets.Watcher, 2.35f, 2.55f },
        { "walker", () => EnemyAssets.Walker, 2.05f, 2.25f },
        { "lantern", () => EnemyAssets.Lantern, 1.35f, 1.6f },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Meshes_are_well_formed_face_their_normals_and_have_plausible_size(string name, Func<Model> get, float minHeight, float maxHeight)
    {
        var model = get();
        // Each part is followed down its chain of lighter meshes until Lod is null, so the lighter
        // versions have to meet the same rules as the full one.
        foreach (var part in model.Parts)
            for (var m = part.Mesh; m != null; m = m.Lod)
            {
                Assert.True(m.Triangles.Length > 0 && m.Triangles.Length % 3 == 0, $"{name}/{part.Name}: triangle list");
                // An index outside the vertex array would make the winding check below throw, so
                // this comes first and gives a clearer failure.
                Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
                Assert.Equal(m.Vertices.Length, m.Normals.Length);
                Assert.Equal(m.Vertices.Length, m.UV.Length);
                // Vertex colours are optional, but when present there must be one for each vertex,
                // as with normals and texture coordinates.
                if (m.Colors != null) Assert.Equal(m.Vertices.Length, m.Colors.Length);
                Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
                Assert.All(m.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
                Assert.NotNull(part.Material);

                // Winding and normals must agree (clockwise from the front): a flipped part shows its inside.
                float agree = 0, total = 0;
                for (int t = 0; t < m.Triangles.Length; t += 3)
                {
                    int a = m.Triangles[t], b = m.Triangles[t + 1], c = m.Triangles[t + 2];
                    var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
                    // The cross product's length is twice the triangle's area. The factor of two
                    // cancels out, since only the ratio of two such sums is used.
                    float area = face.Length();
                    // A triangle with almost no area has no usable direction, so it counts neither
                    // for nor against.
                    if (area < 1e-9f) continue;
                    // The three normals are summed and not averaged, because only the sign of the
                    // dot product matters.
                    var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
                    total += area;
                    if (Vector3.Dot(face, n) > 0) agree += area;
                }
                // Weighting by area lets a few tiny triangles disagree, as may happen at smoothed
                // edges, while a flipped panel of more than 3% of the surface fails.
                Assert.True(agree / total > 0.97f, $"{name}/{part.Name}: only {agree / total:P0} of the surface faces along its normals");
            }
        var (min, max) = model.Bounds;
        // The upper limit gets another 0.7 m on top of the table's figure: a pine listed as 11 to
        // 20 may measure up to 20.7 from lowest to highest point.
        Assert.InRange(max.Y - min.Y, minHeight, maxHeight + 0.7f);
        // Parts may reach a little below the origin, for example to stay sunk in the ground, but
        // less than 0.75 m.
        Assert.True(min.Y > -0.75f, $"{name}: reaches {min.Y:0.00} m below its origin");
    }

    public static TheoryData<string, Func<Model>> Lighter => new()
    {
        { "pine 0", () => GameAssets.Pines[0] },
        { "pine 3", () => GameAssets.Pines[3] },
        { "dead tree 1", () => GameAssets.DeadTrees[1] },
        { "rock 2", () => GameAssets.Rocks[2] },
        { "fence", () => GameAssets.FenceSegment },
    };

    [Theory]
    [MemberData(nameof(Lighter))]
    public void Lighter_versions_keep_the_outline_with_far_fewer_triangles(string name, Func<Model> get)
    {
        var parts = get().Parts;
        // This has to hold before the levels are counted, since the count below reads through Lod
        // without a null check.
        Assert.All(parts, p => Assert.NotNull(p.Mesh.Lod));
        var (min, max) = Level(0);
        int triangles = Triangles(0);
        // Two levels are tested as soon as one part has a second lighter mesh; deeper levels are
        // not looked at.
        int levels = parts.Max(p => p.Mesh.Lod!.Lod != null ? 2 : 1);
        for (int level = 1; level <= levels; level++)
        {
            int lighter = Triangles(level);
            // The limit applies to the level just before, because the count is carried forward at
            // the end of the loop. From 1000 triangles, level 1 may keep 600 and level 2 then at
            // most 360.
            Assert.True(lighter <= triangles * 0.6f, $"{name}: level {level} keeps {lighter} of {triangles} triangles");
            // Seen from afar what counts is the silhouette: about as tall, and as wide give or take a quarter.
            var (lo, hi) = Level(level);
            // The size is compared with the full model at every level, unlike the triangle count,
            // so small losses cannot add up from one level to the next.
            Assert.InRange(hi.Y - lo.Y, (max.Y - min.Y) * 0.85f, (max.Y - min.Y) * 1.05f);
            // Width is the larger of the x and z extents, so a narrowing along the lesser axis
            // alone goes unnoticed.
            float wide = MathF.Max(max.X - min.X, max.Z - min.Z), lighterWide = MathF.Max(hi.X - lo.X, hi.Z - lo.Z);
            Assert.InRange(lighterWide, wide * 0.75f, wide * 1.1f);
            triangles = lighter;
        }

        static Mesh At(Mesh m, int level)
        {
            // Stops at the last mesh when a part's chain is shorter than the level asked for, so
            // that part still counts with its lightest version and does not vanish from the sums.
            for (int i = 0; i < level && m.Lod != null; i++) m = m.Lod;
            return m;
        }

        int Triangles(int level) => parts.Sum(p => At(p.Mesh, level).Triangles.Length / 3);

        (Vector3 Min, Vector3 Max) Level(int level)
        {
            // The corners start at the opposite extremes, so the first part's bounds replace them
            // whatever their values.
            var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
            foreach (var p in parts)
            {
                var (a, b) = At(p.Mesh, level).Bounds;
                lo = Vector3.Min(lo, a);
                hi = Vector3.Max(hi, b);
            }
            return (lo, hi);
        }
    }

    [Fact]
    public void Stalker_is_thin_and_tall_with_hands_below_the_hips()
    {
        var m = GameAssets.Stalker.Parts[0].Mesh;
        var (min, max) = GameAssets.Stalker.Bounds;
        Assert.InRange(max.Y, 2.9f, 3.1f);
        Assert.True(max.X - min.X < 1f && max.Z - min.Z < 0.5f, "far too broad for the stalker");
        // The pale vertices low on the body are the hands: long arms reach below 1 m.
        var colours = m.Colors!;
        // If no vertex passes the filter this stays at the largest float and the range check
        // fails, so missing hands are caught as well.
        float lowestPale = float.MaxValue;
        for (int i = 0; i < m.Vertices.Length; i++)
            if (colours[i].r > 0.5f && m.Vertices[i].Y < 2f) lowestPale = MathF.Min(lowestPale, m.Vertices[i].Y);
        // Only pale vertices below 2 m were considered, which keeps any pale ones higher up on the
        // body out of the result.
        Assert.InRange(lowestPale, 0.4f, 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Doors_are_unit_boxes_that_their_scale_sizes_with_the_knob_away_from_the_hinge(bool hingeOnRight)
    {
        var m = (hingeOnRight ? GameAssets.DoorMirrored : GameAssets.Door).Parts[0].Mesh;
        var size = GameAssets.DoorSize;
        Assert.Equal(new Vector3(0.9f, 2.05f, 0.05f), size);
        var (min, max) = m.Bounds;
        // The leaf fills the unit box from edge to edge and from bottom to top; only the knobs stand out of its faces.
        Assert.Equal(-0.5f, min.X, 3); Assert.Equal(0.5f, max.X, 3);
        // The last argument is the number of decimal places compared, so the edges must match to
        // about half a millimetre of the unit box.
        Assert.Equal(-0.5f, min.Y, 3); Assert.Equal(0.5f, max.Y, 3);
        // The brass knob: near the edge away from the hinge (-x for a left hinge), at about a metre from the floor,
        // and round once scaled back to metres.
        var knobMin = new Vector3(float.MaxValue); var knobMax = new Vector3(float.MinValue);
        for (int i = 0; i < m.Vertices.Length; i++)
        {
            var c = m.Colors![i];
            // Brass is told by much red and little blue. The leaf's face lies at z 0.5, so asking
            // for at least 0.6 leaves only the part of the front knob that stands out of it.
            if (!(c.r > 0.5f && c.b < 0.3f) || m.Vertices[i].Z < 0.6f) continue;
            // Scaling comes before measuring because the box is stretched unevenly: a round 0.06 m
            // knob is about 0.067 wide but only 0.029 high in unit-box terms.
            var metres = m.Vertices[i] * size;
            knobMin = Vector3.Min(knobMin, metres); knobMax = Vector3.Max(knobMax, metres);
        }
        float knobX = (knobMin.X + knobMax.X) / 2;
        // Changing the sign for the mirrored door lets one range serve both: the knob sits 0.3 to
        // 0.4 m from the middle of a leaf that reaches to 0.45 m.
        Assert.InRange(hingeOnRight ? -knobX : knobX, 0.3f, 0.4f);
        // The box is centred on its origin, so half the height, 1.025 m, turns a height about the
        // middle into one above the floor.
        Assert.InRange((knobMin.Y + knobMax.Y) / 2 + size.Y / 2, 0.95f, 1.05f);
        Assert.InRange(knobMax.X - knobMin.X, 0.05f, 0.07f);
        Assert.InRange(knobMax.Y - knobMin.Y, 0.05f, 0.07f);
    }

    [Fact]
    public void Wall_openings_are_left_open()
    {
        // The first opening spans x -2 to -1 from the floor up to 2.1, the second x 0.9 to 2.1
        // between heights 1 and 2. The solid points tested lie under the second one and between
        // the two.
        var m = HouseMeshes.Wall(6f, 2.8f, 0.15f, new WallOpening(-1.5f, 1f, 0f, 2.1f), new WallOpening(1.5f, 1.2f, 1f, 2f));
        // A line through the wall at the middle of each opening meets no triangle; one beside them does.
        Assert.False(Pierces(m, new Vector3(-1.5f, 1f, 0)));
        Assert.False(Pierces(m, new Vector3(1.5f, 1.5f, 0)));
        Assert.True(Pierces(m, new Vector3(1.3f, 0.4f, 0)));
        Assert.True(Pierces(m, new Vector3(0.2f, 1.3f, 0)));
    }

    /// <summary>
    /// Works on x and y only, so the z of the given point plays no part and the wall is treated as
    /// its flat outline.
    /// </summary>
    private static bool Pierces(Mesh m, Vector3 at)
    {
        // Does any triangle cover the point (x, y) when looking along z?
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            var a = m.Vertices[m.Triangles[t]]; var b = m.Vertices[m.Triangles[t + 1]]; var c = m.Vertices[m.Triangles[t + 2]];
            // Twice the signed area of the triangle as seen along z. It is zero for triangles seen
            // edge-on, such as the sides of an opening, which would otherwise cause a division by
            // zero.
            float d = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (MathF.Abs(d) < 1e-9f) continue;
            // The weights of b and c at the point. With a (0,0), b (2,0), c (0,2) and the point
            // (0.5,0.5), d is 4 and both weights are 0.25, so the point is inside.
            float w1 = ((at.X - a.X) * (c.Y - a.Y) - (at.Y - a.Y) * (c.X - a.X)) / d;
            float w2 = ((b.X - a.X) * (at.Y - a.Y) - (b.Y - a.Y) * (at.X - a.X)) / d;
            // Points on or very near an edge do not count as covered, so a test point has to be
            // chosen away from the seams between triangles.
            if (w1 > 1e-4f && w2 > 1e-4f && w1 + w2 < 1 - 1e-4f) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    public void Generation_is_deterministic_per_seed(int seed)
    {
        var (t1, c1) = TreeMeshes.Pine(seed);
        var (t2, c2) = TreeMeshes.Pine(seed);
        // The arrays are compared element by element and exactly, so any unseeded randomness or
        // state carried over between calls would fail here.
        Assert.Equal(t1.Vertices, t2.Vertices);
        Assert.Equal(c1.Vertices, c2.Vertices);
        Assert.Equal(c1.Triangles, c2.Triangles);
        Assert.Equal(TreeMeshes.DeadTree(seed).Vertices, TreeMeshes.DeadTree(seed).Vertices);
        Assert.Equal(PropMeshes.Rock(seed, 2f).Vertices, PropMeshes.Rock(seed, 2f).Vertices);
        // Guards against a generator that ignores its seed, which would pass all the comparisons
        // above.
        Assert.NotEqual(c1.Vertices, TreeMeshes.Pine(seed + 1).Crown.Vertices);
    }

    [Fact]
    public void Catalogue_makes_each_asset_once_even_when_asked_from_many_threads()
    {
        var seen = new Model[16];
        // Every iteration writes its own slot, so the array needs no lock, and the first requests
        // for the model may arrive at the same time.
        Parallel.For(0, seen.Length, i => seen[i] = GameAssets.Truck);
        Assert.All(seen, m => Assert.Same(seen[0], m));
        Assert.Same(GameAssets.Pines, GameAssets.Pines);
        // This material is the exception to sharing: each call makes a new one, so a change made
        // through one user does not reach another.
        Assert.NotSame(GameAssets.CreateStaticOverlayMaterial(), GameAssets.CreateStaticOverlayMaterial());
    }

    [Fact]
    public void Page_writing_reads_left_to_right_from_the_front()
    {
        // Seen from the front (+z), the reader's right is -x, so u must grow towards -x or the scrawl is mirrored.
        var sheet = PageArt.SheetMesh();
        // The sheet has faces on more than one side, so only vertices whose normal points to +z
        // are compared.
        var front = Enumerable.Range(0, sheet.Vertices.Length).Where(i => sheet.Normals[i].Z > 0.5f).ToArray();
        // The largest x is the reader's left, because the reader looks towards -z with +x on the
        // left-hand side.
        var left = front.OrderByDescending(i => sheet.Vertices[i].X).First();
        var right = front.OrderBy(i => sheet.Vertices[i].X).First();
        Assert.True(sheet.UV[left].X < sheet.UV[right].X, $"u at the reader's left {sheet.UV[left].X}, at the right {sheet.UV[right].X}");
    }
}
